// the engine loop is process-wide: tests that drive it must not run at the same time
[assembly: CollectionBehavior(DisableTestParallelization = true)]
