/*
 * Drives the game headless from its loading scene and checks which scene opens next, what the
 * preferences hold and which songs have their music. Each test builds its own SceneFlowFixture,
 * whose callback runs once the temporary preferences are in place and before the game starts; the
 * test then advances simulated frames and reads the active build index and the static preferences.
 * The second class lets the autoplay bot go through the list by clicking. Folders and Screen are
 * static too, so the tests that change them set them back in a finally block.
 */
using Tumbleton.Boot;
using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Gameplay;
using Tumbleton.Platform;

namespace Tumbleton.Game.Tests.frontend;

/// <summary>Where the loading scene opens the game: the first launch, a later one, a tester's song.</summary>
[Trait("Speed", "Slow")]
public sealed class LoaddingTests
{
    [Fact]
    public void The_first_launch_gives_coins_seeds_the_songs_and_opens_a_map_with_song_0_after_3_s()
    {
        // Song 4 is stored beforehand so that the check for song 0 below shows the first launch
        // wrote it, and did not merely read a default of 0.
        using var flow = new SceneFlowFixture(() => PlayerPrefsController.setMusicPlay(4));
        flow.Host.RunSeconds(2.9f);
        Assert.Equal(StartScene.BuildIndex, flow.ActiveBuildIndex);

        // the map waits for song 0's music, made on a worker that a loaded machine may hold past the simulated 3 s
        Assert.True(SongMusicCache.Request(flow.Catalogue.songs[0]).Wait(TimeSpan.FromSeconds(30)), "song 0's music was not made");
        flow.Host.RunSeconds(0.3f);
        // Either map is accepted, but the active scene and the analytics parameter must then agree
        // with the one that was stored.
        int map = PlayerPrefsController.getMapGame();
        Assert.Contains(map, new[] { MapBuildIndex.City, MapBuildIndex.Galaxy });
        Assert.Equal(map, flow.ActiveBuildIndex);
        Assert.Equal(0, PlayerPrefsController.getMusicPlay());
        Assert.Equal(UIManager.FirstLaunchGift, Prefs.GetInt(CoinManager.PPK_COINS, 0));
        // The fixture gives indexes 2, 3 and 4 the types Ad, Currency_Soft and Ad; seeding stores
        // each as the type's name under a key ending in its index.
        Assert.Equal("Ad", Prefs.GetString("typeSong2", ""));
        Assert.Equal("Currency_Soft", Prefs.GetString("typeSong3", ""));
        Assert.Equal(TypeSong.Ad, PlayerPrefsController.getTypeMusic(4));
        Assert.Equal(TypeSong.Default, PlayerPrefsController.getTypeMusic(3)); // plays as a default song
        // The queue mixes the records of the back ends, so the file is part of the filter; Single
        // then fails on a repeated event as well as on a missing one.
        var style = Assert.Single(flow.Events, e => e.Name == "style_map_game" && e.File == PlatformFiles.Engine);
        Assert.Equal(map == MapBuildIndex.City ? "city_map" : "galaxy_map", style.Parameter);
    }

    [Fact]
    public void A_later_launch_opens_the_list_after_3_s_without_gift_or_seeding()
    {
        using var flow = new SceneFlowFixture(() =>
        {
            SceneFlowFixture.LaterLaunch();
            PlayerPrefsController.setMapGame(MapBuildIndex.Galaxy);
        });
        flow.Host.RunSeconds(2.9f);
        Assert.Equal(StartScene.BuildIndex, flow.ActiveBuildIndex);

        flow.Host.RunSeconds(0.3f);
        Assert.Equal(ListSongController.BuildIndex, flow.ActiveBuildIndex);
        Assert.Equal(0, Prefs.GetInt(CoinManager.PPK_COINS, 0));
        Assert.False(Prefs.HasKey("typeSong2"));
        Assert.Equal(MapBuildIndex.Galaxy, PlayerPrefsController.getMapGame());
        // No file filter here: the event must be absent from every back end's record.
        Assert.DoesNotContain(flow.Events, e => e.Name == "style_map_game");
    }

    [Fact]
    public void Songs_whose_music_is_not_made_when_the_loading_scene_goes_are_made_behind_the_list()
    {
        // Kept for the finally block. The fixture is declared inside the try, so it is disposed
        // before the folder is put back and the cold one deleted.
        string writable = Folders.Writable;
        var cold = Directory.CreateTempSubdirectory("tumbleton-cold-cache-");
        try
        {
            using var flow = new SceneFlowFixture(() =>
            {
                // Has to happen in this callback: the fixture invokes it before HeadlessRun.Start,
                // so the game meets the empty folder from its start.
                Folders.Writable = cold.FullName; // nothing rendered yet
                SceneFlowFixture.LaterLaunch();
            });
            // Holds on to the queue itself, because the loading scene is about to go and the loop
            // below still has to ask it.
            var music = flow.Run.Loading.Music ?? throw new Xunit.Sdk.XunitException("no music queue");
            // the loading scene goes after its first frame, long before the songs are made (one at a time)
            flow.Host.Step();
            flow.Host.Loop.Scenes.LoadScene(ListSongController.BuildIndex);
            flow.Host.Step();
            Assert.Equal(ListSongController.BuildIndex, flow.ActiveBuildIndex);
            // Guards the test's premise: with all the music ready by now, the loop below would
            // prove nothing.
            Assert.True(music.Done < music.Total, "every song was made before the loading scene went");

            // nobody chooses a song: the queue alone must get through the rest (a bound on frames, not a timing)
            for (int frame = 0; frame < 60 * 600 && !music.AllReady; frame++)
            {
                flow.Host.Step();
                // Simulated frames can outrun the worker that makes the music, so each step is
                // followed by a wait for it. After 36,000 frames the loop gives up and the asserts
                // report the unfinished queue.
                music.WaitForBackground();
            }

            Assert.True(music.AllReady);
            Assert.Equal(music.Total, music.Done);
            Assert.All(flow.Catalogue.songs, song => Assert.True(SongMusicCache.Request(song).IsDone, song.s_Name));
        }
        finally
        {
            Folders.Writable = writable;
            cold.Delete(true);
        }
    }

    /// <summary>
    /// A named map is tried on both kinds of launch; the case without one needs a later launch,
    /// where the setup has stored Galaxy to fall back on.
    /// </summary>
    [Theory]
    [InlineData(true, "galaxy", MapBuildIndex.Galaxy)]
    [InlineData(false, "city", MapBuildIndex.City)]
    [InlineData(false, null, MapBuildIndex.Galaxy)] // the stored map
    public void A_testers_song_is_stored_and_opened_in_its_map_after_the_loading_screen(bool firstLaunch, string? map, int expected)
    {
        using var flow = new SceneFlowFixture(
            () =>
            {
                if (!firstLaunch)
                {
                    SceneFlowFixture.LaterLaunch();
                    PlayerPrefsController.setMapGame(MapBuildIndex.Galaxy);
                }
            },
            new GameOptions { Song = 3, Map = map });

        Assert.True(flow.Run.WaitForSong(), flow.Run.Failure);
        flow.Host.Step();
        Assert.Equal(expected, flow.ActiveBuildIndex);
        Assert.Equal(3, PlayerPrefsController.getMusicPlay());
        Assert.Equal(expected, PlayerPrefsController.getMapGame());
        // A missing manager yields null, which differs from 3, so the assert fails instead of
        // throwing a null reference.
        Assert.Equal(3, GameManager.Instance?.idSong);
        // the first launch's gift and seeding happen on the way
        Assert.Equal(firstLaunch ? UIManager.FirstLaunchGift : 0, Prefs.GetInt(CoinManager.PPK_COINS, 0));
        Assert.Equal(firstLaunch, Prefs.HasKey("typeSong2"));
    }

    /// <summary>
    /// The fixture's catalogue has seven songs, indexes 0 to 6: 7 is the first index past the end,
    /// 99 is far past it and -3 lies below the start.
    /// </summary>
    [Theory]
    [InlineData(99)]
    [InlineData(-3)]
    [InlineData(7)]
    public void A_stored_song_outside_the_catalogue_shows_and_previews_song_0(int stored)
    {
        using var flow = new SceneFlowFixture(() =>
        {
            SceneFlowFixture.LaterLaunch();
            PlayerPrefsController.setMusicPlay(stored);
        });

        var list = flow.OpenList();

        Assert.Equal("Song 0", list.txtShowNameSong!.Content);
        Assert.Equal(1, list.indexOldRound);
    }
}

/// <summary>The bot through the real list: it clicks the central button where it is drawn, and the stored song is played.</summary>
[Trait("Speed", "Slow")]
public sealed class ListSongBotTests
{
    /// <summary>
    /// Fourteen beats split by '#', 0.9 apart except for the 1.5 gap between 6.6 and 8.1. The song
    /// has to end within the 40 simulated seconds the test allows.
    /// </summary>
    private const string ShortBeats = "1.2#2.1#3#3.9#4.8#5.7#6.6#8.1#9#9.9#10.8#11.7#12.6#13.5";

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void On_a_later_launch_the_bot_starts_the_stored_song_from_the_list(int width, int height)
    {
        // Set before the fixture starts the game, so the first scene already has this size.
        Screen.HeadlessWidth = width;
        Screen.HeadlessHeight = height;
        try
        {
            using var flow = new SceneFlowFixture(
                () =>
                {
                    SceneFlowFixture.LaterLaunch();
                    // Index 1 is the entry that gets ShortBeats; the two beat strings below make a
                    // catalogue of two songs.
                    PlayerPrefsController.setMusicPlay(1);
                    PlayerPrefsController.setMapGame(MapBuildIndex.Galaxy);
                },
                new GameOptions { Autoplay = true },
                beats: ["1#2#3#4#5#6#7#8#9#10", ShortBeats]);

            Assert.True(flow.Run.WaitForSong());
            Assert.Equal(MapBuildIndex.Galaxy, flow.ActiveBuildIndex);
            // Shows that the song was started through the list's button and not opened directly.
            Assert.Contains(flow.Events, e => e.Name == "button_click" && e.Parameter == "btnCenterClick" && e.File == PlatformFiles.Engine);
            // The work is in the condition: Step advances the run and ends the loop by returning
            // false, at the latest after 2,400 frames.
            for (int frame = 0; frame < 60 * 40 && flow.Run.Step(); frame++)
            {
            }

            // A run cut off by the frame limit with no result gives null here and fails the
            // comparison.
            Assert.Equal(1, flow.Run.Result?.Song);
            Assert.Equal("victory", flow.Run.Result?.Outcome);
        }
        finally
        {
            Screen.HeadlessWidth = 1280;
            Screen.HeadlessHeight = 720;
        }
    }
}
