namespace Tumbleton.Engine;

/// <summary>Where the application writes (saves, logs, caches) and where its shipped content is read from.</summary>
/// <remarks>The host names the product with <see cref="Configure"/> before the folders are first used.</remarks>
public static class Folders
{
    private static string? writable;
    private static string? assets;

    /// <summary>Name of the per-user folder under the platform's data folder.</summary>
    public static string ProductFolderName { get; private set; } = "app";

    /// <summary>Start of the environment variables' names that move the folders (PREFIX_DATA_DIR, PREFIX_CONTENT_DIR).</summary>
    public static string EnvironmentPrefix { get; private set; } = "APP";

    /// <summary>Environment variable that moves the writable folder (tests use a temporary folder).</summary>
    public static string DataDirVariable => EnvironmentPrefix + "_DATA_DIR";

    /// <summary>Environment variable that points at the shipped content folder.</summary>
    public static string ContentDirVariable => EnvironmentPrefix + "_CONTENT_DIR";

    /// <summary>Names the product: its per-user folder and the prefix of its environment variables.</summary>
    public static void Configure(string productFolderName, string environmentPrefix)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(productFolderName);
        ArgumentException.ThrowIfNullOrWhiteSpace(environmentPrefix);
        if (productFolderName.IndexOfAny(['/', '\\']) >= 0)
        {
            throw new ArgumentException("a folder name, not a path: " + productFolderName, nameof(productFolderName));
        }

        ProductFolderName = productFolderName;
        EnvironmentPrefix = environmentPrefix;
    }

    /// <summary>Per-user writable folder; created on first use.</summary>
    public static string Writable
    {
        get
        {
            writable ??= DefaultWritable();
            // asked often (every record line, every look for push messages): made again only when it went away,
            // a look at an existing folder leaves nothing behind where creating it returns a new DirectoryInfo
            if (!Directory.Exists(writable))
            {
                Directory.CreateDirectory(writable);
            }

            return writable;
        }
        set => writable = Path.GetFullPath(value);
    }

    /// <summary>The read-only content folder shipped with the application (holds StreamingAssets).</summary>
    public static string Assets
    {
        get => assets ??= DefaultAssets();
        set => assets = Path.GetFullPath(value);
    }

    /// <summary>The content folder that is read through web requests.</summary>
    public static string StreamingAssets => Path.Combine(Assets, "StreamingAssets");

    /// <summary>The streaming-assets folder as a URL for web requests.</summary>
    public static string StreamingAssetsUrl => WebUrl.FromPath(StreamingAssets);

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
            return Path.Combine(root, ProductFolderName);
        }

        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), ProductFolderName);
    }

    private static string DefaultAssets()
    {
        var fromEnv = Environment.GetEnvironmentVariable(ContentDirVariable);
        if (!string.IsNullOrEmpty(fromEnv))
        {
            return Path.GetFullPath(fromEnv);
        }

        // next to the executable; from a build tree, the content folder beside the solution
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside))
        {
            return beside;
        }

        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate) && dir.EnumerateFiles("*.slnx").Any())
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
        ProductFolderName = "app";
        EnvironmentPrefix = "APP";
    }
}
