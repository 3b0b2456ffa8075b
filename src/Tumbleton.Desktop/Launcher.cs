using Tumbleton.Boot;
using Tumbleton.Engine;
using Tumbleton.Engine.Demo;
using Tumbleton.Frontend;

namespace Tumbleton.Desktop;

/// <summary>Builds the host (a window, or headless) and runs the game in it, or the engine's demo with --demo.</summary>
internal static class Launcher
{
    private static Task preload = Task.CompletedTask;

    /// <summary>
    /// Starts reading the shipped song catalogue on a worker (with it the JSON serializer's first set-up), while the
    /// main thread reads the command line and opens the log; <see cref="Run"/> waits for it before checking the
    /// options. Only the shipped file: the player's imported songs live in the writable folder, which the command
    /// line may still move. The game's warm-up compiles start now too, while the window opens, so they are done
    /// before the loading frames call that code.
    /// </summary>
    public static void Preload()
    {
        preload = Task.Run(() => _ = DataSong.Load(Path.Combine(Folders.Assets, DataSong.FileName)));
        TumbletonGame.WarmUp();
    }

    public static int Run(HostOptions host, GameOptions game)
    {
        if (!OpenFolders(host))
        {
            return 2;
        }

        try
        {
            // a catalogue that failed to load is read again below, on this thread, and its error reported there; an
            // import comes before the launch's catalogue is put together
            preload.ContinueWith(_ => { }, TaskScheduler.Default).Wait();
            if (!host.Demo && ImportCommand.Run(game, System.Console.Out) is int failed)
            {
                return failed;
            }

            if (!host.Demo && TumbletonGame.CheckOptions(game) is var (message, exitCode))
            {
                Log.Error(message);
                return exitCode;
            }

            if (host.Headless)
            {
                var headless = new HeadlessHost(host.FrameTime, host.Seed);
                if (host.Demo)
                {
                    DemoScene.Register(headless.Loop);
                    headless.Loop.Scenes.LoadNow(DemoScene.BuildIndex);
                    headless.Run(host.Frames ?? HeadlessRun.DefaultFrameBudget);
                    return headless.Loop.ErrorCount == 0 ? 0 : 1;
                }

                return HeadlessRun.Run(headless, game, host.Frames ?? HeadlessRun.DefaultFrameBudget, System.Console.Out);
            }

            return new DesktopHost(host).Run(loop =>
            {
                if (host.Demo)
                {
                    DemoScene.Register(loop);
                    loop.Scenes.LoadNow(DemoScene.BuildIndex);
                    return;
                }

                GameProcess.Reset();
                TumbletonGame.Register(loop, game);
                TumbletonGame.Start(loop, game);
            });
        }
        finally
        {
            Log.CloseFile();
        }
    }

    // the writable folder must exist before the log can be opened in it
    private static bool OpenFolders(HostOptions host)
    {
        try
        {
            if (host.DataDir is not null)
            {
                Folders.Writable = host.DataDir;
            }

            Directory.CreateDirectory(Folders.Writable);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            System.Console.Error.WriteLine("the writable folder " + Folders.Writable + " cannot be used: " + e.Message);
            return false;
        }

        Log.OpenFile(Path.Combine(Folders.Writable, "logs", "game.log"));
        Log.Info("saves and logs in " + Folders.Writable + "; content from " + Folders.Assets);
        return true;
    }
}
