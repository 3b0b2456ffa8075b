/*
 * Plays a short fixture song on the map scenes with an autoplay bot and checks the outcome, score,
 * events, log lines and repeatability. Most tests go through Play, which makes a host, starts the
 * run, lets the caller adjust the bot once the map is open, and steps to the result. Tests that
 * watch a moment inside the run, or need the exit code, call HeadlessRun themselves. Events and
 * logs are caught with static handlers, added before the run and removed in a finally block so
 * they do not hear later tests.
 */
using Tumbleton.Autoplay;
using Tumbleton.Boot;
using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Game.Tests.Support;
using Tumbleton.Gameplay;
using Tumbleton.Platform;
using Corvane.Services;

namespace Tumbleton.Game.Tests.boot;

/// <summary>Whole headless runs of a map scene driven by the autoplay bot, on a short fixture song.</summary>
[Trait("Speed", "Slow")]
public sealed class HeadlessRunTests : IDisposable
{
    // a 15 s song: a level every second, with one 1.5 s pause, as the shipped charts have
    private const string ShortBeats = "1.2#2.2#3.2#4.2#5.2#6.2#7.2#8.7#9.7#10.7#11.7#12.7#13.7#14.7";
    /// <summary>
    /// 2400 frames, or 40 s, which leaves room after the 15 s song for loading, a continue and the
    /// ending.
    /// </summary>
    private const int FrameLimit = 60 * 40;

    private readonly string folder = Directory.CreateTempSubdirectory("tumbleton-run-tests-").FullName;

    public void Dispose()
    {
        GameProcess.Reset();
        Time.FixedDeltaTime = Time.DefaultFixedDeltaTime;
        Directory.Delete(folder, true);
    }

    [Theory]
    [InlineData("city")]
    [InlineData("galaxy")]
    public void The_bot_wins_a_short_song(string map)
    {
        var result = Play(map, seed: 7, configure: null);

        Assert.Equal("victory", result.Outcome);
        Assert.Equal(0, result.Deaths);
        // one point per level passed: the first level and every scheduled one above it
        var beats = ShortBeats.Split('#').Select(b => float.Parse(b, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // The expected score is worked out from the beats with the map's own beat distance, so
        // editing ShortBeats changes it without a number to update here.
        var schedule = new BeatSchedule(beats, BeatSchedule.MapBeatDistance, BeatSchedule.CutOff(beats, BeatSchedule.MapBeatDistance));
        Assert.Equal(1 + schedule.ClosingBeats(0, 0).Count, result.Score);
    }

    [Fact]
    public void The_victory_ending_keeps_the_jelly_in_the_shot()
    {
        var host = NewHost(seed: 7);
        var run = HeadlessRun.Start(host, new GameOptions { Autoplay = true, Song = 1, Map = "city" }, Catalogue());
        Assert.True(run.WaitForSong(), run.Failure);
        // The state is tested before a step, so the loop stops on the frame victory begins and the
        // ending below is followed from its start.
        for (int frame = 0; frame < FrameLimit && GameManager.Instance?.GameState != GameState.GameVictory && run.Step(); frame++)
        {
        }

        Assert.Equal(GameState.GameVictory, GameManager.Instance?.GameState);
        // the ending lasts 4 s with the camera standing where it was: the jelly must still stand in its view
        var jelly = GameManager.Instance!.playerController!.Transform;
        var camera = Camera.Main!.Transform;
        // 234 frames, or 3.9 s: six short of the full 4 s, so that Step is still expected to
        // return true throughout.
        for (int frame = 0; frame < 4 * 60 - 6; frame++)
        {
            Assert.True(run.Step(), "the run ended during its ending");
            // Taking the offset off the camera's height gives the height the shot is centred on.
            // With a camera at 110 and an offset of 10 the centre is 100, so a jelly at 130 is 30
            // away and passes.
            float height = jelly.Position.Y - (camera.Position.Y - Assets.Tuning.CameraOffset.Y);
            Assert.True(MathF.Abs(height) < 40f, $"{frame / 60f:F2} s into the ending the jelly is {height:F0} units from the shot's centre");
        }
    }

    [Fact]
    public void The_same_seed_plays_the_same_run()
    {
        var first = Play("city", seed: 3, configure: null);
        var second = Play("city", seed: 3, configure: null);

        // The results are compared as whole values, so a difference in frames, score or deaths
        // would fail as well as one in outcome.
        Assert.Equal(first, second);
    }

    // droplets, splats, coin bursts and levels come out of pools: the run must not tell them from new copies
    [Fact]
    public void Pooled_clones_play_the_same_run_as_new_copies()
    {
        var pooled = Play("city", seed: 7, configure: null);
        // Read before the second Play, which makes a new host and with it a new current loop with
        // its own count.
        int reused = GameLoop.Current.ClonesReused;
        // The next random number shows how far the generator has moved. Equal draws after both
        // runs mean that pooling neither added nor skipped a random call, which equal results
        // alone might hide.
        int drawAfterPooled = Rand.Range(0, int.MaxValue);
        var fresh = Play("city", seed: 7, configure: null, poolClones: false);
        int drawAfterFresh = Rand.Range(0, int.MaxValue);

        // Guards against an empty comparison: without reuse in the first run, both runs would be
        // made of new copies.
        Assert.True(reused > 10, "only " + reused + " clones were reused");
        Assert.Equal(0, GameLoop.Current.ClonesReused);
        Assert.Equal(fresh, pooled);
        Assert.Equal(drawAfterFresh, drawAfterPooled);
    }

    [Fact]
    public void A_jelly_that_never_jumps_is_caught_by_the_water()
    {
        // No lead reaches float.MaxValue, so the bot never finds a moment to tap.
        var result = Play("city", seed: 7, configure: bot => bot.minLead = float.MaxValue);

        Assert.Equal("gameover", result.Outcome);
        Assert.Equal(1, result.Deaths);
        Assert.Equal(1, result.Score); // only the first level, which closes under the resting jelly
    }

    [Theory]
    [InlineData("abc", "beat map is damaged")]
    [InlineData("1#x#3", "beat map is damaged")]
    public void A_song_whose_beats_cannot_be_read_ends_the_run_at_once_with_the_reason(string beats, string reason)
    {
        var host = NewHost(seed: 7);
        var output = new StringWriter();
        var catalogue = Catalogue();
        // Only the song to be played is damaged. In \"1#x#3\" a single bad entry between good ones
        // is enough to refuse the whole beat map.
        catalogue.songs[1].s_TimeBeat = beats;
        var errors = new List<string>();
        void Collect(LogLevel level, string line)
        {
            if (level == LogLevel.Error)
            {
                errors.Add(line);
            }
        }

        Log.LineWritten += Collect;
        int code;
        try
        {
            // Run is used instead of Play because the exit code and the printed output are what is
            // checked, and Play would fail on a missing result.
            code = HeadlessRun.Run(host, new GameOptions { Autoplay = true, Song = 1 }, FrameLimit, output, catalogue);
        }
        finally
        {
            Log.LineWritten -= Collect;
        }

        // A run that could not start gives code 1 and prints no result line; the reason goes to
        // the error log only.
        Assert.Equal(1, code);
        Assert.Equal("", output.ToString());
        Assert.True(host.Loop.Scenes.ActiveScene.BuildIndex < 2, "no map was opened");
        Assert.Contains(errors, e => e.Contains("\"Short\" can't be played", StringComparison.Ordinal) && e.Contains(reason, StringComparison.Ordinal));
        Assert.True(Time.FrameCount < 10, "ended at once, after " + Time.FrameCount + " frames");
    }

    /// <summary>
    /// Each row pairs an ad network answer with the outcome, one event and one log line it must
    /// leave. Fill, CloseEarly and Slow let the run go on to victory; NoFill and FailShow end it at
    /// the first death.
    /// </summary>
    [Theory]
    [InlineData(AdNetworkMode.Fill, "victory", "videoads_finish", "Ads - on reward video watched IronSource")]
    [InlineData(AdNetworkMode.CloseEarly, "victory", "videoads_show", "Ads - OnRewardVideoClosed")]
    [InlineData(AdNetworkMode.Slow, "victory", "fullads_finish", "Ads - Loading rewarded video time out True")]
    [InlineData(AdNetworkMode.NoFill, "gameover", "videoads_fail_load", "Ads - Cannot open rewarded video from IronSource")]
    [InlineData(AdNetworkMode.FailShow, "gameover", "videoads_fail_load", "Ads - IronSource rewarded video failed, code :  520, description : Show Fail - the stand-in was told to fail")]
    public void A_run_that_dies_asks_for_the_continue_video_and_goes_on_or_ends_as_the_ad_network_answers(AdNetworkMode mode, string outcome, string adEvent, string logLine)
    {
        var lines = new List<string>();
        void Lines(LogLevel level, string line) => lines.Add(line);
        var events = new List<(string Name, IReadOnlyList<KeyValuePair<string, object?>> Params)>();
        void Collect(JsonLineFile file, string kind, string name, IReadOnlyList<KeyValuePair<string, object?>> parameters)
        {
            // Events are taken from one file only, so the same event written to another does not
            // upset the song_start count below.
            if (file == PlatformFiles.Engine)
            {
                events.Add((name, parameters));
            }
        }

        JsonLineFile.LineWritten += Collect;
        Log.LineWritten += Lines;
        RunResult result;
        try
        {
            // the bot lets the jelly drown once, takes the offer, and plays properly from then on
            result = Play("city", seed: 7, configure: bot =>
            {
                // The unreachable lead makes the jelly drown; the death handler then lowers it to
                // 0.25, so the bot taps again after the continue.
                bot.minLead = float.MaxValue;
                bot.continueWithVideo = true;
                PlayerController.PlayerDied += () => bot.minLead = 0.25f;
            }, ads: mode);
        }
        finally
        {
            JsonLineFile.LineWritten -= Collect;
            Log.LineWritten -= Lines;
        }

        Assert.Equal(outcome, result.Outcome);
        Assert.Contains(logLine, lines);
        // The reward line must be there for Fill and Slow and absent for the others, so CloseEarly
        // wins here without one.
        Assert.Equal(mode is AdNetworkMode.Fill or AdNetworkMode.Slow, lines.Contains("Ads - IronSource rewarded video rewarded: amount = 1 name = Virtual Item"));
        Assert.Equal(1, result.Deaths);
        var names = events.Select(e => e.Name).ToList();
        Assert.Contains(adEvent, names);
        // IndexOf finds the first of each name. A video that was never asked for gives -1, which
        // fails this check too.
        Assert.True(names.IndexOf("videoads_enter") > names.IndexOf("song_start"), "the video was asked for during the run");
        Assert.Equal(outcome == "victory" ? 2 : 1, names.Count(n => n == "song_start")); // a continue starts the song again
        if (mode == AdNetworkMode.Slow)
        {
            // the video opened too late: the interstitial that stood in for it paid for the continue
            Assert.Contains(events, e => e.Name == "fullads_request_fail" && e.Params.Any(p => p.Key == "Error" && Equals(p.Value, "Time out")));
            Assert.Contains(events, e => e.Name == "fullads_show" && e.Params.Any(p => p.Key == "ClickType" && Equals(p.Value, "NoRewardCallIntertitial")));
        }
    }

    [Fact]
    public void A_victory_is_reported_after_the_game_over_that_ends_its_ending_with_both_song_ends()
    {
        // Holds the number of parameters of each song_end event, which is enough to tell the two
        // kinds apart and to keep their order.
        var ends = new List<int>();
        void Collect(JsonLineFile file, string kind, string name, IReadOnlyList<KeyValuePair<string, object?>> parameters)
        {
            if (file == PlatformFiles.App && name == "song_end")
            {
                ends.Add(parameters.Count);
            }
        }

        var host = NewHost(seed: 7);
        var run = HeadlessRun.Start(host, new GameOptions { Autoplay = true, Song = 1, Map = "city" }, Catalogue());
        PlatformFiles.Root = folder;
        Assert.True(run.WaitForSong());
        // Checked before the handlers are added, so a missing event later cannot be put down to
        // analytics that were still starting.
        Assert.True(FirebaseManager.IsFirebaseAnalyticInitSuccess, "the back end is ready before the run");
        JsonLineFile.LineWritten += Collect;
        float? victoryAt = null;
        // Other states assign null while nothing is stored, and once the time of victory is set,
        // ??= leaves it alone, so the closing game over does not overwrite it.
        void OnState(GameState now, GameState before) => victoryAt ??= now == GameState.GameVictory ? Time.TimeSinceStart : null;
        GameManager.GameStateChanged += OnState;
        try
        {
            for (int frame = 0; frame < FrameLimit && run.Step(); frame++)
            {
            }
        }
        finally
        {
            JsonLineFile.LineWritten -= Collect;
            GameManager.GameStateChanged -= OnState;
        }

        Assert.NotNull(victoryAt);
        Assert.Equal("victory", run.Result!.Outcome);
        // The run stops at the end of the ending, so the time since victory is its length: about 4
        // s, with a few frames of slack.
        Assert.InRange(Time.TimeSinceStart - victoryAt!.Value, 3.9f, 4.2f);
        // The event with three parameters must come first and the one with eight second, with no
        // third.
        Assert.Equal([3, 8], ends);
    }

    /// <summary>
    /// With keepPrefs the static store of the previous run stays in use, so it only makes sense
    /// after an earlier call in the same test.
    /// </summary>
    private HeadlessHost NewHost(int seed, bool keepPrefs = false)
    {
        var host = new HeadlessHost(1f / 60f, seed);
        Folders.Assets = ShippedContent.Folder; // the shipped service settings and stand-in behaviour
        if (keepPrefs)
        {
            return host;
        }

        // A new file name on every call gives two runs in one test the same empty start, which the
        // comparisons of equal seeds depend on.
        Prefs.Store = new PrefsStore(Path.Combine(folder, "prefs-" + Guid.NewGuid().ToString("N") + ".json")) { AutoSaveDelay = double.MaxValue };
        return host;
    }

    /// <summary>
    /// The runs in these tests play index 1. A new catalogue is built per call, so damaging a song
    /// in one test does not reach another.
    /// </summary>
    private static DataSong Catalogue() => new()
    {
        songs =
        [
            new Song { id = 0, s_Name = "Zero", s_TimeBeat = "1#2#3#4#5#6#7#8#9#10", audio = new SongAudio("missing0.wav") },
            new Song { id = 1, s_Name = "Short", s_TimeBeat = ShortBeats, audio = new SongAudio("missing1.wav") },
        ],
    };

    // offsets in ms: on the beat and up to a quarter of a second either side win, so does a spread of 60 ms about a
    // tenth early or late; 0.4 s late the floor shuts before the jelly is through, 0.4 s early it has fallen back
    [Theory]
    [InlineData(0, 0, "victory")]
    [InlineData(-250, 0, "victory")]
    [InlineData(250, 0, "victory")]
    [InlineData(-100, 60, "victory")]
    [InlineData(100, 60, "victory")]
    [InlineData(400, 0, "gameover")]
    [InlineData(-400, 0, "gameover")]
    public void The_beat_bot_wins_by_tapping_on_the_beat_and_loses_far_from_it(double offset, double jitter, string outcome)
    {
        // Play overwrites only the autoplay, song, map and ads options, so the bot kind, offset
        // and jitter given here pass through.
        var result = Play("city", seed: 7, configure: null, new GameOptions { Bot = BotKind.Beat, BotOffsetMs = offset, BotJitterMs = jitter, Seed = 7 });

        Assert.Equal(outcome, result.Outcome);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_random_bot_taps_at_the_beat_rate_and_dies_early(int seed)
    {
        // The limit below is 1020 frames, or 17 s; without the 4 s spent around the offer, the bot
        // must die within about 13 s of play.
        var result = Play("galaxy", seed, configure: null, new GameOptions { Bot = BotKind.Random, Seed = seed });

        Assert.Equal("gameover", result.Outcome);
        // the run's frames take in the 2 s before the offer and the 2 s before its decline button shows
        Assert.True(result.Frames < 60 * 17, "lived " + result.Frames + " frames");
    }

    [Fact]
    public void The_first_run_hint_goes_once_a_few_floors_are_landed_and_never_comes_back()
    {
        var events = new List<string>();
        // A set, because the probe reads the hint every frame and only the different texts matter.
        var hints = new HashSet<string>();
        // Runs as Play's configure step, when the map is open and the HUD exists. The probe sits
        // on the bot's object, so it is updated along with the run.
        void Watch(AutoplayBot bot)
        {
            var hud = UIManager.Instance!;
            bot.SceneObject.AddComponent<Probe>().Read = () => hints.Add(hud.Hint);
        }

        void Collect(JsonLineFile file, string kind, string name, IReadOnlyList<KeyValuePair<string, object?>> parameters)
        {
            if (file == PlatformFiles.Engine)
            {
                events.Add(name);
            }
        }

        JsonLineFile.LineWritten += Collect;
        try
        {
            var first = Play("city", seed: 7, Watch);
            Assert.Equal("victory", first.Outcome);
            Assert.Contains("tap on the beat", hints);
            Assert.Equal(["tutorial_start", "tutorial_finish"], events.Where(e => e.StartsWith("tutorial_", StringComparison.Ordinal)));
            Assert.Equal(1, Prefs.GetInt(UIManager.HintDoneKey));

            // the same player's next run: no hint, no tutorial events
            events.Clear();
            // Both collections are emptied, so what they hold afterwards comes from the second run
            // alone.
            hints.Clear();
            Play("city", seed: 7, Watch, keepPrefs: true);
            Assert.DoesNotContain("tap on the beat", hints);
            Assert.DoesNotContain(events, e => e.StartsWith("tutorial_", StringComparison.Ordinal));
        }
        finally
        {
            JsonLineFile.LineWritten -= Collect;
        }
    }

    /// <summary>
    /// Lets a test run a piece of code once per frame from inside the game loop, where stepping is
    /// hidden in Play.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public Action? Read;

        /// <summary>
        /// Read is set only after the component has been added, so an update before that does
        /// nothing.
        /// </summary>
        protected override void Update() => Read?.Invoke();
    }

    /// <summary>
    /// Plays one run to its end and returns its result. The order matters: the host comes first
    /// because the loop and folder settings apply to the current one, and configure waits until the
    /// map holds a bot. A run that logs errors fails here even if its outcome would have been
    /// right.
    /// </summary>
    private RunResult Play(string map, int seed, Action<AutoplayBot>? configure, GameOptions? bot = null, bool keepPrefs = false, AdNetworkMode? ads = null, bool poolClones = true)
    {
        var host = NewHost(seed, keepPrefs);
        // The enum value is used as an index, so ModeNames must keep the order of AdNetworkMode.
        // Null leaves the ads option unset.
        string? mode = ads is { } m ? AdNetworkSettings.ModeNames[(int)m] : null;
        var options = (bot ?? new GameOptions()) with { Autoplay = true, Song = 1, Map = map, Ads = mode };
        var run = HeadlessRun.Start(host, options, Catalogue());
        // Set on the loop NewHost has just made, before the song is waited for, so it already
        // holds when the map's clones are made.
        GameLoop.Current.PoolClones = poolClones;
        PlatformFiles.Root = folder; // the stand-ins' records stay in the test's folder
        Assert.True(run.WaitForSong(), run.Failure);
        host.Step(); // the map scene opens at the end of the frame that asked for it
        if (configure is not null)
        {
            configure(EngineObject.FindObjectOfType<AutoplayBot>() ?? throw new Xunit.Sdk.XunitException("no bot in the map"));
        }

        // Stops when the run is over or after 2400 frames; in the second case Result is still null
        // and the exception below reports where the run was stuck.
        for (int frame = 0; frame < FrameLimit && run.Step(); frame++)
        {
        }

        Assert.Equal(0, host.Loop.ErrorCount);
        return run.Result ?? throw new Xunit.Sdk.XunitException("the run did not end within " + FrameLimit + " frames: " + GameManager.Instance?.GameState + " video asked " + UIManager.Instance?.viewVideoContineu + " ads " + AdNetworkSdk.Showing.Count + " t " + Time.TimeSinceStart);
    }
}
