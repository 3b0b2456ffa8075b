namespace Tumbleton.Game.Tests.Support;

/// <summary>The repository's own content folder (other tests move the engine's asset folder and may leave it moved).</summary>
internal static class ShippedContent
{
    /// <summary>content/ beside the solution file above the test binaries.</summary>
    public static string Folder { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate) && dir.EnumerateFiles("*.slnx").Any())
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("no content folder beside the solution above " + AppContext.BaseDirectory);
    }
}
