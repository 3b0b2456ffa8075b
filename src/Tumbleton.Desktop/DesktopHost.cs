using System.Diagnostics;
using Raylib_cs;
using Tumbleton.Engine;

namespace Tumbleton.Desktop;

/// <summary>Runs the loop in a raylib window: resizable, a target frame rate, F11 full screen, focus loss pauses.</summary>
internal sealed class DesktopHost
{
    private const string NoWindow = "the window could not be opened (no display?); try --headless";

    private readonly HostOptions options;

    public DesktopHost(HostOptions options) => this.options = options;

    public int Run(Action<GameLoop> boot)
    {
        // without a display raylib's window setup crashes the process instead of failing
        if (OperatingSystem.IsLinux() && !HasValue("DISPLAY") && !HasValue("WAYLAND_DISPLAY"))
        {
            Log.Error(NoWindow);
            return 3;
        }

        // opening the window takes about as long as compiling the first frame's code
        Boot.TumbletonGame.WarmUpFirstFrame();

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
            Log.Error(NoWindow);
            return 3;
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

        var loop = GameLoop.Reset(new EngineBackends(
            new Rendering.RaylibRenderBackend(),
            new Rendering.RaylibUIBackend(),
            Audio.RaylibAudioBackend.CreateBackend(options.Mute)));
        var fixedClock = options.FixedStep ? new ManualClock() : null;
        Time.RealClock = fixedClock ?? (IRealClock)new StopwatchClock();
        if (options.Seed is int seed)
        {
            Rand.Seed(seed);
        }

        Input.Source = new RaylibInput();
        Screen.Window = new RaylibWindowControl(options.WindowChosen);
        boot(loop);
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        int appliedFps = -1;
        bool paused = false;
        int frame = 0;
        int? last = options.Frames;
        bool shotSaved = true;
        var startup = new StartupReport();
        while (!Raylib.WindowShouldClose() && !loop.QuitRequested)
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
            if (fixedClock is not null)
            {
                fixedClock.Advance(options.FrameTime);
            }

            long work = Stopwatch.GetTimestamp();
            loop.Frame(fixedClock is null ? FrameTime(frame, fps) : options.FrameTime);
            startup.FrameDone(Stopwatch.GetElapsedTime(work), loop);
            bool shoot = options.Screenshot is not null && last is int n && frame >= n;
            if (shoot)
            {
                var image = Raylib.LoadImageFromScreen();
                shotSaved = Raylib.ExportImage(image, options.Screenshot!);
                Raylib.UnloadImage(image);
                if (shotSaved)
                {
                    Log.Info("screenshot saved to " + options.Screenshot);
                }
                else
                {
                    Log.Error("the screenshot could not be written to " + options.Screenshot);
                }
            }

            Raylib.EndDrawing();
            startup.FrameDrawn();
            frame++;
            if (shoot || (last is int stop && options.Screenshot is null && frame >= stop))
            {
                break;
            }
        }

        LogFrameRate(frame, System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds);
        loop.Quit();
        Screen.Window = null;
        Raylib.CloseWindow();
        return shotSaved ? 0 : 1;
    }

    /// <summary>
    /// The real time a frame hands the loop: the time since the last one, except that the frame after the first (the
    /// one that built the start scene, some 0.15 s long) counts as one frame at the target rate. Otherwise that frame
    /// would run two fixed steps, the world's first, and the services' start, due a tenth of a second in, all at once.
    /// </summary>
    internal static float FrameTime(int frame, int fps) => frame == 1 ? MathF.Min(Raylib.GetFrameTime(), 1f / Math.Max(1, fps)) : Raylib.GetFrameTime();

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
