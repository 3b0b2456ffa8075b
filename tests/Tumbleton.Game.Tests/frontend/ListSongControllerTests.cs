/*
 * Opens the song list in a headless game and checks its rows, previews, likes, unlocking by video
 * and the start of a map. A shared helper builds each fixture with stored choices and seeded song
 * types; a test then opens the list, calls its button handlers directly and runs frames. Results
 * are read from the rows' sprites and active flags, the stored preferences and the active scene.
 * Songs without beats go through a background read and a poll once a second, so those tests
 * control game time closely.
 */
using System.Numerics;
using Corvane.Content;
using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Gameplay;
using Tumbleton.Platform;

namespace Tumbleton.Game.Tests.frontend;

/// <summary>The song list: rows, previews, likes, the unlock by video and starting a run.</summary>
[Trait("Speed", "Slow")]
public sealed class ListSongControllerTests
{
    // a later launch: the first one stored the songs' types (before the loading scene's first frame)
    internal static SceneFlowFixture Later(int selected = 0, AdNetworkMode ads = AdNetworkMode.Fill)
    {
        // The callback stores the selected song and the map as the fixture is set up; the song
        // types can only be seeded afterwards, as they come from the fixture's catalogue.
        var flow = new SceneFlowFixture(
            () =>
            {
                SceneFlowFixture.LaterLaunch();
                PlayerPrefsController.setMusicPlay(selected);
                PlayerPrefsController.setMapGame(MapBuildIndex.City);
            },
            new Boot.GameOptions { Ads = AdNetworkSettings.ModeNames[(int)ads] });
        PlayerPrefsController.SeedFirstLaunch(flow.Catalogue);
        return flow;
    }

    /// <summary>
    /// Rows start at child 1, so song 2 is the third row, child 3. Within a row, child 0 is the
    /// play button, 1 the disc, 2 the name, 3 the score and stars, 4 the heart, and 5 is shown only
    /// while the song is locked.
    /// </summary>
    private static Transform Row(ListSongController list, int song) => list.content!.Transform.GetChild(song + 1);

    private static Sprite? SpriteOf(Transform t) => t.GetComponent<Image>()!.Sprite;

    [Fact]
    public void Opening_the_list_previews_the_selected_song()
    {
        using var flow = Later(selected: 3);
        var list = flow.OpenList();

        Assert.Equal("Song 3", list.txtShowNameSong!.Content);
        Assert.True(Row(list, 3).GetChild(1).GetComponent<AutoRound>()!.isRound);
        // The highlight is on the row's own image, not on one of its children.
        Assert.Same(list.spMusicChose, SpriteOf(Row(list, 3)));
        Assert.Same(flow.Catalogue.songs[3].audio.Clip, Engine.EngineObject.FindObjectOfType<SoundManager>()!.bgmSource!.Clip);
        Assert.Contains(flow.Events, e => e.Name == "button_click" && e.Parameter == "btnPlayMusicClick_idsong_3" && e.File == PlatformFiles.Engine);
    }

    [Fact]
    public void Previewing_song_2_then_5_stops_row_3_at_rotation_zero_and_spins_row_6()
    {
        using var flow = Later();
        var list = flow.OpenList();
        list.btnPlayMusicClick(2);
        flow.Host.RunSeconds(0.5f);
        var disc3 = Row(list, 2).GetChild(1);
        // The disc must have turned by now, or the check for rotation zero below would prove
        // nothing.
        Assert.NotEqual(Quaternion.Identity, disc3.LocalRotation);

        list.btnPlayMusicClick(5);
        flow.Host.RunSeconds(0.5f);

        Assert.False(disc3.GetComponent<AutoRound>()!.isRound);
        Assert.Equal(Quaternion.Identity, disc3.LocalRotation);
        Assert.Same(list.spMusicNoChose, SpriteOf(Row(list, 2)));
        Assert.True(Row(list, 5).GetChild(1).GetComponent<AutoRound>()!.isRound);
        Assert.Same(list.spMusicChose, SpriteOf(Row(list, 5)));
        // Holds the child index of the spinning row, not the song: song 5 plus 1.
        Assert.Equal(6, list.indexOldRound);
        Assert.Same(list.spMusicNoChose, SpriteOf(Row(list, 0))); // the row opened with
        Assert.Equal(0, PlayerPrefsController.getMusicPlay()); // a preview selects nothing
        Assert.Equal("Song 0", list.txtShowNameSong!.Content);
    }

    [Fact]
    public void A_like_toggles_between_1_and_0_and_the_heart_follows()
    {
        using var flow = Later();
        var list = flow.OpenList();
        var heart = Row(list, 4).GetChild(4);
        Assert.Same(list.spHeartNolike, SpriteOf(heart));

        list.btnLikeClick(4);
        // The default of -1 tells a stored 0 from a key that was never written, which matters
        // after the second click.
        Assert.Equal(1, Prefs.GetInt("Like4", -1));
        Assert.Same(list.spHeartLike, SpriteOf(heart));

        list.btnLikeClick(4);
        Assert.Equal(0, Prefs.GetInt("Like4", -1));
        Assert.Same(list.spHeartNolike, SpriteOf(heart));
    }

    [Fact]
    public void Rows_show_locked_and_playable_songs_their_best_score_and_stars()
    {
        using var flow = Later(selected: 1);
        // Stored before the list opens, so that the rows are filled from these values.
        PlayerPrefsController.setHigScoreMusic(1, 42);
        PlayerPrefsController.setRankMusic(1, 2);
        var list = flow.OpenList();

        var locked = Row(list, 2);
        Assert.Same(list.spRewars, SpriteOf(locked.GetChild(0)));
        Assert.Same(list.spCdRewars, SpriteOf(locked.GetChild(1)));
        Assert.False(locked.GetChild(3).SceneObject.ActiveSelf);
        Assert.True(locked.GetChild(5).SceneObject.ActiveSelf);
        var soft = Row(list, 3); // authored as Currency_Soft: shown as a playable song
        Assert.Same(list.spPlay, SpriteOf(soft.GetChild(0)));
        Assert.True(soft.GetChild(3).SceneObject.ActiveSelf);

        var played = Row(list, 1);
        Assert.Equal("Song 1", played.GetChild(2).GetComponent<Text>()!.Content);
        Assert.Equal("42", played.GetChild(3).GetChild(1).GetComponent<Text>()!.Content);
        var stars = played.GetChild(3).GetChild(2);
        // Rank 2 lights the stars at index 0 and 1; the one at index 2 stays dark.
        Assert.Same(list.spStarHl, SpriteOf(stars.GetChild(1)));
        Assert.NotSame(list.spStarHl, SpriteOf(stars.GetChild(2)));
    }

    [Fact]
    public void A_locked_song_asks_for_a_video_and_after_it_shows_as_playable_without_starting()
    {
        using var flow = Later();
        var list = flow.OpenList();
        flow.Host.RunSeconds(2f); // the stand-in network has a video ready

        list.btnPlayClick(4);
        // The click alone unlocks nothing; the type changes only once the video is through.
        Assert.Equal(TypeSong.Ad, PlayerPrefsController.getTypeMusic(4));
        // Ends as soon as the type changes, or after 1200 frames, in which case the assertion
        // below fails.
        flow.Host.Run(60 * 20, () => PlayerPrefsController.getTypeMusic(4) == TypeSong.Default);
        flow.Host.RunSeconds(0.5f);

        Assert.Equal(TypeSong.Default, PlayerPrefsController.getTypeMusic(4));
        Assert.Same(list.spPlay, SpriteOf(Row(list, 4).GetChild(0)));
        Assert.True(Row(list, 4).GetChild(3).SceneObject.ActiveSelf);
        Assert.False(Row(list, 4).GetChild(5).SceneObject.ActiveSelf);
        // Still in the list, and the selected song is still 0: unlocking neither starts nor
        // selects the song.
        Assert.Equal(ListSongController.BuildIndex, flow.ActiveBuildIndex);
        Assert.Equal(0, PlayerPrefsController.getMusicPlay());
    }

    [Fact]
    public void A_failed_unlock_video_leaves_the_song_locked()
    {
        using var flow = Later(ads: AdNetworkMode.FailShow);
        var list = flow.OpenList();
        flow.Host.RunSeconds(2f);

        list.btnPlayClick(4);
        // Time enough for the failed show to report back before the lock is checked.
        flow.Host.RunSeconds(5f);

        Assert.Equal(TypeSong.Ad, PlayerPrefsController.getTypeMusic(4));
        Assert.Same(list.spRewars, SpriteOf(Row(list, 4).GetChild(0)));
    }

    [Fact]
    public void A_song_with_its_beats_opens_the_stored_map_at_once_without_the_waiting_panel()
    {
        using var flow = Later();
        var list = flow.OpenList();

        list.btnPlayClick(6);
        // Checked before the next frame, when the click has been handled but the scene has not yet
        // changed.
        Assert.False(list.panelLoadding!.ActiveSelf);
        flow.Host.Step();

        Assert.Equal(6, PlayerPrefsController.getMusicPlay());
        Assert.Equal(MapBuildIndex.City, flow.ActiveBuildIndex);
    }

    [Fact]
    public void The_central_button_has_the_stored_songs_beats_built_from_its_content_file_and_opens_its_map_at_the_next_look()
    {
        using var flow = Later(selected: 5);
        var song = flow.Catalogue.songs[5];
        song.name_bin = "song05"; // a shipped content file; the catalogue has no beats for it
        var list = flow.OpenList();

        list.btnCenterClick();
        Assert.True(list.panelLoadding!.ActiveSelf);
        Assert.True(list.Polling);
        // the content file is read in the background, with time standing still
        StandStill(flow, () => SampleReadContents.instance!.stBeat.Length > 0);
        // The reader has the beats, but the song gets them only when the list looks, and no game
        // time has passed yet.
        Assert.Equal("", song.s_TimeBeat);

        flow.Host.RunSeconds(0.9f);
        Assert.Equal(ListSongController.BuildIndex, flow.ActiveBuildIndex); // the list looks once a second
        Assert.Equal("", song.s_TimeBeat);

        // 0.9 and 0.2 seconds make 1.1, just past the first look.
        flow.Host.RunSeconds(0.2f);
        Assert.NotEmpty(BeatText.Parse(song.s_TimeBeat));
        Assert.Equal(SampleReadContents.instance!.stBeat, song.s_TimeBeat);
        // The look has asked for the map; one more frame makes it the active scene.
        flow.Host.Step();
        Assert.Equal(MapBuildIndex.City, flow.ActiveBuildIndex);
        Assert.Equal(5, GameManager.Instance!.idSong);
        Assert.Equal(BeatText.Parse(song.s_TimeBeat), GameManager.Instance.timesBit);
    }

    [Fact]
    public void A_song_that_cannot_be_played_says_why_over_the_list_and_the_way_back_leaves_the_list_as_it_was()
    {
        using var flow = Later(selected: 5); // its content file song5.bin is not there
        var list = flow.OpenList();

        list.btnCenterClick();
        // Waits for the failure, not for beats, as this read can't deliver any.
        StandStill(flow, () => SampleReadContents.instance!.failure is not null);
        // Long enough for one look of the list, which is when the failure gets shown.
        flow.Host.RunSeconds(1.1f);

        var setup = EngineObject.FindObjectOfType<SongSetup>() ?? throw new Xunit.Sdk.XunitException("no song setup");
        Assert.Equal("\"Song 5\" can't be played: the content file song5.bin is missing", setup.Failure);
        Assert.False(list.panelLoadding!.ActiveSelf);
        var view = EngineObject.FindObjectsOfType<Text>().Where(t => t.SceneObject.ActiveInHierarchy).Select(t => t.Content).ToList();
        Assert.Contains(setup.Failure, view);
        Assert.Contains("Back to the list", view);

        var back = EngineObject.FindObjectsOfType<Button>().Single(b => b.SceneObject.Name == "Back");
        back.OnClick.Invoke();
        // Two more seconds would hold further looks if the list were still polling, so the message
        // would have had time to come back.
        flow.Host.RunSeconds(2f);
        Assert.Null(EngineObject.FindObjectOfType<SongSetup>());
        Assert.False(list.Polling);
        Assert.False(list.panelLoadding.ActiveSelf);
        Assert.Equal(ListSongController.BuildIndex, flow.ActiveBuildIndex);

        list.btnPlayClick(6); // the list plays on
        flow.Host.Step();
        Assert.Equal(MapBuildIndex.City, flow.ActiveBuildIndex);
    }

    // frames with time standing still until the loader's background read has answered
    private static void StandStill(SceneFlowFixture flow, Func<bool> done)
    {
        // With a frame time of 0 the list's timer stands still however many frames the background
        // read takes, so the callers can count seconds from a known start.
        float frameTime = flow.Host.FrameTime;
        flow.Host.FrameTime = 0f;
        // The limit keeps a read that never answers from hanging the test; yielding gives the
        // reading thread a chance to run.
        for (int i = 0; i < 100_000 && !done(); i++)
        {
            flow.Host.Step();
            Thread.Yield();
        }

        // Restored before the assertion, so later frames advance time again.
        flow.Host.FrameTime = frameTime;
        Assert.True(done());
    }
}
