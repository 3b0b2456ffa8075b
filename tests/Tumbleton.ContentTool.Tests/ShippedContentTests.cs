/*
 * Holds the content folder in the repository to the code that generates it. Two tests load the
 * catalogue through Songs and check its entries, one of them also rebuilding each song's beat
 * string from its encrypted file. The others read the effect clips and compare the whole folder
 * with a fresh ContentBuilder.Build. The tests share no state and need no order.
 */
using System.Text.Json;
using Corvane.Content;

namespace Tumbleton.ContentTool.Tests;

public class ShippedContentTests
{
    private sealed record Entry(int id, string s_Name, string name_bin, string typeSong, string s_TimeBeat, string audio);

    private sealed record Catalogue(Entry[] songs);

    private static Entry[] Songs() =>
        JsonSerializer.Deserialize<Catalogue>(File.ReadAllBytes(Path.Combine(RepositoryContent.Folder, ContentBuilder.CataloguePath)))!.songs;

    [Fact]
    public void Every_shipped_song_file_decrypts_and_its_stored_beat_string_is_what_the_pipeline_builds()
    {
        var songs = Songs();
        // Songs with and without a stored beat string must both exist; if the strings were all
        // empty, the comparison in the loop would be skipped each time and the test would still
        // pass.
        Assert.Contains(songs, s => s.s_TimeBeat.Length > 0);
        Assert.Contains(songs, s => s.s_TimeBeat.Length == 0);
        foreach (var song in songs)
        {
            var bin = File.ReadAllBytes(Path.Combine(RepositoryContent.Folder, ContentBuilder.SongFolder, song.name_bin + ".bin"));
            // A standard MIDI file starts with the bytes MThd, so a decryption that yields
            // anything else fails here, before the pipeline reads the song.
            Assert.Equal("MThd"u8.ToArray(), CryptoHelper.DeCryptContentFile(bin)[..4]);
            var built = BeatText.Join(ContentBuilder.PipelineNotes(bin, Difficulty.Easy));
            Assert.NotEmpty(built);
            if (song.s_TimeBeat.Length > 0)
            {
                Assert.Equal(built, song.s_TimeBeat);
            }
        }
    }

    [Fact]
    public void The_catalogue_keeps_its_invariants()
    {
        var songs = Songs();

        Assert.True(songs.Length >= 6);
        // Ids must equal positions in file order: seven songs carry 0 to 6, so a gap, a repeat or
        // a swap fails.
        Assert.Equal(Enumerable.Range(0, songs.Length), songs.Select(s => s.id));
        Assert.All(songs, s => Assert.Contains(s.typeSong, new[] { "Default", "Ad", "Currency_Soft" }));
        Assert.Equal("Default", songs[0].typeSong);
        Assert.True(songs.Count(s => s.typeSong == "Ad") >= 2);
        Assert.Single(songs, s => s.typeSong == "Currency_Soft");
        Assert.Equal(songs.Length, songs.Select(s => s.name_bin).Distinct().Count());
        Assert.Equal(songs.Length, songs.Select(s => s.audio).Distinct().Count());
        Assert.Equal(songs.Length, songs.Select(s => s.s_Name).Distinct().Count());
    }

    [Fact]
    public void The_effect_clips_are_small_mono_wavs_named_after_the_sound_manager_fields()
    {
        var folder = Path.Combine(RepositoryContent.Folder, ContentBuilder.EffectFolder);
        long total = 0;
        foreach (var name in new[] { "button", "coin", "gameOver", "tick", "rewarded", "unlock", "jump", "score", "background" })
        {
            var wav = File.ReadAllBytes(Path.Combine(folder, name + ".wav"));
            total += wav.Length;
            Assert.Equal("RIFF"u8.ToArray(), wav[..4]);
            // In the plain 44-byte WAV layout the channel count sits at byte 22 and the sample
            // rate at byte 24.
            Assert.Equal(1, BitConverter.ToInt16(wav, 22));
            Assert.Equal(22050, BitConverter.ToInt32(wav, 24));
            Assert.True(wav.Length > 1000, name + " is empty");
        }

        Assert.True(total < 2_000_000, $"effects take {total} bytes");
    }

    [Trait("Speed", "Slow")]
    [Fact]
    public void The_committed_content_is_exactly_what_the_tool_writes()
    {
        var differences = ContentFolder.Differences(RepositoryContent.Folder, ContentBuilder.Build());

        Assert.Empty(differences);
    }
}
