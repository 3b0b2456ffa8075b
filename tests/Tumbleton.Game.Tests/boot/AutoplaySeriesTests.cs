/*
 * Plays whole headless sessions through HeadlessRun.Run and checks both the JSON lines it prints
 * and the prefs it leaves behind. One test starts with empty prefs and plays three songs in a row;
 * the other prepares prefs for a returning player with an unaffordable character. Both point the
 * static asset, prefs and platform folders at their places after making the host and before the
 * run, and use the four-song list from Catalogue. Dispose resets the process and deletes the
 * temporary folder.
 */
using System.Text.Json;
using Tumbleton.Boot;
using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Game.Tests.Support;
using Tumbleton.Gameplay;
using Tumbleton.Platform;

namespace Tumbleton.Game.Tests.boot;

/// <summary>The bot through the whole game from the loading scene: a first launch, then the list, for several runs.</summary>
[Trait("Speed", "Slow")]
public sealed class AutoplaySeriesTests : IDisposable
{
    // about 15 s at the shipped charts' 1.3 s gap
    private const string ShortBeats = "1.2#2.5#3.8#5.1#6.4#7.7#9#10.3#11.6#12.9#14.2#15.5";

    // the first song's schedule counts from its ninth beat, so its chart opens with eight quick ones, as the shipped one does
    private const string FirstSongBeats = "0#0.2#0.4#0.6#0.8#1#1.2#1.4#1.6#2.9#4.2#5.5#6.8#8.1#9.4#10.7#12#13.3";

    private readonly string folder = Directory.CreateTempSubdirectory("tumbleton-series-").FullName;

    public void Dispose()
    {
        GameProcess.Reset();
        Time.FixedDeltaTime = Time.DefaultFixedDeltaTime;
        Directory.Delete(folder, true);
    }

    [Fact]
    public void Three_runs_from_a_fresh_start_print_three_lines_from_song_0_down_the_playable_list_and_store_the_first_launch()
    {
        var host = new HeadlessHost(1f / 60f, 7);
        Folders.Assets = ShippedContent.Folder;
        string prefsFile = Path.Combine(folder, "prefs.json");
        // With the delay at its maximum, the prefs file read at the end cannot come from the timed
        // autosave.
        Prefs.Store = new PrefsStore(prefsFile) { AutoSaveDelay = double.MaxValue };
        PlatformFiles.Root = folder;
        var output = new StringWriter();

        // No song or map is given, so the order of songs and the map are the game's own choice,
        // which the asserts below check.
        int code = HeadlessRun.Run(host, new GameOptions { Autoplay = true, Runs = 3, Seed = 7 }, HeadlessRun.DefaultFrameBudget, output, Catalogue());

        Assert.Equal(0, code);
        // One JSON object is expected per printed line, in the order the runs were played.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal([0, 1, 3], lines.Select(l => l.GetProperty("song").GetInt32())); // song 2 is locked by the first launch
        Assert.All(lines, l => Assert.Equal("victory", l.GetProperty("result").GetString()));
        Assert.All(lines, l => Assert.Equal("blob", l.GetProperty("character").GetString()));
        string map = lines[0].GetProperty("map").GetString()!;
        Assert.Contains(map, new[] { "city", "galaxy" });
        Assert.All(lines, l => Assert.Equal(map, l.GetProperty("map").GetString())); // the list keeps the first launch's map
        // Summed over the three runs, because the stored balance must equal the first launch gift
        // plus what was won.
        int won = lines.Sum(l => l.GetProperty("coins").GetInt32());

        // what the process left on disk
        var saved = JsonDocument.Parse(File.ReadAllText(prefsFile)).RootElement;
        Assert.Equal(1, saved.GetProperty(Utilities.FirtAppKey).GetProperty("i").GetInt32());
        Assert.Equal(UIManager.FirstLaunchGift + won, saved.GetProperty(CoinManager.PPK_COINS).GetProperty("i").GetInt32());
        Assert.Equal(["Default", "Default", "Ad", "Default"], Enumerable.Range(0, 4).Select(i => saved.GetProperty("typeSong" + i).GetProperty("s").GetString()));
    }

    [Fact]
    public void A_stored_character_the_player_cannot_buy_is_left_for_an_owned_one_and_the_run_is_played()
    {
        var host = new HeadlessHost(1f / 60f, 7);
        Folders.Assets = ShippedContent.Folder;
        Prefs.Store = new PrefsStore(Path.Combine(folder, "prefs.json")) { AutoSaveDelay = double.MaxValue };
        PlatformFiles.Root = folder;
        // Marks the first launch as done, the same value the test above finds stored after one, so
        // this run does not begin as a new player's.
        Utilities.setFirtApp(1);
        Prefs.SetInt(CharacterManager.CURRENT_CHARACTER_KEY, 1); // priced, not owned, and no coins
        var output = new StringWriter();

        int code = HeadlessRun.Run(host, new GameOptions { Autoplay = true, Song = 1, Map = "galaxy" }, HeadlessRun.DefaultFrameBudget, output, Catalogue());

        Assert.Equal(0, code);
        var line = JsonDocument.Parse(output.ToString()).RootElement;
        Assert.Equal("victory", line.GetProperty("result").GetString());
        Assert.Equal("galaxy", line.GetProperty("map").GetString());
        Assert.Equal("blob", line.GetProperty("character").GetString());
        // Still 0, so the switch to the owned character did not buy or unlock the stored one.
        Assert.Equal(0, Prefs.GetInt("CUBE"));
    }

    private static DataSong Catalogue()
    {
        // Ids match the array positions, which lets the printed song numbers be read as indices.
        var songs = new Song[4];
        for (int i = 0; i < songs.Length; i++)
        {
            songs[i] = new Song { id = i, s_Name = "Song " + i, s_TimeBeat = ShortBeats, audio = new SongAudio("missing" + i + ".wav") };
        }

        // Eight quick beats come before the ninth at 1.6 s; from there ten beats, 1.3 s apart, run
        // to 13.3 s.
        songs[0].s_TimeBeat = FirstSongBeats;
        // The lock is what makes three runs play 0, 1 and 3 instead of 0, 1 and 2.
        songs[2].typeSong = TypeSong.Ad;
        return new DataSong { songs = songs };
    }
}
