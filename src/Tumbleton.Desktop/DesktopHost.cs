using System.Diagnostics;
using Raylib_cs;
using Tumbleton.Engine;

namespace Tumbleton.Desktop;

/// <summary>Runs an entry in a raylib window: resizable, a target frame rate, F11 full screen, focus loss pauses.</summary>
internal sealed class DesktopHost
{
    private const string NoWindow = "the window could not be opened (no display?); try --headless";

    private readonly HostOptions options;
    private readonly StartupReport startup = new();
    private ManualClock? fixedClock;
    private int appliedFps = -1;
    private bool paused;
    private int frame;
    private bool shotSaved = true;

    public DesktopHost(HostOptions options) => this.options = options;

    /// <summary>The entry's checks, the window, the entry's frames until it quits, the window is closed or the frames are done; the exit code.</summary>
    public int Run(IEntry entry)
    {
        if (entry.Prepare() is int refused)
        {
            return refused;
        }

        if (SetUp(entry) is not { } loop)
        {
            return 3;
        }

        long started = Stopwatch.GetTimestamp();
        while (!Raylib.WindowShouldClose() && !loop.QuitRequested && Frame(loop, entry))
        {
        }

        LogFrameRate(frame, Stopwatch.GetElapsedTime(started).TotalSeconds);
        HostWiring.Close(loop);
        Raylib.CloseWindow();
        return shotSaved ? 0 : 1;
    }

    /// <summary>
    /// The real time a frame hands the loop: the time since the last one, except that the frame after the first (the
    /// one that built the start scene, some 0.15 s long) counts as one frame at the target rate. Otherwise that frame
    /// would run two fixed steps, the world's first, and the services' start, due a tenth of a second in, all at once.
    /// </summary>
    internal static float FrameTime(int frame, int fps) => frame == 1 ? MathF.Min(Raylib.GetFrameTime(), 1f / Math.Max(1, fps)) : Raylib.GetFrameTime();

    // the window, the engine wired to it and the entry started in its loop; null when no window could be opened
    private GameLoop? SetUp(IEntry entry)
    {
        // without a display raylib's window setup crashes the process instead of failing
        if (OperatingSystem.IsLinux() && !HasValue("DISPLAY") && !HasValue("WAYLAND_DISPLAY"))
        {
            Log.Error(NoWindow);
            return null;
        }

        entry.WindowOpening();
        if (!OpenWindow())
        {
            Log.Error(NoWindow);
            return null;
        }

        var backends = new EngineBackends(
            new Rendering.RaylibRenderBackend(),
            new Rendering.RaylibUIBackend(),
            Audio.RaylibAudioBackend.CreateBackend(options.Mute));
        fixedClock = options.FixedStep ? new ManualClock() : null;
        var loop = HostWiring.Open(
            backends,
            fixedClock ?? (IRealClock)new StopwatchClock(),
            options.Seed,
            new RaylibInput(),
            new RaylibWindowControl(options.WindowChosen));
        entry.Start(loop);
        return loop;
    }

    private bool OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // software GL stores, resolves and copies every sample of a multisampled window, most of its frame, yet its
        // edges come out no smoother: it gets one sample a pixel
        bool software = Rendering.GlRenderer.Expected();
        var flags = software ? ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;

        // a tester's frame-rate cap must not be held back by the display's refresh
        Raylib.SetConfigFlags(options.MaxFps is null ? flags | ConfigFlags.VSyncHint : flags);
        Raylib.InitWindow(options.Width, options.Height, "Tumbleton");
        Rendering.GlRenderer.CloseProbe();
        if (!Raylib.IsWindowReady())
        {
            return false;
        }

        string? renderer = Rendering.GlRenderer.Name();
        if (Rendering.GlRenderer.IsSoftware(renderer))
        {
            Log.Info("software GL (" + renderer + ")" + (software ? ": drawing without multisampling" : ""));
        }

        Raylib.SetWindowMinSize(320, 240);
        Raylib.SetExitKey(KeyboardKey.Null);
        if (options.Fullscreen)
        {
            Raylib.ToggleFullscreen();
        }

        return true;
    }

    // one frame drawn, and the screenshot when it is the one asked for; false when it was the last
    private bool Frame(GameLoop loop, IEntry entry)
    {
        int fps = options.MaxFps ?? (Time.TargetFrameRate > 0 ? Time.TargetFrameRate : 60);
        if (fps != appliedFps)
        {
            Raylib.SetTargetFPS(fps);
            appliedFps = fps;
        }

        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            Raylib.ToggleFullscreen();
        }

        bool nowPaused = !Raylib.IsWindowFocused() || Raylib.IsWindowMinimized();
        if (nowPaused != paused && string.IsNullOrEmpty(options.Screenshot))
        {
            paused = nowPaused;
            loop.SetPaused(paused);
        }

        Raylib.BeginDrawing();
        fixedClock?.Advance(options.FrameTime);
        long work = Stopwatch.GetTimestamp();
        loop.Frame(fixedClock is null ? FrameTime(frame, fps) : options.FrameTime);
        startup.FrameDone(Stopwatch.GetElapsedTime(work), entry.Loading);
        bool shoot = options.Screenshot is not null && options.Frames is int n && frame >= n;
        if (shoot)
        {
            shotSaved = Screenshot(options.Screenshot!);
        }

        Raylib.EndDrawing();
        startup.FrameDrawn();
        frame++;
        return !shoot && !(options.Frames is int stop && options.Screenshot is null && frame >= stop);
    }

    // the frame just drawn, before it is shown
    private static bool Screenshot(string file)
    {
        var image = Raylib.LoadImageFromScreen();
        bool saved = Raylib.ExportImage(image, file);
        Raylib.UnloadImage(image);
        if (saved)
        {
            Log.Info("screenshot saved to " + file);
        }
        else
        {
            Log.Error("the screenshot could not be written to " + file);
        }

        return saved;
    }

    private static void LogFrameRate(int frames, double seconds)
    {
        var stats = Rendering.DrawStats.Total;
        double perFrame = Math.Max(1, frames);
        Log.Info(string.Create(
            System.Globalization.CultureInfo.InvariantCulture,
            $"window: {frames} frames in {seconds:F2} s, {frames / Math.Max(seconds, 1e-9):F1} frames per second; per frame {stats.DrawCalls / perFrame:F1} draw calls, {stats.Vertices / perFrame:F0} vertices"));
    }

    private static bool HasValue(string variable) => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(variable));
}
