namespace Tumbleton.Engine;

/// <summary>Runs the loop without window or audio device, at a fixed frame time, on a simulated real-time clock.</summary>
public sealed class HeadlessHost
{
    /// <summary>Frames a headless run gets when none are given: 21 minutes at 60 a second.</summary>
    public const int DefaultFrameBudget = 60 * 60 * 21;

    private readonly ManualClock clock = new();

    /// <summary>Starts a fresh loop; <paramref name="seed"/> makes random numbers reproducible, <paramref name="audio"/> stands in for a sound card.</summary>
    public HeadlessHost(float frameTime = 1f / 60f, int? seed = null, IAudioBackend? audio = null)
    {
        FrameTime = frameTime;
        Loop = HostWiring.Open(audio is null ? EngineBackends.Headless : new EngineBackends(Audio: audio), clock, seed ?? 12345);
    }

    public GameLoop Loop { get; }

    public float FrameTime { get; set; }

    public ManualClock Clock => clock;

    /// <summary>
    /// Runs <paramref name="entry"/> here: its checks (a refusal's exit code is returned before it starts), its start in
    /// this host's loop, then its headless run for at most <paramref name="frames"/> frames; the process's exit code.
    /// </summary>
    public int Run(IEntry entry, int? frames = null)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (entry.Prepare() is int refused)
        {
            return refused;
        }

        Start(entry);
        return entry.RunHeadless(this, frames);
    }

    /// <summary>Starts <paramref name="entry"/> in this host's loop, for a caller that steps the frames itself (tests, benchmarks).</summary>
    public void Start(IEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        entry.Start(Loop);
    }

    /// <summary>
    /// The plain headless run: frames until <paramref name="frames"/> (null: <see cref="DefaultFrameBudget"/>) are done
    /// or the loop is asked to quit, then the loop's end; 0 when no component failed, else 1.
    /// </summary>
    public int Play(int? frames)
    {
        Run(frames ?? DefaultFrameBudget);
        Quit();
        return Loop.ErrorCount == 0 ? 0 : 1;
    }

    /// <summary>Ends the loop as every host does (application quit, systems shut down, preferences saved).</summary>
    public void Quit() => HostWiring.Close(Loop);

    /// <summary>One frame; real time advances by the frame time.</summary>
    public void Step()
    {
        clock.Advance(FrameTime);
        Loop.Frame(FrameTime);
    }

    /// <summary>Runs frames until <paramref name="frames"/> are done, the game quits, or <paramref name="until"/> holds.</summary>
    public int Run(int frames, Func<bool>? until = null)
    {
        int n = 0;
        while (n < frames && !Loop.QuitRequested && (until is null || !until()))
        {
            Step();
            n++;
        }

        return n;
    }

    /// <summary>Runs for a span of game time at the host's frame time.</summary>
    public void RunSeconds(float seconds) => Run((int)MathF.Ceiling(seconds / FrameTime));
}
