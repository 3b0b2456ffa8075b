// the engine loop and the process state are process-wide: the tests that reach them run one class at a time in the
// assembly's own collection, and only the pure collection's run beside them (its guard reads their code)
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
