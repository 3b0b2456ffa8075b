using Tumbleton.Engine.Demo;
using Tumbleton.Engine;

namespace Tumbleton.Desktop;

/// <summary>Picks the host and registers the scenes.</summary>
internal static class Launcher
{
    public static int Run(LaunchOptions options)
    {
        void Boot(GameLoop loop)
        {
            DemoScene.Register(loop);
            loop.Scenes.LoadNow(DemoScene.BuildIndex);
        }

        if (options.Headless)
        {
            var host = new HeadlessHost(options.FrameTime, options.Seed);
            Boot(host.Loop);
            int frames = host.Run(options.Frames ?? int.MaxValue);
            host.Loop.Quit();
            Log.Info("headless run ended after " + frames + " frames");
            return host.Loop.ErrorCount == 0 ? 0 : 1;
        }

        return new DesktopHost(options).Run(Boot);
    }
}
