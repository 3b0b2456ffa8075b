/*
 * Types console commands into a model and checks both the reply and the game state behind it:
 * coins, song progress, time, rendering, the run, saves, scenes, promotions, ads and the log view.
 * The constructor registers the commands on a new console and puts a small catalogue in the shared
 * slot, which the song and map commands work on. Most tests pair an accepted command with a
 * refused one, and then read the state again to show that the refusal changed nothing. No window
 * is needed, since frames are stepped by hand through the world's host wherever a command needs
 * time to take effect.
 */
using Corvane.CrossPromotion;
using Tumbleton.Boot;
using Tumbleton.Console;
using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Game.Tests.Support;
using Tumbleton.Gameplay;
using Tumbleton.Platform;

namespace Tumbleton.Game.Tests.console;

public sealed class ConsoleCommandsTests : IDisposable
{
    private readonly GameWorld world = new();
    private readonly ConsoleModel console = new();

    public ConsoleCommandsTests()
    {
        ConsoleCommands.RegisterAll(console);
        // Three songs, so valid numbers are 0 to 2. The tests for songs and maps rely on that
        // count.
        DataSong.Shared = GameWorld.Catalogue("1#2", "1#2#3", "1");
    }

    public void Dispose()
    {
        // The console is disposed before the world it was run against.
        console.Dispose();
        world.Dispose();
    }

    [Fact]
    public void Coins_are_added_and_set_through_the_coin_manager_which_stores_and_announces_them()
    {
        // Run before the manager is created, so the command has no balance to change and must say
        // so.
        Assert.Equal(new CommandResult(false, "coins add: no coin manager yet (open a map first)"), console.Run("coins add 5"));
        var coins = new SceneObject("CoinManager").AddComponent(new CoinManager { initialCoins = 10 });
        var heard = new List<int>();
        // Subscribed after the manager exists, so the list holds only the changes made by the
        // commands below.
        CoinManager.CoinsUpdated += heard.Add;

        Assert.Equal(new CommandResult(true, "coins: 15"), console.Run("coins add 5"));
        Assert.Equal(new CommandResult(true, "coins: 1000"), console.Run("coins set 1000"));
        // A negative amount is allowed for add, 1000 - 10 = 990, while set refuses a negative
        // balance.
        Assert.Equal(new CommandResult(true, "coins: 990"), console.Run("coins add -10"));
        Assert.False(console.Run("coins set -1").Ok);
        Assert.False(console.Run("coins add lots").Ok);

        // Three entries for five commands: the two refused ones announced nothing. The balance is
        // then read from both the component and the stored preference, which must agree.
        Assert.Equal([15, 1000, 990], heard);
        Assert.Equal(990, coins.Coins);
        Assert.Equal(990, Prefs.GetInt(CoinManager.PPK_COINS));
    }

    [Fact]
    public void Songs_are_unlocked_one_or_all_and_given_stars_in_the_progress_store()
    {
        // Each song starts as Ad, so a change to Default can only come from the unlock command.
        for (int i = 0; i < 3; i++)
        {
            PlayerPrefsController.setTypeMusic(i, TypeSong.Ad);
        }

        Assert.Equal(new CommandResult(true, "song 1 (Song 1) unlocked"), console.Run("songs unlock 1"));
        Assert.Equal([TypeSong.Ad, TypeSong.Default, TypeSong.Ad], Enumerable.Range(0, 3).Select(PlayerPrefsController.getTypeMusic));
        Assert.Equal(new CommandResult(true, "all 3 songs unlocked"), console.Run("songs unlock all"));
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(TypeSong.Default, PlayerPrefsController.getTypeMusic(i)));
        // 3 is the first number past the end of the three-song catalogue.
        Assert.Equal(new CommandResult(false, "songs unlock: songs are 0 to 2, not 3"), console.Run("songs unlock 3"));
        Assert.Equal(new CommandResult(false, "songs unlock: 'some' is neither a song number nor all"), console.Run("songs unlock some"));

        Assert.True(console.Run("songs stars 2 3").Ok);
        Assert.Equal(3, PlayerPrefsController.getRankMusic(2));
        // Four stars and song 9 are each out of range, and song 2 keeps its 3 stars after both.
        Assert.False(console.Run("songs stars 2 4").Ok);
        Assert.False(console.Run("songs stars 9 1").Ok);
        Assert.Equal(3, PlayerPrefsController.getRankMusic(2));
        Assert.Contains("2 Song 2: Default, 3 stars, best 0", console.Run("songs list").Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Time_scale_target_frame_rate_and_resolution_scale_are_set_within_their_ranges()
    {
        Assert.True(console.Run("timescale 0.5").Ok);
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.False(console.Run("timescale 11").Ok);
        // The refused 11 leaves the earlier 0.5 in place; it is not clamped to a limit.
        Assert.Equal(0.5f, Time.TimeScale);

        Assert.True(console.Run("quality fps 30").Ok);
        Assert.Equal(30, Time.TargetFrameRate);
        Assert.False(console.Run("quality fps 1000").Ok);

        Assert.Equal(new CommandResult(true, "resolution scale 0.5"), console.Run("quality scale 0.5"));
        Assert.Equal(0.5f, RenderSystem.Current.ResolutionScale);
        Assert.False(console.Run("quality scale 0.1").Ok);
        Assert.Equal(0.5f, RenderSystem.Current.ResolutionScale);
    }

    [Fact]
    public void Effects_off_removes_fog_and_splash_droplets_and_on_puts_back_what_was_there()
    {
        var gm = world.Scene(DataSong.Shared, 1f);
        // Fog and splash counts get non-zero values first, or "off" and "on" would look the same.
        Shader.SetGlobalVector("_FogRange", new System.Numerics.Vector4(10, 40, 0, 0));
        (gm.minNumberOfSplash, gm.maxNumberOfSplash) = (4, 6);

        Assert.True(console.Run("quality effects off").Ok);
        Assert.Equal(System.Numerics.Vector4.Zero, Shader.GetGlobalVector("_FogRange"));
        Assert.Equal((0, 0), (gm.minNumberOfSplash, gm.maxNumberOfSplash));
        // A second "off" comes when the values are already zero. If it saved them again, "on"
        // would bring back zeros instead of 10, 40 and 4, 6.
        Assert.True(console.Run("quality effects off").Ok);

        Assert.True(console.Run("quality effects on").Ok);
        Assert.Equal(new System.Numerics.Vector4(10, 40, 0, 0), Shader.GetGlobalVector("_FogRange"));
        Assert.Equal((4, 6), (gm.minNumberOfSplash, gm.maxNumberOfSplash));
    }

    /// <summary>
    /// Walks through the states in which a command may arrive: no controller, a controller still in
    /// Prepare, and a live run. Only the last accepts the kill or the win.
    /// </summary>
    [Fact]
    public void The_jelly_is_killed_and_the_run_won_only_while_a_run_plays_and_through_the_run_controller()
    {
        Assert.Equal(new CommandResult(false, "jelly kill: no run here (open a map first)"), console.Run("jelly kill"));
        var gm = world.CreateRunController(GameWorld.CharacterTemplate(GameWorld.Ball));
        world.Host.Step();
        Assert.Equal(new CommandResult(false, "run win: the run is not playing (it is Prepare)"), console.Run("run win"));

        world.GoLive(gm);
        Assert.Equal(new CommandResult(true, "the jelly died"), console.Run("jelly kill"));
        Assert.Equal(GameState.Prepare, gm.GameState);

        // The death put the run back to Prepare, where "run win" is refused, so the run must go
        // live again first.
        world.GoLive(gm);
        Assert.True(console.Run("run win").Ok);
        Assert.Equal(GameState.GameVictory, gm.GameState);
        // The state alone could be set directly; the song_end event shows that the win went
        // through the controller's own ending.
        Assert.Contains(world.Events, e => e.Name == "song_end");
    }

    [Fact]
    public void Saves_are_cleared_only_with_a_yes_and_the_coin_balance_follows()
    {
        var coins = new SceneObject("CoinManager").AddComponent(new CoinManager { initialCoins = 3 });
        world.Host.Step();
        // Brings the balance to 3 + 50 = 53, so a return to 3 after the clear is visible.
        coins.AddCoins(50);
        PlayerPrefsController.setRankMusic(0, 2);

        var refused = console.Run("saves clear");
        Assert.False(refused.Ok);
        Assert.Contains("saves clear yes", refused.Text, StringComparison.Ordinal);
        // Any word other than yes counts as a refusal too, and the stored rank must survive both
        // attempts.
        Assert.False(console.Run("saves clear please").Ok);
        Assert.Equal(2, PlayerPrefsController.getRankMusic(0));

        Assert.True(console.Run("saves clear yes").Ok);
        Assert.Equal(0, PlayerPrefsController.getRankMusic(0));
        // The stored key is gone, yet the live manager reads 3 again, its initial amount. Without
        // that the old 53 would stay in memory after the clear.
        Assert.False(Prefs.HasKey(CoinManager.PPK_COINS));
        Assert.Equal(3, coins.Coins);
    }

    [Fact]
    public void A_map_is_opened_through_the_song_setup_with_the_selected_song_and_the_missing_list_scene_is_refused()
    {
        var opened = new List<int>();
        // The registered scene notes the selected song when it loads, so the list tells both that
        // the map opened and with which song.
        world.Host.Loop.Scenes.Register(3, "Galaxy", _ => opened.Add(PlayerPrefsController.getMusicPlay()));
        var song = DataSong.Shared.songs[2];
        song.audio.Clip = null; // its music still to be made: it has no content file, so a silent stand-in comes
        PlayerPrefsController.setMusicPlay(2);

        Assert.Equal(new CommandResult(true, "opening galaxy with song 2"), console.Run("map galaxy"));
        // the silent stand-in's worker may be done before the setup looks: then the map opens at once, else its setup waits
        if (EngineObject.FindObjectOfType<SongSetup>() is { } setup)
        {
            Assert.Equal((2, 3), (setup.songIndex, setup.mapBuildIndex));
        }

        Assert.Equal(3, PlayerPrefsController.getMapGame());
        // Bounded at 600 frames so a setup that never finishes fails the assertion below instead
        // of hanging. The setup is looked up anew each frame and may already be gone, hence the
        // null check.
        for (int frame = 0; frame < 600 && opened.Count == 0; frame++)
        {
            world.Host.Step();
            EngineObject.FindObjectOfType<SongSetup>()?.WaitForBackground();
        }

        // A single entry also proves that the map was opened just once.
        Assert.Equal([2], opened);
        Assert.NotNull(song.audio.Clip);

        Assert.Equal(new CommandResult(false, "map: this build has no song list scene yet"), console.Run("map list"));
    }

    [Fact]
    public void Cross_promotion_is_initialised_by_the_console_and_shows_its_overlay()
    {
        Assert.Equal(new CommandResult(false, "promo show: run 'promo init' first"), console.Run("promo show video"));
        // One fixed address keeps the test independent of the network of the machine it runs on.
        DeviceFacts.HostAddresses = () => [System.Net.IPAddress.Parse("10.1.2.3")];
        var init = console.Run("promo init");
        Assert.True(init.Ok);
        Assert.Contains(DeviceFacts.AdvertisingIdentifier, init.Text, StringComparison.Ordinal);
        world.Host.Run(3);
        Assert.True(InHouseCrossPromotionHelper.Instance.IsAdsProviderInitialized("Crosspromotion"));
        Assert.Contains(JavaBridge.Calls, c => c.Method == "ActiveEngine" && c.Arguments[0].StartsWith(DeviceFacts.AdvertisingIdentifier + ";", StringComparison.Ordinal));

        Assert.True(console.Run("promo show interstitial").Ok);
        Assert.Equal(PromotionKind.Interstitial, PromotionOverlay.Current?.Kind);
        // Finishing the overlay stands for the player watching to the end. The result needs frames
        // to come back, and Drain then brings the logged line into the view before it is read.
        PromotionOverlay.Current!.Finish(true);
        world.Host.Run(2);
        console.View.Drain();
        Assert.Contains(console.View.Visible, e => e.Text == "console: promotion interstitial completed");
        Assert.False(console.Run("promo show poster").Ok);
    }

    [Fact]
    public void The_ad_commands_call_what_the_orchestrator_hands_in()
    {
        var calls = new List<string>();
        // Recording callbacks take the orchestrator's place. Interstitial answers true and
        // rewarded answers false, so the log must report the video as not rewarded.
        ConsoleCommands.RegisterAds(
            console.Registry,
            done => { calls.Add("interstitial"); done(true); },
            done => { calls.Add("rewarded"); done(false); },
            visible => calls.Add("banner " + visible),
            ["fill", "no-fill", "slow"],
            mode => calls.Add("mode " + mode));
        ConsoleCommands.RegisterRewardPanel(console.Registry, amount => calls.Add("reward " + amount));

        Assert.True(console.Run("ads interstitial").Ok);
        Assert.True(console.Run("ads rewarded").Ok);
        Assert.True(console.Run("ads banner off").Ok);
        Assert.True(console.Run("ads mode no-fill").Ok);
        // "broken" is not in the list of modes handed in, so it is refused before the callback, as
        // is a reward of 0. That is why the calls below hold five entries for seven commands.
        Assert.False(console.Run("ads mode broken").Ok);
        Assert.True(console.Run("reward 250").Ok);
        Assert.False(console.Run("reward 0").Ok);
        Assert.Equal(["interstitial", "rewarded", "banner False", "mode no-fill", "reward 250"], calls);
        Assert.Contains(console.View.Visible, e => e.Text == "console: rewarded video not rewarded");
    }

    [Fact]
    public void View_commands_filter_search_collapse_page_and_show_a_stack()
    {
        console.View.Clear();
        // Three equal lines give collapse something to merge: three rows with it off, one row with
        // a count of 3 with it on.
        for (int i = 0; i < 3; i++)
        {
            Log.Warning("slow frame");
        }

        Log.Error("broken thing");
        // An exception gets its stack trace only when thrown, so this one is a failure without a
        // stack, which the bare "log stack" below must pass over.
        Log.Exception(new InvalidOperationException("not thrown, so no stack"));
        console.View.Drain();

        Assert.True(console.Run("log only warning").Ok);
        Assert.All(console.View.Visible, e => Assert.Equal(LogLevel.Warning, e.Level));
        Assert.Equal(3, console.View.Visible.Count(e => e.Text == "slow frame"));
        Assert.True(console.Run("log collapse on").Ok);
        Assert.Equal(3, console.View.Visible.Single(e => e.Text == "slow frame").Count);
        Assert.True(console.Run("log all").Ok);
        // Upper case on purpose: the search must find "broken thing" regardless of case.
        Assert.True(console.Run("log find BROKEN").Ok);
        Assert.Contains(console.View.Visible, e => e.Text == "broken thing");
        Assert.All(console.View.Visible, e => Assert.Contains("broken", e.Text, StringComparison.OrdinalIgnoreCase));
        // With no text after it, find is still accepted. Hiding plain lines then has to remove the
        // Info level from the view.
        Assert.True(console.Run("log find").Ok);
        Assert.True(console.Run("log show plain off").Ok);
        Assert.DoesNotContain(console.View.Visible, e => e.Level == LogLevel.Info);

        Assert.Equal(new CommandResult(false, "log stack: no failure with a stack in the log"), console.Run("log stack"));
        Assert.True(console.Run("log page 1").Ok);
        Assert.Equal(0, console.View.Page);
        Assert.Equal(new CommandResult(true, "that line has no stack"), console.Run("log stack 1"));
        // -1 is accepted and leaves nothing selected, whereas 40 lies beyond the rows and is
        // refused.
        Assert.True(console.Run("log stack -1").Ok);
        Assert.Null(console.View.Selected);
        Assert.False(console.Run("log stack 40").Ok);
        Assert.True(console.Run("log all").Ok);
        // The sample really throws, so its entry carries a stack, and the bare "log stack" that
        // failed above now finds one.
        Assert.True(console.Run("log sample").Ok);
        Assert.Equal(new CommandResult(true, "stack of: System.InvalidOperationException: console sample: a failure thrown on purpose"), console.Run("log stack"));
        // Index 0 is the first formatted line; the one after it must name the method that threw.
        Assert.Contains("SampleFailure", StackFormatter.Format(console.View.Selected!.Text)[1], StringComparison.Ordinal);
        Assert.True(console.Run("fps off").Ok);
        Assert.False(console.ShowFrameRate);
        Assert.True(console.Run("clear").Ok);
        // Up to two lines may remain after a clear, so an empty view is not demanded.
        Assert.True(console.View.Visible.Count <= 2);
    }
}
