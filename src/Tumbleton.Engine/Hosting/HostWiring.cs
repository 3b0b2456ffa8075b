namespace Tumbleton.Engine;

/// <summary>
/// What every host hands the engine for its loop, in one place: a fresh loop over the host's backends, the real-time
/// clock, the random seed, the input source and the window; and the loop's end.
/// </summary>
public static class HostWiring
{
    /// <summary>
    /// Replaces the loop with a fresh one over <paramref name="backends"/> and points the engine at the host's clock,
    /// input and window (none headless); a seed restarts the random numbers, none leaves them running.
    /// </summary>
    public static GameLoop Open(EngineBackends backends, IRealClock clock, int? seed, IInputSource? input = null, IWindowControl? window = null)
    {
        ArgumentNullException.ThrowIfNull(clock);
        var loop = GameLoop.Reset(backends);
        Time.RealClock = clock;
        if (seed is int value)
        {
            Rand.Seed(value);
        }

        Input.Source = input;
        Screen.Window = window;
        return loop;
    }

    /// <summary>Ends <paramref name="loop"/>: application quit for every live behaviour, the systems shut down, the preferences saved, the window let go.</summary>
    public static void Close(GameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        loop.Quit();
        Screen.Window = null;
    }
}
