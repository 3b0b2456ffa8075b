namespace Tumbleton.Content.Tests.Support;

/// <summary>Tests that touch the process-wide log switch or sink run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LogSwitchCollection
{
    public const string Name = "log switch";
}
