/*
 * Plays the map scene frame by frame in simulated time and checks its screens, the game state and
 * the saved preferences after each press or wait. LaterLaunch builds the game past its first
 * launch, OpenMap brings it to the map, StartRun taps play and DieInARun carries the run to the
 * continue offer; declining there leads to the game over, where the new song offer, the like and
 * the home button are tested. The order matters, since each helper expects the screen the one
 * before it left. UIManager, GameManager and the other managers are reached through static
 * instances, which have to be read again after a scene is loaded.
 */
using Corvane.Content;
using Tumbleton.Boot;
using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Gameplay;
using Tumbleton.Platform;

namespace Tumbleton.Game.Tests.frontend;

/// <summary>The map's screens: the first launch, the continue offer, the game over, the victory, the new song and the Galaxy ground.</summary>
[Trait("Speed", "Slow")]
public sealed class UIManagerTests
{
    /// <summary>
    /// Ten beats one second apart, in the catalogue's text form with # between the times;
    /// LaterLaunch gives them to every song.
    /// </summary>
    private const string Beats = "1#2#3#4#5#6#7#8#9#10";

    [Fact]
    public void The_first_launch_gives_100_coins_once_holds_the_play_button_2_s_and_then_marks_the_launch_done()
    {
        using var flow = new SceneFlowFixture();
        var ui = OpenMap(flow);
        Assert.Equal(UIManager.FirstLaunchGift, CoinManager.Instance!.Coins);
        Assert.Equal(TypeSong.Ad, PlayerPrefsController.getTypeMusic(2)); // the seeding has run
        Assert.False(ui.playBtn!.ActiveSelf);
        Assert.True(ui.panelLoaddingReward!.ActiveSelf);

        // 1.8 s is just short of the 2 s hold, and the 0.3 s below brings it to 2.1 s. Checking on
        // both sides pins the moment without relying on an exact frame.
        flow.Host.RunSeconds(1.8f);
        Assert.False(ui.playBtn.ActiveSelf);
        // Still a first launch here: the mark is stored when the wait ends, not when the gift is
        // given.
        Assert.True(Utilities.firtApp());

        flow.Host.RunSeconds(0.3f);
        Assert.True(ui.playBtn.ActiveSelf);
        Assert.False(ui.panelLoaddingReward.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt(Utilities.FirtAppKey));

        // the map opened again (a restart of the scene) is a later launch: no second gift
        flow.Host.Loop.Scenes.LoadScene(flow.ActiveBuildIndex);
        flow.Host.Run(3);
        Assert.Equal(UIManager.FirstLaunchGift, CoinManager.Instance!.Coins);
        Assert.True(UIManager.Instance!.playBtn!.ActiveSelf);
    }

    /// <summary>
    /// The gift and the mark that ends the first launch are saved at different moments. Leaving
    /// after 1 s keeps the coins but not the mark, so the wait comes back and the gift doesn't.
    /// </summary>
    [Fact]
    public void A_first_launch_left_during_its_wait_still_waits_next_time_but_gives_no_second_gift()
    {
        using var flow = new SceneFlowFixture();
        OpenMap(flow);
        flow.Host.RunSeconds(1f);

        flow.Host.Loop.Scenes.LoadScene(flow.ActiveBuildIndex);
        flow.Host.Run(3);
        // The reload built new screens, so the instance is read again.
        var ui = UIManager.Instance!;
        Assert.Equal(UIManager.FirstLaunchGift, CoinManager.Instance!.Coins);
        Assert.True(Utilities.firtApp());
        Assert.False(ui.playBtn!.ActiveSelf);

        flow.Host.RunSeconds(2.1f);
        Assert.True(ui.playBtn.ActiveSelf);
        Assert.Equal(UIManager.FirstLaunchGift, CoinManager.Instance!.Coins);
    }

    [Fact]
    public void A_later_launch_gives_nothing_and_shows_the_play_button_at_once()
    {
        using var flow = LaterLaunch();
        var ui = OpenMap(flow);

        Assert.Equal(0, CoinManager.Instance!.Coins);
        Assert.True(ui.playBtn!.ActiveSelf);
        Assert.Equal("Tap to Play", Label(ui));
        Assert.False(ui.panelLoaddingReward!.ActiveSelf);
        // Seeding the song types belongs to the first launch; the missing key shows that it was
        // skipped.
        Assert.False(Prefs.HasKey("typeSong2"));
    }

    [Fact]
    public void A_death_with_nothing_pressed_ends_the_run_about_6_s_later_with_the_best_already_saved()
    {
        using var flow = LaterLaunch();
        var ui = OpenMap(flow);
        var gm = DieInARun(flow, ui, score: 7);
        // The offer's parts are found by child index: 0 the song, 1 the score, 2 the holder of the
        // best score and 5 the decline button. Reordering them in the scene breaks these checks.
        var decline = ui.preGameOver!.Transform.GetChild(5).SceneObject;
        Assert.Equal("Song 0", Text(ui.preGameOver.Transform.GetChild(0)));
        Assert.Equal("7", Text(ui.preGameOver.Transform.GetChild(1)));
        Assert.Equal("7", Text(ui.preGameOver.Transform.GetChild(2).GetChild(0)));
        // The best score is stored at the death already, so it doesn't depend on how the offer
        // ends.
        Assert.Equal(7, PlayerPrefsController.getHigScoreMusic(0));
        Assert.False(decline.ActiveSelf);

        flow.Host.RunSeconds(2.1f);
        Assert.True(decline.ActiveSelf);
        // Now 2.1 + 3.7 = 5.8 s have passed and the offer is still open; the next 0.4 s make 6.2 s
        // and the countdown has ended the run.
        flow.Host.RunSeconds(3.7f);
        Assert.Equal(GameState.PreGameOver, gm.GameState);

        flow.Host.RunSeconds(0.4f);
        Assert.Equal(GameState.GameOver, gm.GameState);
        Assert.True(ui.gameOver!.ActiveSelf);
        Assert.Equal("Best score: 7", ui.bestScore!.Content);
    }

    [Fact]
    public void Declining_ends_the_run_at_once()
    {
        using var flow = LaterLaunch();
        var ui = OpenMap(flow);
        var gm = DieInARun(flow, ui, score: 3);

        // The handler is called directly, so the test needn't wait the 2 s until the decline
        // button shows.
        ui.btnNoThankClick();

        Assert.Equal(GameState.GameOver, gm.GameState);
        Assert.False(ui.preGameOver!.ActiveSelf);
        Assert.Contains(flow.Events, e => e.Name == "button_click" && e.Parameter == "btnNoThankClick");
    }

    [Fact]
    public void A_watched_video_continues_the_run_from_the_next_tap_and_a_second_press_asks_for_no_second_video()
    {
        using var flow = LaterLaunch("fill");
        var ui = OpenMap(flow);
        var gm = DieInARun(flow, ui, score: 5);

        ui.btnContinueClick();
        ui.btnContinueClick(); // while the first video is on its way: no second request (its event goes with the request)
        // Stops as soon as the reward brings the play button back, or if the state changes, which
        // would be wrong: the run must stay in PreGameOver until the player taps.
        flow.Host.Run(600, () => gm.GameState != GameState.PreGameOver || ui.playBtn!.ActiveSelf);

        Assert.Equal(1, flow.Events.Count(e => e.Name == "button_click" && e.Parameter == "btnContinueClick" && e.File == PlatformFiles.Engine));
        Assert.Equal(GameState.PreGameOver, gm.GameState);
        Assert.Equal(1, Utilities.countShowAdContinue);
        Assert.Equal("Tap to Continue", Label(ui));
        Assert.True(ui.score!.SceneObject.ActiveSelf);
        Assert.False(ui.preGameOver!.ActiveSelf);
        var tab = ui.playBtn!.GetComponent<TabPlayGame>()!;
        // This flag makes the next tap continue the dead run. The tap clears it again, and the
        // score of 5 is kept.
        Assert.True(tab.checkContinue);
        flow.Host.Run(600, () => AdNetworkSdk.Showing.Count == 0); // the video closes after its reward; until then a tap is the ad's

        tab.OnTap();
        Assert.Equal(GameState.Playing, gm.GameState);
        Assert.False(tab.checkContinue);
        Assert.Equal(5, ScoreManager.Instance!.Score);
    }

    [Theory]
    [InlineData("fail-show")]
    [InlineData("nofill")]
    public void A_failed_video_clears_the_request_and_the_countdown_still_ends_the_run(string mode)
    {
        using var flow = LaterLaunch(mode);
        var ui = OpenMap(flow);
        var gm = DieInARun(flow, ui, score: 2);

        ui.btnContinueClick();
        // The request must be cleared on failure, whether the video fails to show or none is there
        // to fill it. The 6.5 s that follow outlast the whole countdown of about 6 s.
        flow.Host.Run(120, () => !ui.viewVideoContineu);
        Assert.False(ui.viewVideoContineu);
        Assert.Equal(GameState.PreGameOver, gm.GameState);

        flow.Host.RunSeconds(6.5f);
        Assert.Equal(GameState.GameOver, gm.GameState);
        Assert.Equal(0, Utilities.countShowAdContinue);
    }

    [Fact]
    public void A_victory_stores_rank_3_and_the_game_over_shows_three_earned_stars_after_the_ending()
    {
        using var flow = LaterLaunch();
        var ui = OpenMap(flow);
        var gm = StartRun(flow, ui);

        gm.GameVictory();
        // The rank is stored at the victory itself, before the ending plays. The ending lasts
        // about 4 s: at 3.9 s it still runs, at 4.1 s the game over is open.
        Assert.Equal(3, PlayerPrefsController.getRankMusic(0));
        Assert.True(ui.enddingGame!.ActiveSelf);
        flow.Host.RunSeconds(3.9f);
        Assert.Equal(GameState.GameVictory, gm.GameState);

        flow.Host.RunSeconds(0.2f);
        Assert.Equal(GameState.GameOver, gm.GameState);
        Assert.False(ui.enddingGame.ActiveSelf);
        var stars = ui.groupStar!.Transform;
        Assert.Equal(3, stars.ChildCount);
        Assert.All(stars.Children, s => Assert.Same(ui.spStarChose, s.GetComponent<Image>()!.Sprite));
    }

    /// <summary>
    /// Locked means TypeSong.Ad, and -1 stands for no offer. With songs 4 and 7 locked the lower
    /// one is offered; song 7 alone checks that the search reaches the last of the eight songs.
    /// </summary>
    [Theory]
    [InlineData(new int[0], -1)]
    [InlineData(new[] { 4, 7 }, 4)]
    [InlineData(new[] { 7 }, 7)]
    public void The_game_over_offers_the_first_locked_song(int[] locked, int offered)
    {
        using var flow = LaterLaunch(songs: 8, beforeStart: () =>
        {
            foreach (int song in locked)
            {
                PlayerPrefsController.setTypeMusic(song, TypeSong.Ad);
            }
        });
        var ui = OpenMap(flow);

        DieInARun(flow, ui, score: 1);
        ui.btnNoThankClick();

        var group = ui.groupNewSong!;
        Assert.Equal(offered >= 0, group.ActiveSelf);
        if (offered >= 0)
        {
            Assert.Equal(offered, ui.idsongReward);
            Assert.Equal("Song " + offered, Text(group.Transform.GetChild(3)));
            // Child 2 is the offer's button: this sprite says a video comes first, and spPlay
            // replaces it once the song is unlocked.
            Assert.Same(ui.spViewVideo, group.Transform.GetChild(2).GetComponent<Image>()!.Sprite);
        }
    }

    [Fact]
    public void A_video_unlocks_the_offered_song_once_its_beats_are_built_and_then_the_offer_plays_it()
    {
        using var flow = LaterLaunch("fill", songs: 8, beforeStart: () => PlayerPrefsController.setTypeMusic(4, TypeSong.Ad));
        var ui = OpenMap(flow);
        // Without beats the song can't be unlocked right after the video, which holds the game in
        // the Unlocking state that is checked next.
        flow.Catalogue.songs[4].s_TimeBeat = "";
        DieInARun(flow, ui, score: 1);
        ui.btnNoThankClick();

        ui.btnViewVideoClick();
        flow.Host.Run(600, () => ui.Unlocking);
        Assert.True(ui.panelLoaddingReward!.ActiveSelf);
        Assert.Equal(TypeSong.Ad, PlayerPrefsController.getTypeMusic(4));

        // the beat map loader finishes
        SampleReadContents.instance!.stBeat = "0.5#1#1.5";
        // The test has just put the loader's result in place itself; 1.1 s give the waiting unlock
        // time to notice it, copy the beats to the catalogue and open the song.
        flow.Host.RunSeconds(1.1f);
        Assert.False(ui.Unlocking);
        Assert.False(ui.panelLoaddingReward.ActiveSelf);
        Assert.Equal(TypeSong.Default, PlayerPrefsController.getTypeMusic(4));
        Assert.Equal("0.5#1#1.5", flow.Catalogue.songs[4].s_TimeBeat);
        Assert.Same(ui.spPlay, ui.groupNewSong!.Transform.GetChild(2).GetComponent<Image>()!.Sprite);

        // The same handler as for the video: as the song is no longer locked, this press plays it.
        ui.btnViewVideoClick();
        Assert.Equal(4, PlayerPrefsController.getMusicPlay());
        Assert.Equal("Song 4", Text(ui.title!.Transform.GetChild(1))); // the start screen names the song the next run plays
        Assert.True(ui.characterSelectionUI!.ActiveSelf);
        Assert.True(ui.playBtn!.ActiveSelf);
        Assert.False(ui.gameOver!.ActiveSelf);
        Assert.Equal(4, GameManager.Instance!.idSong);
    }

    [Fact]
    public void The_offers_disc_previews_the_offered_song_once_its_music_is_made()
    {
        // Writable is static, so it is put back in the finally block, or later tests would look
        // for their music in a deleted folder.
        string writable = Folders.Writable;
        var cold = Directory.CreateTempSubdirectory("tumbleton-cold-music-");
        try
        {
            using var flow = LaterLaunch(beforeStart: () =>
            {
                // Set inside the callback so that it holds before the fixture starts the game.
                Folders.Writable = cold.FullName; // nothing rendered yet
                PlayerPrefsController.setTypeMusic(2, TypeSong.Ad);
            });
            var offered = flow.Catalogue.songs[2];
            offered.name_bin = "song02"; // a shipped song, whose music this machine renders
            offered.audio = new SongAudio("song02.wav");
            var ui = OpenMap(flow);
            DieInARun(flow, ui, score: 1);
            ui.btnNoThankClick();
            Assert.Equal(2, ui.idsongReward);
            var music = SoundManager.Instance!.bgmSource!;

            ui.btnPlayMusicClick();
            Assert.True(ui.groupNewSong!.Transform.GetChild(1).GetComponent<AutoRound>()!.isRound);
            // The press has asked for this song already, and asking again returns the same job, so
            // the test can follow the render the game waits for.
            var job = SongMusicCache.Request(offered);
            for (int frame = 0; frame < 600 && !job.IsDone; frame++)
            {
                Assert.Null(offered.audio.Clip); // nothing to play before the music is made
                flow.Host.Step();
                // A render takes real time, not game time. Each frame waits up to 100 ms for it,
                // so 600 frames allow about a minute.
                job.Wait(TimeSpan.FromMilliseconds(100));
            }

            // The job may have ended after the last frame was run; one more frame lets the scene
            // pick up the clip and play it.
            flow.Host.Step();
            Assert.NotNull(job.Clip);
            Assert.Same(job.Clip, music.Clip);
            Assert.True(music.IsPlaying);
            Assert.Contains(flow.Events, e => e.Name == "button_click" && e.Parameter == "btnPlayMusicClick_idsong_2");
        }
        finally
        {
            Folders.Writable = writable;
            cold.Delete(true);
        }
    }

    [Fact]
    public void A_song_whose_beats_are_not_built_yet_holds_the_play_button_behind_the_waiting_panel_until_its_run_has_them()
    {
        // song 4 was unlocked behind the offer's back (the console does that): its beats come from its content file
        using var flow = LaterLaunch("fill", songs: 8, beforeStart: () => PlayerPrefsController.setTypeMusic(4, TypeSong.Ad));
        var offered = flow.Catalogue.songs[4];
        offered.s_TimeBeat = "";
        offered.name_bin = "song05";
        var ui = OpenMap(flow);
        DieInARun(flow, ui, score: 1);
        ui.btnNoThankClick();
        Assert.Equal(4, ui.idsongReward);
        // Unlocked by hand only after the offer was made: the offer needs a locked song, while the
        // press below must take the path that plays it without a video.
        PlayerPrefsController.setTypeMusic(4, TypeSong.Default);

        ui.btnViewVideoClick();
        Assert.True(ui.characterSelectionUI!.ActiveSelf);
        Assert.False(ui.playBtn!.ActiveSelf);
        Assert.True(ui.panelLoaddingReward!.ActiveSelf);
        Assert.Empty(GameManager.Instance!.timesBit); // the scene was cleaned before the beats were there

        for (int frame = 0; frame < 600 && !ui.playBtn.ActiveSelf; frame++)
        {
            flow.Run.Step();
            Thread.Yield(); // the content file is read in the background
        }

        Assert.True(ui.playBtn.ActiveSelf);
        Assert.False(ui.panelLoaddingReward.ActiveSelf);
        var gm = GameManager.Instance!;
        Assert.Equal(4, gm.idSong);
        Assert.NotEmpty(gm.timesBit);
        // The run must use the beats that were read into the catalogue, not an empty list left
        // from the time the scene was cleaned.
        Assert.Equal(BeatText.Parse(offered.s_TimeBeat), gm.timesBit);
        ui.playBtn.GetComponent<TabPlayGame>()!.OnTap();
        Assert.Equal(GameState.Playing, gm.GameState);
    }

    [Fact]
    public void A_song_that_cannot_be_played_in_the_map_says_why_and_goes_back_to_the_list()
    {
        using var flow = LaterLaunch("fill", songs: 8, beforeStart: () => PlayerPrefsController.setTypeMusic(4, TypeSong.Ad));
        flow.Catalogue.songs[4].s_TimeBeat = ""; // and its content file song4.bin is not there
        var ui = OpenMap(flow);
        DieInARun(flow, ui, score: 1);
        ui.btnNoThankClick();
        PlayerPrefsController.setTypeMusic(4, TypeSong.Default);

        ui.btnViewVideoClick();
        var setup = EngineObject.FindObjectOfType<SongSetup>() ?? throw new Xunit.Sdk.XunitException("no song setup");
        // The missing file is found in the background, so the loop runs frames until the setup
        // reports a failure, 600 at most.
        for (int frame = 0; frame < 600 && setup.Failure is null; frame++)
        {
            flow.Run.Step();
            Thread.Yield();
        }

        Assert.Equal("\"Song 4\" can't be played: the content file song4.bin is missing", setup.Failure);
        // The play button stays hidden and the waiting panel goes away, which leaves the Back
        // button as the way out.
        Assert.False(ui.playBtn!.ActiveSelf);
        Assert.False(ui.panelLoaddingReward!.ActiveSelf);
        // Single fails on a second button named Back as well as on none.
        var back = EngineObject.FindObjectsOfType<Button>().Single(b => b.SceneObject.Name == "Back");
        Assert.Equal("Back to the song list", back.GetComponentInChildren<Text>()!.Content);

        back.OnClick.Invoke();
        flow.Host.Run(3);
        Assert.Equal(ListSongController.BuildIndex, flow.ActiveBuildIndex);
    }

    [Fact]
    public void Liking_on_the_game_over_toggles_the_songs_like_and_its_heart()
    {
        using var flow = LaterLaunch();
        var ui = OpenMap(flow);
        DieInARun(flow, ui, score: 1);
        ui.btnNoThankClick();
        Assert.Same(ui.spNoLike, ui.imgLike!.Sprite);

        ui.btnLikeClick();
        // The like is stored under "Like" and the song's id, here 0, as 1 or 0; the heart's sprite
        // follows it at each press.
        Assert.Equal(1, Prefs.GetInt("Like0"));
        Assert.Same(ui.spLike, ui.imgLike.Sprite);

        ui.btnLikeClick();
        Assert.Equal(0, Prefs.GetInt("Like0"));
        Assert.Same(ui.spNoLike, ui.imgLike.Sprite);
    }

    /// <summary>
    /// The flags are children 0 and 1 at the start, then at the continue. Galaxy swaps from the
    /// first child to the second, while City leaves both on.
    /// </summary>
    [Theory]
    [InlineData("galaxy", true, false, false, true)]
    [InlineData("city", true, true, true, true)]
    public void The_ground_shows_child_0_to_start_and_child_1_to_continue_on_the_galaxy_map_only(string map, bool start0, bool start1, bool continue0, bool continue1)
    {
        using var flow = LaterLaunch(map: map);
        var ui = OpenMap(flow);
        if (ui.ground is null)
        {
            // the City map has no such ground; one given to it is left as it is
            var ground = new SceneObject("Ground");
            new SceneObject("A", ground.Transform);
            new SceneObject("B", ground.Transform);
            ui.ground = ground;
            // The map's own start ran while ground was still null, so the start screen is shown
            // again to let it meet the new object.
            ui.ShowStartUI();
        }

        var children = ui.ground.Transform;
        Assert.Equal((start0, start1), (children.GetChild(0).SceneObject.ActiveSelf, children.GetChild(1).SceneObject.ActiveSelf));

        ui.ShowStartContinue();
        Assert.Equal((continue0, continue1), (children.GetChild(0).SceneObject.ActiveSelf, children.GetChild(1).SceneObject.ActiveSelf));
    }

    [Fact]
    public void The_home_button_opens_the_song_list()
    {
        using var flow = LaterLaunch();
        var ui = OpenMap(flow);
        DieInARun(flow, ui, score: 1);
        ui.btnNoThankClick();

        ui.btnHomeClick();
        // The new scene isn't active right after the press; a few frames let the load finish.
        flow.Host.Run(3);

        Assert.Equal(ListSongController.BuildIndex, flow.ActiveBuildIndex);
    }

    /// <summary>
    /// The callback runs after the launch has been marked as a later one, so the preferences it
    /// sets are kept. The songs argument sets the size of the catalogue, one beat text each, so a
    /// test that locks song 7 has to ask for 8.
    /// </summary>
    private static SceneFlowFixture LaterLaunch(string? ads = null, int songs = 7, Action? beforeStart = null, string map = "city") =>
        new(
            () =>
            {
                SceneFlowFixture.LaterLaunch();
                beforeStart?.Invoke();
            },
            new GameOptions { Song = 0, Map = map, Ads = ads },
            beats: Enumerable.Repeat(Beats, songs).ToArray());

    // the map the loading scene opens, on its first frame
    private static UIManager OpenMap(SceneFlowFixture flow)
    {
        Assert.True(flow.Run.WaitForSong(), flow.Run.Failure);
        // Waits up to 300 frames for both conditions, since the map scene can be active before its
        // screens exist. Build indices from City upwards count as maps.
        flow.Host.Run(60 * 5, () => flow.ActiveBuildIndex >= MapBuildIndex.City && UIManager.Instance is not null);
        return UIManager.Instance ?? throw new Xunit.Sdk.XunitException("no screens in scene " + flow.ActiveBuildIndex);
    }

    private static GameManager StartRun(SceneFlowFixture flow, UIManager ui)
    {
        // 150 frames are 2.5 s at 60 a second, enough to outlast the 2 s for which a first launch
        // holds the button.
        flow.Host.Run(150, () => ui.playBtn!.ActiveSelf);
        ui.playBtn!.GetComponent<TabPlayGame>()!.OnTap();
        var gm = GameManager.Instance!;
        Assert.Equal(GameState.Playing, gm.GameState);
        flow.Host.Run(3);
        return gm;
    }

    // a run that scores and dies; returns once the continue offer is open
    private static GameManager DieInARun(SceneFlowFixture flow, UIManager ui, int score)
    {
        var gm = StartRun(flow, ui);
        // Set before the death, because the offer shows this score and the best score is saved
        // from it.
        ScoreManager.Instance!.Score = score;
        // Die is called on a controller made here, not on the one in the scene; what it does to
        // the run is seen in GameManager's state.
        new PlayerController().Die();
        flow.Host.Run(200, () => gm.GameState == GameState.PreGameOver);
        Assert.Equal(GameState.PreGameOver, gm.GameState);
        Assert.True(ui.preGameOver!.ActiveSelf);
        return gm;
    }

    private static string Label(UIManager ui) => Text(ui.playBtn!.Transform.GetChild(0));

    /// <summary>
    /// Throws with the object's name when the text is missing, so a child index that no longer fits
    /// is easy to find.
    /// </summary>
    private static string Text(Transform t) => t.GetComponent<Text>()?.Content ?? throw new Xunit.Sdk.XunitException(t.SceneObject.Name + " has no text");
}
