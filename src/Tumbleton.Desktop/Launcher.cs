using Tumbleton.Engine;

namespace Tumbleton.Desktop;

/// <summary>Runs an entry in the host the command line chose (a window, or headless), with the writable folder and the log open around it.</summary>
internal static class Launcher
{
    public static int Run(HostOptions host, IEntry entry)
    {
        if (!OpenFolders(host))
        {
            return 2;
        }

        try
        {
            return host.Headless
                ? new HeadlessHost(host.FrameTime, host.Seed).Run(entry, host.Frames)
                : new DesktopHost(host).Run(entry);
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
