/*
 * Gathers the starting files for both fuzzing streams from two folders under the given root.
 * Corpus files are read as they are and songs are decrypted first; a folder that doesn't exist
 * adds nothing. The caller stops if the full list is empty, and gives the synthesiser the songs
 * alone when there are some.
 */
using Corvane.Content;

namespace Tumbleton.Fuzz.Midi;

/// <summary>The files mutations start from: the test corpus and the shipped songs' decrypted MIDI.</summary>
internal static class SeedFiles
{
    /// <summary>All seed files, the shipped songs among them in <paramref name="songs"/>.</summary>
    public static List<byte[]> Load(string root, out List<byte[]> songs, out string note)
    {
        var files = new List<byte[]>();
        songs = [];
        var corpus = Path.Combine(root, "tests", "Tumbleton.Content.Tests", "Fixtures", "midi-corpus");
        var corpusCount = 0;
        if (Directory.Exists(corpus))
        {
            // Inputs pick their seed file by position in the list, so a fixed order is needed for
            // a seed and index to give the same input again. Adding or removing a file shifts
            // those picks.
            foreach (var path in Directory.GetFiles(corpus, "*.mid").Order(StringComparer.Ordinal))
            {
                files.Add(File.ReadAllBytes(path));
                corpusCount++;
            }
        }

        var songFolder = Path.Combine(root, "content", "StreamingAssets");
        var undecrypted = 0;
        if (Directory.Exists(songFolder))
        {
            foreach (var path in Directory.GetFiles(songFolder, "*.bin").Order(StringComparer.Ordinal))
            {
                try
                {
                    songs.Add(CryptoHelper.DeCryptContentFile(File.ReadAllBytes(path)));
                }
                catch (System.Security.Cryptography.CryptographicException)
                {
                    // A song that fails to decrypt is skipped and only counted for the note; a
                    // read error still ends the load.
                    undecrypted++;
                }
            }
        }

        files.AddRange(songs);
        note = $"{corpusCount} from the corpus, {songs.Count} shipped songs" + (undecrypted > 0 ? $", {undecrypted} songs that do not decrypt with this build's settings" : string.Empty);
        return files;
    }
}
