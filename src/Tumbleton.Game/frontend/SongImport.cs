using System.Globalization;
using System.Security.Cryptography;
using Corvane.Content;
using Tumbleton.Engine;
using Tumbleton.Gameplay;
using Tumbleton.Synth;
using Tumbleton.Synth.Midi;

namespace Tumbleton.Frontend;

/// <summary>
/// A player's own MIDI files as songs: each is checked by our reader, rewritten the way our songs are written,
/// encrypted into a content file in the writable folder and listed in that folder's catalogue of imports, which the
/// shipped catalogue takes in at launch (it is never resized while the game runs). The shipped content is never
/// touched.
/// </summary>
public static class SongImport
{
    /// <summary>Name of the imports' catalogue in <see cref="Folder"/>.</summary>
    public const string CatalogueName = "catalogue.json";

    /// <summary>The largest file taken: far above any song's MIDI, small enough to read whole.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    private const string Prefix = "import_";

    /// <summary>The writable folder of imported songs: their content files and catalogue.</summary>
    public static string Folder => Path.Combine(Folders.Writable, "songs");

    /// <summary>
    /// Imports the MIDI file at <paramref name="path"/> as song <paramref name="name"/> (the file's name when null)
    /// and returns its catalogue entry; the same file imported again returns the entry it already has. A file that
    /// cannot be imported fails with <see cref="SongImportException"/>, whose message says why, and changes nothing.
    /// </summary>
    public static ImportedSong Import(string path, string? name, int shippedSongs)
    {
        ArgumentNullException.ThrowIfNull(path);
        byte[] source = ReadSource(path);
        string title = Title(name ?? Path.GetFileNameWithoutExtension(path));
        string bin = Prefix + Convert.ToHexStringLower(SHA256.HashData(source))[..16];
        var imports = ReadCatalogue();
        int existing = Array.FindIndex(imports, s => s.name_bin == bin);
        if (existing >= 0)
        {
            return new ImportedSong(imports[existing].s_Name, shippedSongs + existing, false);
        }

        RewrittenSong song;
        try
        {
            song = SongRewriter.Rewrite(source, BeatSchedule.MapBeatDistance);
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            throw new SongImportException(path + " can't be imported: " + Reason(e), e);
        }

        byte[] content = CryptoHelper.EnCryptContentFile(song.Midi);
        string beats = CheckedBeats(path, content, song);
        float[] pcm;
        try
        {
            pcm = SongRenderer.Render(song.Midi, SongMusicCache.SampleRate);
        }
        catch (InvalidDataException e)
        {
            throw new SongImportException(path + " can't be imported: " + e.Message, e);
        }

        var entry = new Song
        {
            id = shippedSongs + imports.Length,
            s_Name = title,
            name_bin = bin,
            typeSong = TypeSong.Default,
            s_TimeBeat = beats,
            audio = new SongAudio(bin + ".wav"),
        };
        try
        {
            Directory.CreateDirectory(Folder);
            AtomicFile.WriteAllBytes(ContentFile(bin), content);
            AtomicFile.WriteAllText(Path.Combine(Folder, CatalogueName), JsonRecord.ToJson(new DataSong { songs = [.. imports, entry] }, CatalogueJson.Default.DataSong, indented: true));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SongImportException(path + " can't be imported: the songs folder " + Folder + " can't be written (" + e.Message + ")", e);
        }

        SongMusicCache.Prime(entry, content, pcm);
        return new ImportedSong(title, entry.id, true);
    }

    /// <summary>The content file of an imported song.</summary>
    public static string ContentFile(string nameBin) => Path.Combine(Folder, nameBin + ".bin");

    /// <summary>
    /// The shipped catalogue with the imported songs after it, numbered on from it. An imports catalogue that can't be
    /// read is left out with one warning: the shipped songs still play.
    /// </summary>
    public static DataSong WithImports(DataSong shipped)
    {
        ArgumentNullException.ThrowIfNull(shipped);
        Song[] imports;
        try
        {
            imports = ReadCatalogue();
        }
        catch (SongImportException e)
        {
            Log.Warning(e.Message + "; the imported songs are left out");
            return shipped;
        }

        if (imports.Length == 0)
        {
            return shipped;
        }

        var all = new Song[shipped.songs.Length + imports.Length];
        shipped.songs.CopyTo(all, 0);
        for (int i = 0; i < imports.Length; i++)
        {
            var s = imports[i];
            s.id = shipped.songs.Length + i;
            s.Imported = true;
            all[shipped.songs.Length + i] = s;
        }

        return new DataSong { songs = all };
    }

    // the imports read back through the game's own pipeline must give exactly the chart that was written: nothing of
    // the sounding notes may reach it
    private static string CheckedBeats(string path, byte[] content, RewrittenSong song)
    {
        List<NoteData>? notes = null;
        string? error = null;
        NoteGeneration.LoadFileContent(content, Difficulty.Easy, n => notes = n, e => error = e);
        if (notes is null || notes.Count != song.ChartTicks.Count
            || !notes.Select(n => (long)Math.Round(n.timeAppear / song.SecondsPerTick)).Order().SequenceEqual(song.ChartTicks))
        {
            throw new SongImportException(path + " can't be imported: its chart does not read back as written" + (error is null ? "" : " (" + error + ")"));
        }

        return BeatText.Join(notes);
    }

    private static byte[] ReadSource(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                throw new SongImportException(path + " can't be imported: there is no such file");
            }

            if (info.Length > MaxFileBytes)
            {
                throw new SongImportException(path + " can't be imported: it is " + info.Length.ToString(CultureInfo.InvariantCulture) + " bytes, more than a MIDI file of a song can be");
            }

            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SongImportException(path + " can't be imported: it can't be read (" + e.Message + ")", e);
        }
    }

    private static Song[] ReadCatalogue()
    {
        string file = Path.Combine(Folder, CatalogueName);
        if (!File.Exists(file))
        {
            return [];
        }

        try
        {
            var songs = DataSong.FromJson(File.ReadAllText(file)).songs;
            foreach (var s in songs)
            {
                // a catalogue edited by hand must not point the game at a file outside the songs folder
                if (!s.name_bin.StartsWith(Prefix, StringComparison.Ordinal) || s.name_bin.AsSpan(Prefix.Length).ContainsAnyExcept("0123456789abcdef"))
                {
                    throw new FormatException("entry \"" + s.name_bin + "\" is not an imported song's name");
                }

                s.audio = new SongAudio(s.name_bin + ".wav");
            }

            return songs;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or System.Text.Json.JsonException)
        {
            throw new SongImportException("the imported songs' catalogue " + file + " can't be read (" + e.Message + ")", e);
        }
    }

    private static string Title(string name)
    {
        var text = new string(name.Where(c => !char.IsControl(c)).ToArray()).Trim();
        if (text.Length == 0)
        {
            text = "My song";
        }

        return text.Length > 40 ? text[..40].TrimEnd() : text;
    }

    private static string Reason(Exception e) =>
        e is InvalidDataException && e.Message.Length > 0 && !e.Message.StartsWith("Midi Failed", StringComparison.Ordinal)
            ? e.Message
            : "it is not a MIDI file our reader can read (" + (e.InnerException?.Message ?? e.Message) + ")";
}

/// <summary>An imported song's catalogue entry: its name, its song number, and whether this import made it.</summary>
public sealed record ImportedSong(string Name, int Id, bool Created);

/// <summary>A file that could not be imported; the message says which and why, in one line.</summary>
public sealed class SongImportException : Exception
{
    public SongImportException(string message)
        : base(message)
    {
    }

    public SongImportException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
