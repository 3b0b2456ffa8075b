using Tumbleton.Engine;

namespace Tumbleton.Platform;

/// <summary>Where the stand-in SDKs keep their records, their push drop folder and their per-install identity.</summary>
public static class PlatformFiles
{
    private static string? root;

    /// <summary>The writable folder unless a test moved it.</summary>
    public static string Root
    {
        get => root ?? Folders.Writable;
        set => root = value;
    }

    /// <summary>The app-analytics back end: events, user properties, remote configuration, push.</summary>
    public static readonly JsonLineFile App = new(Path.Combine("analytics", "app.jsonl"));

    /// <summary>The install-attribution SDK.</summary>
    public static readonly JsonLineFile Attribution = new(Path.Combine("analytics", "attribution.jsonl"));

    /// <summary>The engine's own analytics.</summary>
    public static readonly JsonLineFile Engine = new(Path.Combine("analytics", "engine.jsonl"));

    /// <summary>Folder a tester drops push messages into (one JSON file each, read once and removed).</summary>
    public static string PushFolder => Path.Combine(Root, "push");

    /// <summary>Shipped stand-in settings (content/BuildGame/...), or null when the file is absent.</summary>
    public static string? ReadBuildGame(string fileName)
    {
        string path = Path.Combine(Folders.Assets, "BuildGame", fileName);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    /// <summary>A synthetic advertising identifier made once per install and kept in the writable folder.</summary>
    public static string AdvertisingId()
    {
        string path = Path.Combine(Root, "platform", "advertising-id.txt");
        try
        {
            if (File.Exists(path))
            {
                string stored = File.ReadAllText(path).Trim();
                if (stored.Length > 0)
                {
                    return stored;
                }
            }

            string made = "synthetic-" + Guid.NewGuid().ToString("D");
            AtomicFile.WriteAllText(path, made);
            return made;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("advertising identifier not kept: " + e.Message);
            return "synthetic-unsaved";
        }
    }

    /// <summary>Back to the writable folder (the process reset).</summary>
    internal static void Forget() => root = null;
}
