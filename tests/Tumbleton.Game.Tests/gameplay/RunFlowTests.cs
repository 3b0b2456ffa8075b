/*
 * Drives the run controller through death, resume offer, continue, victory and the end of a run,
 * and checks what each step leaves behind. Each test builds a GameWorld, lets Scene set up the
 * controller over a song catalogue, then either calls the controller directly or plays music
 * frames until the beat schedule acts. Results are read from the controller and from shared state
 * such as Utilities, PlayerPrefsController and ScoreManager.Instance. A continue has a fixed
 * order: PreGameOver saves the resume point, ContinueGame restores it, and _StartContinueGame
 * returns the state to Playing.
 */
using Corvane.Services;
using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Game.Tests.Support;
using Tumbleton.Gameplay;

namespace Tumbleton.Game.Tests.gameplay;

public class RunFlowTests
{
    /// <summary>
    /// One beat per second, so the beat at index i lies at i + 1 seconds: index 3 is at 4 s.
    /// </summary>
    private const string TenBeats = "1#2#3#4#5#6#7#8#9#10";

    /// <summary>
    /// The thresholds are the time of beat k and twice that time, so 4 s earns one star and 8 s
    /// two. The run's own rank and the stored one are checked apart, because the stored rank is the
    /// higher of the two: 4 s with 2 stored gives a run rank of 1 and leaves 2 stored.
    /// </summary>
    [Theory]
    [InlineData(3.9f, 0, 0, 0)]
    [InlineData(4f, 0, 1, 1)] // k = 10 / 3 = 3: the beat at 4 s
    [InlineData(7.9f, 0, 1, 1)]
    [InlineData(8f, 0, 2, 2)] // twice the time of beat 3, not the beat at two thirds (7 s)
    [InlineData(7f, 0, 1, 1)]
    [InlineData(8f, 1, 2, 2)]
    [InlineData(4f, 2, 1, 2)] // a stored 2 is never lowered
    [InlineData(8f, 3, 2, 3)]
    public void A_death_earns_stars_by_the_beat_at_a_third_and_never_lowers_the_stored_rank(
        float playtime, int storedBefore, int runRank, int storedAfter)
    {
        using var world = new GameWorld();
        // Without a songIndex the scene selects song 1, the second catalogue entry, which is why
        // the rank is stored and read under 1.
        var gm = world.Scene(GameWorld.Catalogue("1", TenBeats), 1.0f);
        PlayerPrefsController.setRankMusic(1, storedBefore);
        // The music is only positioned, no frame is played, so the rank depends on this time
        // alone.
        world.SetMusic(playtime);
        gm.PreGameOver();
        Assert.Equal(runRank, Utilities.rankMusic);
        Assert.Equal(storedAfter, PlayerPrefsController.getRankMusic(1));
        Assert.Equal(playtime, gm.playtime);
        Assert.Equal(GameState.PreGameOver, gm.GameState);
    }

    /// <summary>
    /// The saved index is the reference minus 2 and may be negative; only the restore raises it to
    /// 0. Reference 6 saves index 4, whose beat is at 2.5 s. Index 0 resumes at 0 s, not at the 0.5
    /// s of beat 0.
    /// </summary>
    [Theory]
    [InlineData(1, -1, 0, 0f)]
    [InlineData(2, 0, 0, 0f)]
    [InlineData(3, 1, 1, 1f)] // the music resumes at beat 1
    [InlineData(6, 4, 4, 2.5f)]
    public void The_resume_point_is_two_beats_before_the_reference_beat(int indexOld, int savedIndex, int restoredIndex, float timeSong)
    {
        using var world = new GameWorld();
        var gm = world.Scene(GameWorld.Catalogue("0", "0.5#1#1.5#2#2.5#3#3.5#4"), 1.0f);
        // The reference is set by hand, which spares playing the song up to that beat.
        gm.indexOld = indexOld;
        gm.PreGameOver();
        Assert.Equal(savedIndex, Utilities.index);
        Assert.Equal(indexOld, Utilities.indexOld);
        Assert.Equal(timeSong, Utilities.timeSong);

        // Moves the music off the resume point, so the time check below shows that ContinueGame
        // writes the position.
        world.SetMusic(3.7f);
        gm.ContinueGame();
        Assert.Equal(restoredIndex, gm.index);
        Assert.Equal(indexOld, gm.indexOld);
        Assert.Equal(Utilities.timeSong, world.Music.Time);
        // ContinueGame only prepares the run; the state stays until _StartContinueGame is called.
        Assert.Equal(GameState.PreGameOver, gm.GameState);
    }

    /// <summary>
    /// The reference is 0 for song 1 and 8 for song 0, so the saved index is -2 or 6. Neither has a
    /// beat in these lists, and the resume time falls back to 0.
    /// </summary>
    [Theory]
    [InlineData(1, "")]
    [InlineData(0, "")]
    [InlineData(0, "0.5#1#1.5")] // reference beat 8: the resume beat 6 is not in the list
    public void A_death_in_a_song_shorter_than_its_resume_point_still_opens_the_offer(int song, string beats)
    {
        using var world = new GameWorld();
        var gm = world.Scene(GameWorld.Catalogue(beats, beats), 1.0f, songIndex: song);
        // With three beats the star threshold is beat 3 / 3 = 1, at 1 s, so 0.7 s earns no star.
        world.SetMusic(0.7f);
        gm.PreGameOver();
        Assert.Equal(GameState.PreGameOver, gm.GameState);
        Assert.Equal(0, Utilities.rankMusic);
        Assert.Equal(gm.indexOld - 2, Utilities.index);
        Assert.Equal(0f, Utilities.timeSong);
        Assert.Equal(0, world.Host.Loop.ErrorCount);
    }

    /// <summary>
    /// The limit is read from Utilities.countShowAdContinue: deaths with a count of 0 to 4 open the
    /// offer, a count of 5 ends the run and resets the counter.
    /// </summary>
    [Trait("Speed", "Slow")]
    [Fact]
    public void Five_continues_are_offered_and_the_sixth_death_ends_the_run()
    {
        using var world = new GameWorld(frameTime: 0.1f);
        var gm = world.Scene(GameWorld.Catalogue("1", TenBeats), 1.0f);
        // the map's screens, with only the play button the continue prompt goes to
        var ui = new SceneObject("UIManager").AddComponent<UIManager>();
        var play = new SceneObject("PlayButton");
        var label = new SceneObject("Label", play.Transform).AddComponent<Text>();
        var tab = play.AddComponent<TabPlayGame>();
        ui.playBtn = play;
        world.Host.Step();
        var states = new List<GameState>();
        // Records each new state in order, so that the end of the test can tell a skipped offer
        // from one that was opened and closed.
        GameManager.GameStateChanged += (now, _) => states.Add(now);
        gm.StartGame();
        for (int continues = 0; continues < 5; continues++)
        {
            // Half a second stays short of 0.8 s, where the lead of the beat at 1 s begins. No
            // beat is examined, the reference stays 0, and each continue resumes from the start.
            world.PlayFor(0.5f, 0f);
            new PlayerController().Die();
            Assert.Equal(GameState.Prepare, gm.GameState);
            Assert.False(world.Music.IsPlaying);
            // A frame lasts 0.1 s: 19 frames make 1.9 s, and two more pass the 2 s mark.
            world.Host.Run(19);
            Assert.Equal(GameState.Prepare, gm.GameState); // the offer waits 2 s
            world.Host.Run(2);
            Assert.Equal(GameState.PreGameOver, gm.GameState);

            Utilities.countShowAdContinue++; // the offer's watched video
            // The label is emptied here and checkContinue cleared below, so each round proves that
            // ContinueGame sets them again.
            label.Content = "";
            gm.ContinueGame();
            Assert.Equal("Tap to Continue", label.Content);
            Assert.True(tab.checkContinue);
            tab.checkContinue = false;
            gm._StartContinueGame();
            Assert.Equal(GameState.Playing, gm.GameState);
        }

        world.PlayFor(0.5f, 0f);
        new PlayerController().Die();
        world.Host.Run(21);
        Assert.Equal(GameState.GameOver, gm.GameState);
        Assert.Equal(0, Utilities.countShowAdContinue);
        Assert.Equal(5, states.Count(s => s == GameState.PreGameOver));
        Assert.Equal(GameState.Prepare, states[^2]); // straight from the death to the end, no sixth offer
    }

    /// <summary>
    /// The setter compares before it raises. Prepare is already the starting state, and the second
    /// GameOver repeats the first, so one event remains, carrying the new state and then the old.
    /// </summary>
    [Fact]
    public void Setting_the_state_to_its_current_value_raises_nothing()
    {
        using var world = new GameWorld();
        var gm = world.Scene(GameWorld.Catalogue("1", "1"), 1.0f);
        var seen = new List<(GameState, GameState)>();
        GameManager.GameStateChanged += (now, before) => seen.Add((now, before));
        gm.GameState = GameState.Prepare;
        Assert.Empty(seen);
        gm.GameState = GameState.GameOver;
        gm.GameState = GameState.GameOver;
        Assert.Equal([(GameState.GameOver, GameState.Prepare)], seen);
    }

    /// <summary>
    /// StartGame must not rewind the source, since a continue relies on the position set
    /// beforehand. The song type is changed to Ad so that the "unlock" parameter is seen to come
    /// from the song's data.
    /// </summary>
    [Fact]
    public void A_run_starts_the_song_from_the_source_position_and_reports_it()
    {
        using var world = new GameWorld();
        var data = GameWorld.Catalogue("1", "1#2");
        data.songs[1].typeSong = TypeSong.Ad;
        var gm = world.Scene(data, 1.0f);
        world.SetMusic(2.5f); // a continue's resume point, set while the music stands
        gm.StartGame();
        Assert.True(world.Music.IsPlaying);
        Assert.Equal(SoundManager.PlayingState.Playing, SoundManager.Instance!.musicState);
        Assert.Same(data.songs[1].audio.Clip, world.Music.Clip);
        Assert.True(world.Music.Loop);
        // A range, because the source is already running.
        Assert.InRange(world.Music.Time, 2.5f, 2.51f);
        Assert.Equal(8f, gm.waterSpeed);
        Assert.Equal([new ParamEvent("name", "Song 1"), new ParamEvent("level", 1), new ParamEvent("unlock", TypeSong.Ad)], world.LastEvent("song_start"));

        world.PlayFor(3.1f, 0f);
        Assert.Equal(17f, gm.waterSpeed); // 3 s of slow water
    }

    /// <summary>
    /// The last beat is at 1 s, so 1.2 s of play reaches the victory, which sends the short form of
    /// the event. GameOver then sends the long form.
    /// </summary>
    [Fact]
    public void A_victory_reports_song_end_twice_once_from_the_victory_and_once_from_the_end()
    {
        using var world = new GameWorld();
        var gm = world.Scene(GameWorld.Catalogue("1", "0.5#1"), 1.0f);
        gm.StartGame();
        world.PlayFor(1.2f, 0f);
        Assert.Equal(GameState.GameVictory, gm.GameState);
        // Set after the victory, so the 7 in the second event shows that the score is read when
        // GameOver runs.
        ScoreManager.Instance!.Score = 7;
        gm.GameOver();

        var ends = world.Events.Where(e => e.Name == "song_end").Select(e => e.Params).ToList();
        Assert.Equal(2, ends.Count);
        Assert.Equal([new ParamEvent("name", "Song 1"), new ParamEvent("level", 1), new ParamEvent("unlock", TypeSong.Default)], ends[0]);
        Assert.Equal(
            [
                new ParamEvent("name", "Song 1"), new ParamEvent("level", 1), new ParamEvent("unlock", TypeSong.Default),
                new ParamEvent("progress", "%"), new ParamEvent("score", 7), new ParamEvent("currency", 1),
                new ParamEvent("challenge", "null"), new ParamEvent("obstacle", "platfrom_name"),
            ],
            ends[1]);
    }

    /// <summary>
    /// The run plays song 1 while song 2 is stored as the selection, so the beats 3, 4 and 5 can
    /// only come from a reload. The continue count and music position are made non-zero first, to
    /// make their resets visible.
    /// </summary>
    [Fact]
    public void The_end_of_a_run_rewinds_the_music_asks_for_an_ad_and_reloads_the_selected_song()
    {
        using var world = new GameWorld();
        var gm = world.Scene(GameWorld.Catalogue("0.5#1#1.5#2#2.5#3#3.5#4#4.5#5", "1#2", "3#4#5"), 1.0f);
        world.Ads.isShowBeforeFirstFS = true; // the first delay has passed
        world.Ads.NumNodeMaxDieEarly = 3; // a score of 4 is no early death
        gm.StartGame();
        world.PlayFor(0.5f, 0f);
        Utilities.countShowAdContinue = 3;
        ScoreManager.Instance!.Score = 4;
        PlayerPrefsController.setMusicPlay(2);
        world.SetMusic(1.7f);

        gm.GameOver();
        Assert.Equal(GameState.GameOver, gm.GameState);
        Assert.Equal(0f, world.Music.Time);
        Assert.False(world.Music.IsPlaying);
        Assert.Equal(0, Utilities.countShowAdContinue);
        // the pacing let the score through and asked the orchestrator for an interstitial
        Assert.Equal(1, world.Ads.countDieEarly);
        Assert.False(world.Ads.isShowDelayBetweenFS);
        Assert.Contains(world.Events, e => e.Name == "fullads_enter");
        Assert.Equal(2, gm.idSong);
        Assert.Equal([3f, 4f, 5f], gm.timesBit);
        Assert.Equal(0, gm.index);
        Assert.Empty(Utilities.newLevels!);
    }

    /// <summary>
    /// Three seconds of play give the spawner's level plus those for the beats at 1.6 s and 2.7 s;
    /// the next is due at 3.6 s. The reference is then 2, so the run resumes at index 0 and time 0.
    /// </summary>
    [Fact]
    public void A_continued_run_starts_again_from_the_first_template_at_the_spawner_with_the_saved_score()
    {
        using var world = new GameWorld(frameTime: 0.05f);
        var gm = world.Scene(GameWorld.Catalogue("1", "0.5#1.6#2.7#3.8#4.9#6"), 1.0f);
        gm.StartGame();
        world.PlayFor(3f, 0f);
        Assert.Equal(3, world.Levels().Count);
        new PlayerController().Die();
        world.Host.RunSeconds(2.05f);
        Assert.Equal(GameState.PreGameOver, gm.GameState);
        Assert.Equal(2, Utilities.indexOld);
        // ContinueGame takes the score from here, which the check for 3 below confirms.
        Utilities.sore = 3;

        gm.ContinueGame();
        world.Host.Step(); // levels go at the end of the frame
        Assert.Empty(world.Levels());
        Assert.Equal(3, ScoreManager.Instance!.Score);
        Assert.Equal(0, gm.index);
        Assert.Equal(0f, world.Music.Time);

        gm._StartContinueGame();
        Assert.Equal(0f, world.Music.Time); // the source keeps the resume position
        world.PlayFor(0.6f, 0f);
        var first = Assert.Single(world.Levels());
        // The old levels are gone, so there is no anchor to stack on and the first level appears
        // at the spawner itself.
        Assert.Equal(world.Spawner!.Transform.Position, first.Transform.Position);
    }

    /// <summary>
    /// The variant is assigned by hand before setRandomMap, which makes the outcome fixed for each
    /// case.
    /// </summary>
    [Theory]
    [InlineData(GameMap.Galaxy, 0)]
    [InlineData(GameMap.Galaxy, 1)]
    [InlineData(GameMap.City, 0)]
    [InlineData(GameMap.City, 1)]
    public void The_map_variant_switches_background_water_and_level_colour_only_on_the_City_map(GameMap map, int variant)
    {
        using var world = new GameWorld();
        var gm = world.Scene(GameWorld.Catalogue("1", "1"), 1.0f);
        var bgr = new[] { new SceneObject("bgr0"), new SceneObject("bgr1") };
        var waters = new[] { new SceneObject("water0"), new SceneObject("water1") };
        var original = new SceneObject("water");
        var grey = new Color(0.5f, 0.5f, 0.5f);
        gm._gameMap = map;
        gm.bgrRandom = bgr;
        gm.waterRandom = waters;
        gm.water = original;
        // Grey differs from both City colours, so an untouched material can be told from a
        // recoloured one.
        gm.levelMaterial = new Material(grey);
        gm.rd_bg_map = variant;

        gm.setRandomMap();

        if (map == GameMap.Galaxy)
        {
            Assert.Same(original, gm.water);
            Assert.All(bgr.Concat(waters), o => Assert.True(o.ActiveSelf));
            Assert.Equal(grey, gm.levelMaterial.Color);
            return;
        }

        Assert.Same(waters[variant], gm.water);
        Assert.True(bgr[variant].ActiveSelf && waters[variant].ActiveSelf);
        // With two variants, 1 - variant is the index of the other one, which must be switched
        // off.
        Assert.False(bgr[1 - variant].ActiveSelf || waters[1 - variant].ActiveSelf);
        Assert.Equal(Color.ParseHtml(variant == 0 ? "#7809C3" : "#0023FD"), gm.levelMaterial.Color);
    }

    /// <summary>
    /// The score manager exists before the scene and is kept by it, so the scene has to clear the
    /// old 9 points itself.
    /// </summary>
    [Fact]
    public void A_fresh_map_scene_starts_its_first_run_from_score_0_with_the_stored_best()
    {
        using var world = new GameWorld();
        var score = new SceneObject("ScoreManager").AddComponent<ScoreManager>();
        world.Host.Step();
        score.AddScore(9); // a run in an earlier scene; the manager survives scene loads
        // Written after the manager's first frame, so a best of 30 shows that the new scene reads
        // the stored value again.
        Prefs.SetInt(ScoreManager.HIGHSCORE, 30);

        var gm = world.Scene(GameWorld.Catalogue("1", "5"), 1.0f);
        Assert.Same(score, ScoreManager.Instance);
        Assert.Equal(0, score.Score);
        Assert.Equal(30, score.HighScore);

        score.Score = 4;
        gm.StartGame(); // going live reloads the best and keeps the score
        Assert.Equal(4, score.Score);
    }

    /// <summary>
    /// The replacement happens while the component is being added: no frame is run before the old
    /// controller is checked as destroyed.
    /// </summary>
    [Fact]
    public void A_newer_run_controller_replaces_the_older_one()
    {
        using var world = new GameWorld();
        var data = GameWorld.Catalogue("1", "1");
        var old = world.Scene(data, 1.0f);
        var newer = new SceneObject("GameManager 2").AddComponent(new GameManager { dataSong = data, f_BeatDistance = 1f });
        Assert.True(old.IsDestroyed);
        Assert.Same(newer, GameManager.Instance);
    }
}
