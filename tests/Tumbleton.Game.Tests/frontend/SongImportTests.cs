/*
 * Imports small MIDI files that the tests write themselves, and checks what SongImport stores,
 * what joins the catalogue and what is refused. The constructor points the static folders at the
 * shipped content and at a temporary root, which Dispose deletes after resetting the game. Digest
 * is compared before and after an operation to show that nothing on disk changed. The last test
 * takes the route through dropped files and SongDrop's on-screen message.
 */
using System.Security.Cryptography;
using Corvane.Content;
using Tumbleton.Boot;
using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Game.Tests.Support;
using Tumbleton.Synth.Midi;

namespace Tumbleton.Game.Tests.frontend;

public sealed class SongImportTests : IDisposable
{
    /// <summary>
    /// The number of songs in the shipped catalogue, and so the first id an import gets. If that
    /// catalogue grows, this and the literal ids 7 and 8 must follow.
    /// </summary>
    private const int Shipped = 7;
    private readonly string root = Directory.CreateTempSubdirectory("tumbleton-import-").FullName;

    public SongImportTests()
    {
        Folders.Assets = ShippedContent.Folder;
        // A subfolder of root, so the source files the tests write beside it do not show up in
        // digests of the writable folder.
        Folders.Writable = Path.Combine(root, "data");
        GameProcess.Reset();
    }

    public void Dispose()
    {
        GameProcess.Reset();
        Directory.Delete(root, recursive: true);
    }

    private string Tune(string name, int transpose = 0) => TuneAt(root, name, transpose);

    // eight bars of a melody at 120 bpm: an ordinary file, with note-offs
    private static string TuneAt(string folder, string name, int transpose = 0)
    {
        var conductor = new MidiTrackBuilder("Tempo");
        // A tempo is given in microseconds per beat: 500,000 is half a second, so the 32 beats
        // last 16 s.
        conductor.Tempo(500_000);
        var music = new MidiTrackBuilder("Music");
        for (int beat = 0; beat < 32; beat++)
        {
            // A note starts every 480 ticks, one beat, and sounds for 400, leaving a gap before
            // the next. The pitches go 60, 67, 74, 64 and so on, all moved by transpose, which
            // makes a different file for a second import.
            music.Note(beat * 480, 400, 0, 60 + transpose + (beat * 7 % 17), 100);
        }

        return Write(folder, name, MidiWriter.Write([conductor, music], 480));
    }

    /// <summary>
    /// Joins each path with its content hash, so a renamed, added or altered file changes the
    /// result. The paths are sorted because enumeration order is not guaranteed, and a folder that
    /// does not exist gives "none", so creating it counts as a change.
    /// </summary>
    private static string Digest(string folder) =>
        Directory.Exists(folder)
            ? string.Join(",", Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
                .Select(f => f + ":" + Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f)))))
            : "none";

    [Fact]
    public void An_import_lands_in_the_writable_folder_and_joins_the_catalogue_after_the_shipped_songs()
    {
        string shippedBefore = Digest(ShippedContent.Folder);

        var first = SongImport.Import(Tune("first.mid"), "First", Shipped);
        // With no title given, the name comes from the file name without its extension.
        var second = SongImport.Import(Tune("second.mid", transpose: 3), null, Shipped);

        Assert.Equal(new ImportedSong("First", 7, true), first);
        Assert.Equal(new ImportedSong("second", 8, true), second);
        Assert.Equal(shippedBefore, Digest(ShippedContent.Folder));

        var catalogue = SongImport.WithImports(DataSong.Load(Path.Combine(Folders.Assets, DataSong.FileName)));
        Assert.Equal(9, catalogue.songs.Length);
        var song = catalogue.songs[7];
        Assert.True(song.Imported);
        Assert.Equal((7, "First"), (song.id, song.s_Name));
        Assert.StartsWith(SongImport.Folder, song.ContentFile, StringComparison.Ordinal);

        // the content file reads back through the game's pipeline as the beats the catalogue holds
        List<NoteData>? notes = null;
        // The lines below rely on the callback having run by the time this call returns.
        NoteGeneration.LoadFileContent(File.ReadAllBytes(song.ContentFile), Difficulty.Easy, n => notes = n, null);
        Assert.Equal(song.s_TimeBeat, BeatText.Join(notes!));
        // Keeps the comparison above from passing on two empty charts.
        Assert.True(notes!.Count >= 8, song.s_TimeBeat);

        // its music was rendered by the import: the cache serves it without rendering again
        Assert.True(File.Exists(Path.Combine(SongMusicCache.Folder, song.name_bin + ".wav")));
    }

    [Fact]
    public void The_same_file_imported_again_keeps_its_entry()
    {
        string path = Tune("again.mid");
        var first = SongImport.Import(path, "Mine", Shipped);
        string after = Digest(SongImport.Folder);

        var again = SongImport.Import(path, "Another name", Shipped);

        // The second title is ignored: the entry keeps the name "Mine" and its id, and Created
        // alone differs.
        Assert.Equal(first with { Created = false }, again);
        Assert.Equal(after, Digest(SongImport.Folder));
    }

    /// <summary>
    /// Each row holds a label, a function that makes the file and a part of the expected message.
    /// The functions take the folder as an argument because this member is static and each test
    /// instance has its own root.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string> BadFiles() => new()
    {
        { "missing", dir => Path.Combine(dir, "nothing.mid"), "there is no such file" },
        { "text", dir => Write(dir, "text.mid", "la la la"u8.ToArray()), "not a MIDI file our reader can read" },
        { "truncated", dir => Write(dir, "cut.mid", File.ReadAllBytes(TuneAt(dir, "whole.mid"))[..60]), "not a MIDI file our reader can read" },
        { "one note", dir => Write(dir, "one.mid", OneNote()), "too few notes for a chart" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_gets_one_clear_line_and_changes_nothing(string name, Func<string, string> make, string says)
    {
        // A good import comes first, so there is a catalogue and music that a failed one could
        // damage.
        SongImport.Import(Tune("good.mid"), null, Shipped);
        string before = Digest(Folders.Writable);
        string path = make(root);

        var e = Assert.Throws<SongImportException>(() => SongImport.Import(path, null, Shipped));

        Assert.True(e.Message.Contains(says, StringComparison.Ordinal), name + ": " + e.Message);
        Assert.DoesNotContain('\n', e.Message);
        Assert.Equal(before, Digest(Folders.Writable));
    }

    /// <summary>
    /// The cases are a path that climbs out of the folder, an absolute path, and one that begins
    /// like an import's name and then climbs.
    /// </summary>
    [Theory]
    [InlineData("../../StreamingAssets/song00")]
    [InlineData("/etc/passwd")]
    [InlineData("import_0123456789abcdef/../x")]
    public void An_imports_catalogue_naming_a_file_outside_the_songs_folder_is_left_out(string nameBin)
    {
        SongImport.Import(Tune("good.mid"), null, Shipped);
        string file = Path.Combine(SongImport.Folder, SongImport.CatalogueName);
        // Puts the case's name in place of the stored prefix, with the rest of the old name left
        // after the '#'. The slashes are written as \/, an escape JSON reads back as a plain
        // slash.
        File.WriteAllText(file, File.ReadAllText(file).Replace("\"name_bin\": \"import_", "\"name_bin\": \"" + nameBin.Replace("/", "\\/") + "#", StringComparison.Ordinal));
        var warnings = new List<string>();
        // A named local function, so that the same handler can be removed in the finally block;
        // the event is static and would otherwise keep it after the test.
        void Collect(LogLevel level, string line) => warnings.Add(line);
        Log.LineWritten += Collect;
        DataSong catalogue;
        try
        {
            catalogue = SongImport.WithImports(DataSong.Load(Path.Combine(Folders.Assets, DataSong.FileName)));
        }
        finally
        {
            Log.LineWritten -= Collect;
        }

        // The refused entry is dropped with a warning while the shipped songs still load.
        Assert.Equal(Shipped, catalogue.songs.Length);
        Assert.Contains(warnings, w => w.Contains("is not an imported song's name", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_dropped_on_the_window_is_imported_and_the_screen_says_so()
    {
        var host = new HeadlessHost(1f / 60f, 1);
        var drop = SongDrop.Create();
        // Both files arrive in one frame, the good one first. The message must report the missing
        // one, and the catalogue must still hold the good one.
        Input.Next.DroppedFiles = [Tune("dropped.mid"), Path.Combine(root, "missing.mid")];
        host.Step();

        Assert.Contains("can't be imported\nthere is no such file", drop.Message, StringComparison.Ordinal);
        Assert.Single(DataSong.FromJson(File.ReadAllText(Path.Combine(SongImport.Folder, SongImport.CatalogueName))).songs);
        // the list of this launch stays as it was: the song joins at the next one
        Assert.Equal(Shipped, DataSong.Shared.songs.Length);

        Input.Next.DroppedFiles = [Path.Combine(root, "dropped.mid")];
        host.Step();
        Assert.Equal("\"dropped\" is already imported", drop.Message);
        // Runs half a second past the message's time, at 60 frames a second.
        for (int i = 0; i < (SongDrop.MessageSeconds + 0.5f) * 60; i++)
        {
            host.Step();
        }

        Assert.Equal("", drop.Message);
    }

    private static string Write(string dir, string name, byte[] bytes)
    {
        string path = Path.Combine(dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// A well-formed file with a single note, so it gets past the MIDI reader and is refused for
    /// its chart.
    /// </summary>
    private static byte[] OneNote()
    {
        var music = new MidiTrackBuilder("Music");
        music.Note(0, 100, 0, 60, 100);
        return MidiWriter.Write([music], 480);
    }
}
