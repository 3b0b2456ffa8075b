namespace Tumbleton.Engine;

/// <summary>Runs the loop without window or audio device, at a fixed frame time, on a simulated real-time clock.</summary>
public sealed class HeadlessHost
{
    private readonly ManualClock clock = new();

    /// <summary>Starts a fresh loop; <paramref name="seed"/> makes random numbers reproducible, <paramref name="audio"/> stands in for a sound card.</summary>
    public HeadlessHost(float frameTime = 1f / 60f, int? seed = null, IAudioBackend? audio = null)
    {
        FrameTime = frameTime;
        Loop = GameLoop.Reset(audio is null ? EngineBackends.Headless : new EngineBackends(Audio: audio));
        Time.RealClock = clock;
        Rand.Seed(seed ?? 12345);
    }

    public GameLoop Loop { get; }

    public float FrameTime { get; set; }

    public ManualClock Clock => clock;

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
