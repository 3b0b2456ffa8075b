namespace Tumbleton.Content.Tests.Support;

/// <summary>The MIDI test corpus, copied from Fixtures/midi-corpus beside the test assembly.</summary>
internal static class Corpus
{
    /// <summary>The folder next to the test assembly only: nothing outside the build output is searched.</summary>
    public static string Folder { get; } = Path.Combine(AppContext.BaseDirectory, "Fixtures", "midi-corpus");

    public static IEnumerable<string> FileNames() =>
        Directory.GetFiles(Folder, "*.mid").Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal);

    public static byte[] Read(string fileName) => File.ReadAllBytes(Path.Combine(Folder, fileName));
}
