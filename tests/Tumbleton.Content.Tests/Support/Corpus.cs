namespace Tumbleton.Content.Tests.Support;

/// <summary>The shared MIDI test corpus, found beside the repository (../shared) or above it.</summary>
internal static class Corpus
{
    private static readonly Lazy<string> folder = new(Find);

    public static string Folder => folder.Value;

    public static IEnumerable<string> FileNames() =>
        Directory.GetFiles(Folder, "*.mid").Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal);

    public static byte[] Read(string fileName) => File.ReadAllBytes(Path.Combine(Folder, fileName));

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "shared", "midi-corpus", "test-midi-files", "midi");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException(
            "The MIDI corpus (shared/midi-corpus/test-midi-files/midi) was not found above " + AppContext.BaseDirectory +
            "; CI copies shared/ beside the repository.");
    }
}
