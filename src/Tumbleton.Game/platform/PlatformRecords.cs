using Tumbleton.Engine;

namespace Tumbleton.Platform;

/// <summary>Where the stand-in SDKs of one process keep their records, their push drop folder and their per-install identity.</summary>
public sealed class PlatformRecords : IDisposable
{
    private string? root;
    private volatile bool closed;

    internal PlatformRecords()
    {
        App = new JsonLineFile(Path.Combine("analytics", "app.jsonl"), this);
        Attribution = new JsonLineFile(Path.Combine("analytics", "attribution.jsonl"), this);
        Engine = new JsonLineFile(Path.Combine("analytics", "engine.jsonl"), this);
    }

    /// <summary>The writable folder unless a test moved it.</summary>
    public string Root
    {
        get => root ?? Folders.Writable;
        set => root = value;
    }

    /// <summary>The app-analytics back end: events, user properties, remote configuration, push.</summary>
    public JsonLineFile App { get; }

    /// <summary>The install-attribution SDK.</summary>
    public JsonLineFile Attribution { get; }

    /// <summary>The engine's own analytics.</summary>
    public JsonLineFile Engine { get; }

    /// <summary>Folder a tester drops push messages into (one JSON file each, read once and removed).</summary>
    public string PushFolder => Path.Combine(Root, "push");

    /// <summary>True once the process that wrote here was reset: late lines are dropped.</summary>
    internal bool Closed => closed;

    /// <summary>A synthetic advertising identifier made once per install and kept in the writable folder.</summary>
    public string AdvertisingId()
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

    /// <summary>Closes the three records' files; later lines are dropped.</summary>
    public void Dispose()
    {
        closed = true;
        App.Close();
        Attribution.Close();
        Engine.Close();
    }
}
