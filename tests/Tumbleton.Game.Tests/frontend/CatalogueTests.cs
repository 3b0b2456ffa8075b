/*
 * Tests how the song catalogue is read from JSON, shared between scenes and refused when it can't
 * be used. Shared reads the file in the asset folder once and keeps the result in static state
 * until Forget, so the first test clears it before and after its work. Load takes a path and
 * reports a bad file in one line, while FromJson takes the bare text.
 */
using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Game.Tests.Support;

namespace Tumbleton.Game.Tests.frontend;

public class CatalogueTests
{
    /// <summary>
    /// The third song has a property the catalogue doesn't know, and reading must pass over it.
    /// Song types are given by name.
    /// </summary>
    private const string Json = """
        {
          "songs": [
            { "id": 0, "s_Name": "Morning", "name_bin": "morning", "typeSong": "Default", "s_TimeBeat": "0.5#1.5", "audio": "morning.wav" },
            { "id": 1, "s_Name": "Night", "name_bin": "night", "typeSong": "Ad", "s_TimeBeat": "", "audio": "night.wav" },
            { "id": 2, "s_Name": "Coins", "name_bin": "coins", "typeSong": "Currency_Soft", "s_TimeBeat": "", "audio": "coins.wav", "extra": 1 }
          ]
        }
        """;

    [Fact]
    public void The_catalogue_is_read_once_from_the_asset_folder_and_shared_with_its_run_time_changes()
    {
        using var world = new GameWorld();
        var assets = Path.Combine(world.Folder, "content");
        Directory.CreateDirectory(assets);
        var file = Path.Combine(assets, DataSong.FileName);
        File.WriteAllText(file, Json);
        var shippedAssets = Folders.Assets;
        Folders.Assets = assets;
        // Drops a catalogue that earlier code may have loaded, or Shared would return that one and
        // not read this file.
        DataSong.Forget();
        try
        {
            var data = DataSong.Shared;
            Assert.Equal(["Morning", "Night", "Coins"], data.songs.Select(s => s.s_Name));
            Assert.Equal([TypeSong.Default, TypeSong.Ad, TypeSong.Currency_Soft], data.songs.Select(s => s.typeSong));
            Assert.Equal("night", data.songs[1].name_bin);
            Assert.Equal("night.wav", data.songs[1].audio.File);
            // Reading the catalogue only notes the name of the sound file; no clip is loaded.
            Assert.Null(data.songs[1].audio.Clip);
            Assert.Equal("0.5#1.5", data.songs[0].s_TimeBeat);

            data.songs[1].s_TimeBeat = "1#2";
            File.Delete(file); // later scenes never read the file again
            Assert.Same(data, DataSong.Shared);
            Assert.Equal("1#2", DataSong.Shared.songs[1].s_TimeBeat);
        }
        finally
        {
            // The folder and the shared catalogue outlive the test, so both are put back even when
            // an assert fails.
            Folders.Assets = shippedAssets;
            DataSong.Forget();
        }
    }

    [Fact]
    public void A_catalogue_that_is_not_JSON_fails_loudly()
    {
        Assert.Throws<FormatException>(() => DataSong.FromJson("songs: none"));
    }

    /// <summary>
    /// A null text means that no file is written. The other rows split into text that doesn't parse
    /// into a song list and text that parses but leaves the list empty.
    /// </summary>
    [Theory]
    [InlineData(null, "is missing")]
    [InlineData("", "can't be read")]
    [InlineData("{\"songs\":[{\"id\":0,", "can't be read")]
    [InlineData("{\"songs\":\"none\"}", "can't be read")]
    [InlineData("{\"songs\":[]}", "holds no songs")]
    [InlineData("{}", "holds no songs")]
    public void A_catalogue_file_that_cannot_serve_a_game_fails_with_one_line_naming_it(string? text, string why)
    {
        using var world = new GameWorld();
        var file = Path.Combine(world.Folder, DataSong.FileName);
        if (text is not null)
        {
            File.WriteAllText(file, text);
        }

        var e = Assert.Throws<InvalidDataException>(() => DataSong.Load(file));
        // The message may go on with details in brackets. Cutting at the first one compares just
        // the fixed part with the path and the reason.
        Assert.Equal("the song catalogue " + file + " " + why, e.Message.Split(" (")[0]);
        Assert.DoesNotContain('\n', e.Message);
    }
}
