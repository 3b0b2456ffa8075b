namespace Tumbleton.Engine;

/// <summary>Where the game writes (saves, logs, caches) and where its shipped content is read from.</summary>
public static class Folders
{
    /// <summary>Environment variable that moves the writable folder (tests use a temporary folder).</summary>
    public const string DataDirVariable = "TUMBLETON_DATA_DIR";

    /// <summary>Environment variable that points at the shipped content folder.</summary>
    public const string ContentDirVariable = "TUMBLETON_CONTENT_DIR";

    private static string? writable;
    private static string? assets;

    /// <summary>Per-user writable folder; created on first use.</summary>
    public static string Writable
    {
        get
        {
            writable ??= DefaultWritable();
            Directory.CreateDirectory(writable);
            return writable;
        }
        set => writable = Path.GetFullPath(value);
    }

    /// <summary>The read-only content folder shipped with the game (holds StreamingAssets, audio, catalogue).</summary>
    public static string Assets
    {
        get => assets ??= DefaultAssets();
        set => assets = Path.GetFullPath(value);
    }

    /// <summary>The folder of the encrypted song files.</summary>
    public static string StreamingAssets => Path.Combine(Assets, "StreamingAssets");

    /// <summary>The streaming-assets folder as a URL for web requests.</summary>
    public static string StreamingAssetsUrl => new Uri(StreamingAssets).AbsoluteUri;

    private static string DefaultWritable()
    {
        var fromEnv = Environment.GetEnvironmentVariable(DataDirVariable);
        if (!string.IsNullOrEmpty(fromEnv))
        {
            return Path.GetFullPath(fromEnv);
        }

        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            var root = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(home, ".local", "share");
            return Path.Combine(root, "tumbleton");
        }

        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Tumbleton");
    }

    private static string DefaultAssets()
    {
        var fromEnv = Environment.GetEnvironmentVariable(ContentDirVariable);
        if (!string.IsNullOrEmpty(fromEnv))
        {
            return Path.GetFullPath(fromEnv);
        }

        // next to the executable; from a build tree, the repository's content folder
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside))
        {
            return beside;
        }

        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(dir.FullName, "Tumbleton.slnx")) && Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        return beside;
    }

    internal static void ResetForTests()
    {
        writable = null;
        assets = null;
    }
}
