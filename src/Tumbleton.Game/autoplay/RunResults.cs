using Tumbleton.State;

namespace Tumbleton.Autoplay;

/// <summary>The bots' run results of one process, in order, a part of its <see cref="ProcessState"/>.</summary>
internal sealed class RunResults : IProcessPart<RunResults>
{
    private RunResults()
    {
    }

    public List<RunResult> All { get; } = [];

    public static RunResults Create(ProcessState owner) => new();
}
