using System.Text.Json.Nodes;

namespace Tumbleton.Desktop.Tests.Support;

/// <summary>
/// A writable folder after a first launch, with every song's music made: later launches open the song list, and
/// nothing a screen shows waits on music still being rendered. Made once (some ten seconds) for the tests that share it.
/// </summary>
public sealed class WarmDataFolder : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("tumbleton-warm-").FullName;

    public WarmDataFolder()
    {
        Folder = Path.Combine(root, "data");
        // the first launch opens a map and renders the first song; the second waits for the others (headless, time
        // stands still meanwhile) and opens the list
        foreach (var frames in new[] { "300", "1" })
        {
            var (code, output) = new GameProcess().Run("--headless", "--mute", "--seed", "1", "--frames", frames, "--data-dir", Folder);
            if (code != 0)
            {
                throw new InvalidOperationException("the warm-up launch failed (exit " + code + "):\n" + output);
            }
        }

        // a screen drawn while a song's music is still being made would differ from launch to launch
        var songs = JsonNode.Parse(File.ReadAllText(Path.Combine(GameProcess.Content, "catalogue.json")))!["songs"]!.AsArray();
        var missing = songs.Select(s => (string)s!["audio"]!).Where(f => !File.Exists(Path.Combine(Folder, "cache", "music", f + ".key"))).ToList();
        if (missing.Count > 0)
        {
            throw new InvalidOperationException("the warm-up launches left the music of " + string.Join(", ", missing) + " unmade");
        }
    }

    /// <summary>The warm folder itself: copy from it, do not play in it.</summary>
    public string Folder { get; }

    /// <summary>A new folder holding the warm one's saves, its music cache linked rather than copied (some 60 MB).</summary>
    public string Copy()
    {
        var copy = Directory.CreateTempSubdirectory("tumbleton-screen-").FullName;
        File.Copy(Path.Combine(Folder, "prefs.json"), Path.Combine(copy, "prefs.json"));
        Directory.CreateDirectory(Path.Combine(copy, "cache"));
        Directory.CreateSymbolicLink(Path.Combine(copy, "cache", "music"), Path.Combine(Folder, "cache", "music"));
        return copy;
    }

    public void Dispose() => Directory.Delete(root, recursive: true);
}
