using Tumbleton.Autoplay;
using Tumbleton.Frontend;
using Tumbleton.Gameplay;
using Tumbleton.State;

namespace Tumbleton.Boot;

/// <summary>
/// The launch the process is running, a part of its <see cref="ProcessState"/>: the options in force, the run being
/// played back, the bot's input and the loading screen. The game's entry fills it as it starts; the process reset drops
/// it with the rest of the state.
/// </summary>
public sealed class GameSession : IProcessPart<GameSession>
{
    private GameSession()
    {
    }

    /// <summary>The running process's launch.</summary>
    public static GameSession Current => ProcessState.Current.Get<GameSession>();

    /// <summary>The launch's options; with <c>--replay</c>, the recorded run's song, map and bot.</summary>
    public GameOptions Options { get; internal set; } = new();

    /// <summary>The run being played back (<c>--replay</c>, "Watch again"), or null.</summary>
    public RunRecord? Replay { get; internal set; }

    /// <summary>The bot's input source while a bot plays, else null.</summary>
    public AutoplayInput? AutoplayInput { get; internal set; }

    /// <summary>The loading screen the start scene made, once it was built.</summary>
    public Loadding? Loading { get; internal set; }

    /// <summary>Runs the process wants before it quits: a bot's <c>--runs</c>, else one without a window; 0 (never quits) in a window or without a bot.</summary>
    public int RunsWanted => Options.Autoplay ? Options.Runs ?? (Options.Headless ? 1 : 0) : 0;

    public static GameSession Create(ProcessState owner) => new();
}
