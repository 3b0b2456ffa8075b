namespace Tumbleton.Engine.Tests.Isolation;

/// <summary>
/// The tests that reach no process state (no loop, time, input, random numbers, preferences, folders, log or game
/// static): they run beside the rest, which run one class at a time in the assembly's own collection.
/// </summary>
[CollectionDefinition(Name)]
public sealed class Pure
{
    public const string Name = "pure";
}
