using Tumbleton.Engine;
using Tumbleton.State;

namespace Tumbleton.Gameplay;

/// <summary>
/// The runs of one process, a part of its <see cref="ProcessState"/>: the last finished record, the replay being
/// played (not saved again, at the audio offset it was played with) and where the random numbers stood when the map
/// opened and the run started, or where a replay makes the next ones start. The reset drops it.
/// </summary>
public sealed class RunHistory : IProcessPart<RunHistory>
{
    private uint[]? replayMapState;
    private uint[]? replayState;

    private RunHistory()
    {
    }

    /// <summary>The running process's runs.</summary>
    public static RunHistory Current => ProcessState.Current.Get<RunHistory>();

    /// <summary>The last finished run, or null.</summary>
    public RunRecord? Last { get; private set; }

    /// <summary>The run being played is a replay: it is not saved again.</summary>
    public bool Replaying { get; set; }

    /// <summary>An audio offset in force instead of the stored one (a replay plays with the offset it was played with).</summary>
    public int? OffsetForRun { get; set; }

    /// <summary>Where the random numbers stood when the current map opened; empty once a run has played in it.</summary>
    internal uint[] MapState { get; set; } = [];

    /// <summary>Where the random numbers stood when the current run left the start screen.</summary>
    internal uint[] StartState { get; private set; } = [];

    /// <summary>Raised when a run's record is complete (after it is saved).</summary>
    public event Action<RunRecord>? Finished;

    public static RunHistory Create(ProcessState owner) => new();

    /// <summary>The next map opens, and its first run starts, from these random numbers (a replay's), whatever came before.</summary>
    public void StartNextRunFrom(uint[] mapOpening, uint[] runStart)
    {
        replayMapState = mapOpening is { Length: 4 } ? mapOpening : null;
        replayState = runStart;
    }

    // a map scene is about to be built: what it draws (its first level among them) comes from here
    internal void MapOpening()
    {
        if (replayMapState is { } state)
        {
            Rand.State = state;
            replayMapState = null;
        }

        MapState = Rand.State;
    }

    // a run leaves the start screen: a replay takes its recorded numbers, every run notes where they stand
    internal void RunStarting()
    {
        if (replayState is { } state)
        {
            Rand.State = state;
            replayState = null;
        }

        StartState = Rand.State;
    }

    internal void Finish(RunRecord done)
    {
        Last = done;
        if (!Replaying)
        {
            ReplayFiles.Save(done);
        }

        Finished?.Invoke(done);
    }
}
