using Tumbleton.Assets;
using Tumbleton.Autoplay;
using Tumbleton.Engine.Demo;
using Tumbleton.Engine;

namespace Tumbleton.Desktop;

/// <summary>Picks the host and registers the scenes: the game by default, the engine demo with --demo.</summary>
internal static class Launcher
{
    /// <summary>Frames a headless run gets when none are given: longer than any shipped song at 60 per second.</summary>
    private const int HeadlessFrameBudget = 60 * 60 * 5;

    /// <summary>Longest wall-clock wait for a song's beat map before a headless run gives up.</summary>
    private static readonly TimeSpan BeatMapWait = TimeSpan.FromSeconds(60);

    public static int Run(LaunchOptions options)
    {
        SongSetup? setup = null;
        void Boot(GameLoop loop)
        {
            if (options.Demo)
            {
                DemoScene.Register(loop);
                loop.Scenes.LoadNow(DemoScene.BuildIndex);
                return;
            }

            TumbletonGame.Register(loop, options);
            setup = TumbletonGame.Start(loop, options);
        }

        if (options.Headless)
        {
            var host = new HeadlessHost(options.FrameTime, options.Seed);
            TumbletonGame.ResetProcessState();
            try
            {
                Boot(host.Loop);
            }
            catch (ArgumentException e)
            {
                Console.Error.WriteLine(e.Message);
                return 2;
            }

            // the beat map and the music are made in the background: wait for them in wall time, with game and
            // real time standing still, so however long it takes, the run starts at the same time and plays the same
            var waited = System.Diagnostics.Stopwatch.StartNew();
            host.FrameTime = 0f;
            while (setup is { Done: false } && waited.Elapsed < BeatMapWait && !host.Loop.QuitRequested)
            {
                host.Step();
                Thread.Sleep(1);
            }

            host.FrameTime = options.FrameTime;

            int frames = host.Run(options.Frames ?? HeadlessFrameBudget);
            host.Loop.Quit();
            Log.Info("headless run ended after " + frames + " frames");
            if (!options.Demo && options.Autoplay)
            {
                var result = RunRecorder.Last;
                if (result is null)
                {
                    Log.Error("the run did not finish within " + frames + " frames");
                    return 1;
                }

                Console.WriteLine(result.ToJson());
            }

            return host.Loop.ErrorCount == 0 ? 0 : 1;
        }

        return new DesktopHost(options).Run(Boot);
    }
}
