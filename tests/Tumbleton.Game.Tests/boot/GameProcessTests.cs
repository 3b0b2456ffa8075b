using System.Runtime.CompilerServices;
using Corvane.Services;
using Corvane.Utils;
using Tumbleton.Assets;
using Tumbleton.Boot;
using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Gameplay;
using Tumbleton.Platform;

namespace Tumbleton.Game.Tests.boot;

/// <summary>The one process reset: a new loop keeps nothing of the old one alive and starts from fresh values.</summary>
public sealed class GameProcessTests : IDisposable
{
    /// <summary>
    /// Fourteen beats 0.9 s apart, with one longer gap of 1.5 s between 6.6 and 8.1.
    /// </summary>
    private const string Beats = "1.2#2.1#3#3.9#4.8#5.7#6.6#8.1#9#9.9#10.8#11.7#12.6#13.5";

    private readonly string folder = Directory.CreateTempSubdirectory("tumbleton-process-").FullName;

    public void Dispose()
    {
        GameProcess.Reset();
        Time.FixedDeltaTime = Time.DefaultFixedDeltaTime;
        Directory.Delete(folder, true);
    }

    [Trait("Speed", "Slow")]
    [Fact]
    public void After_the_reset_nothing_of_a_played_run_stays_reachable()
    {
        // Only weak references come back, so this method does not itself keep the jelly or the
        // controller alive.
        var (jelly, run) = PlayAWhile();
        // A new host is made before the reset, so the played host is no longer the latest one when
        // its objects are looked for.
        _ = new HeadlessHost(1f / 60f, 1);
        GameProcess.Reset();
        // Objects with finalizers survive the first collection; the second can take them once
        // those finalizers have run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(jelly.IsAlive, "the old run's jelly is still referenced after the reset");
        Assert.False(run.IsAlive, "the old run controller is still referenced after the reset");
    }

    [Fact]
    public void The_reset_gives_the_authored_colours_back_and_forgets_the_run_values()
    {
        // The values are moved off their defaults first, since the asserts would otherwise pass
        // with a reset that did nothing.
        Materials.Current.Level.Color = Color.ParseHtml("#0023FD");
        Utilities.countShowAdContinue = 4;
        Utilities.rankMusic = 3;

        GameProcess.Reset();

        Assert.Equal(Color.ParseHtml("#7809C3"), Materials.Current.Level.Color);
        Assert.Equal(0, Utilities.countShowAdContinue);
        Assert.Equal(0, Utilities.rankMusic);
        Assert.Null(SoundManager.Instance);
        Assert.Null(CharacterManager.Instance);
        Assert.Null(CharacterScroller.Instance);
    }

    [Fact]
    public void The_reset_forgets_the_toolkit_the_platform_stand_ins_and_the_console()
    {
        _ = new HeadlessHost();
        Corvane.Utils.FileUtilities.IS_ENCYPT_GAME = false;
        Corvane.Utils.SystemHelper.ChangeNetworkIdForTesting("tester");
        Corvane.Utils.GlobalData.cache["Kept"] = new SceneObject("Kept");
        var loader = Corvane.Utils.ResourceLoaderManager.Instance;
        // The entry marks this loader as used; the check afterwards is by identity, so emptying
        // the dictionary of the same instance would not be enough.
        loader.dicWait["u"] = null;
        Tumbleton.Platform.DeviceFacts.AdvertisingIdentifier = "changed";
        Tumbleton.Platform.JavaBridge.CallStatic("a.B", "M");
        Tumbleton.Platform.PromotionOverlay.Show(Tumbleton.Platform.PromotionKind.Banner, _ => { });
        // The model is held past the reset on purpose: it is the only way to see whether the old
        // console still receives log lines.
        var model = TumbletonGame.AttachConsole(enabled: true).GetComponentInChildren<Tumbleton.Console.DeveloperConsole>()!.Model;

        GameProcess.Reset();

        Assert.True(Corvane.Utils.FileUtilities.IS_ENCYPT_GAME);
        Assert.NotEqual("tester", Corvane.Utils.SystemHelper.deviceNetworkUniqueID);
        Assert.Empty(Corvane.Utils.GlobalData.cache);
        Assert.NotSame(loader, Corvane.Utils.ResourceLoaderManager.Instance);
        Assert.NotEqual("changed", Tumbleton.Platform.DeviceFacts.AdvertisingIdentifier);
        Assert.Empty(Tumbleton.Platform.JavaBridge.Calls);
        Assert.Null(Tumbleton.Platform.PromotionOverlay.Current);
        Assert.Null(Tumbleton.Console.DeveloperConsole.Current);
        // A console that stayed subscribed would receive this line. Drain runs before Visible is
        // read, so the check is made on an up-to-date view.
        Log.Info("after the reset");
        model.View.Drain();
        Assert.DoesNotContain(model.View.Visible, e => e.Text == "after the reset");
    }

    [Trait("Speed", "Slow")]
    [Fact]
    public void After_the_reset_no_service_or_stand_in_of_the_old_loop_is_reachable_or_listening()
    {
        var host = new HeadlessHost(1f / 60f, 7);
        Prefs.Store = new PrefsStore(Path.Combine(folder, "prefs-services.json")) { AutoSaveDelay = double.MaxValue };
        Folders.Assets = Support.ShippedContent.Folder;
        var catalogue = new DataSong { songs = [new Song { id = 0, s_Name = "Zero", s_TimeBeat = Beats }] };
        // Slow ads and a failing remote config differ from the Fill and Ok modes expected after
        // the reset, so those two asserts prove a change back.
        var run = HeadlessRun.Start(host, new GameOptions { Ads = "slow", RemoteConfig = "fail" }, catalogue);
        PlatformFiles.Root = folder;
        run.WaitForSong();
        host.RunSeconds(3f);
        Development.SetActiveLog(false);
        // Queued after the last step of the old host, so it is still waiting when the reset comes;
        // if it survived and ran, it would throw.
        DoOnMainThread.Instance.QueueOnMainThread(() => throw new InvalidOperationException("a task of the old loop ran"));
        // These two asserts make sure the services really came up, or their absence after the
        // reset would mean nothing.
        Assert.NotNull(AdHelper.Instance);
        Assert.NotEmpty(AdNetworkSdk.Units);

        GameProcess.Reset();
        // Here the new host follows the reset, so the checks also cover anything that making a
        // host might bring back.
        _ = new HeadlessHost(1f / 60f, 1);

        Assert.Null(AdsSettingManager.Instance);
        Assert.False(UserPropertiesTracker.Exists);
        Assert.False(FirebaseManager.IsFirebaseAnalyticInitSuccess);
        Assert.False(FirebaseManager.HasPendingWork);
        Assert.False(SingletonMonoProbe.Alive);
        Assert.Empty(DoOnMainThread.tasks);
        Assert.True(Development.isActiveLog);
        Assert.Empty(AdNetworkSdk.Units);
        Assert.Empty(AdNetworkSdk.Showing);
        Assert.Equal(AdNetworkMode.Fill, AdNetworkSdk.Mode);
        Assert.Equal(RemoteConfigMode.Ok, RemoteConfigSdk.Mode);
        Assert.False(AttributionSdk.IsStarted);
        Assert.False(AppAnalyticsSdk.IsAvailable);
        Assert.Null(GameSession.Current.Loading);
    }

    // the find-or-create singletons must not hand out a component of the old loop
    private static class SingletonMonoProbe
    {
        /// <summary>
        /// Asks through IsInstanceValid because reading Instance on a find-or-create singleton
        /// could make the very component being looked for.
        /// </summary>
        public static bool Alive => GameInitialManager.IsInstanceValid() || AnalyticService.IsInstanceValid() || FirebaseManager.IsInstanceValid() || DoOnMainThread.IsInstanceValid();
    }

    // in its own frame, so no local of the test keeps the run alive
    [MethodImpl(MethodImplOptions.NoInlining)]
    private (WeakReference Jelly, WeakReference Run) PlayAWhile()
    {
        var host = new HeadlessHost(1f / 60f, 7);
        Prefs.Store = new PrefsStore(Path.Combine(folder, "prefs.json")) { AutoSaveDelay = double.MaxValue };
        var catalogue = new DataSong
        {
            songs =
            [
                new Song { id = 0, s_Name = "Zero", s_TimeBeat = Beats, audio = new SongAudio("missing0.wav") },
                new Song { id = 1, s_Name = "One", s_TimeBeat = Beats, audio = new SongAudio("missing1.wav") },
            ],
        };
        var run = HeadlessRun.Start(host, new GameOptions { Autoplay = true, Song = 1 }, catalogue);
        Assert.True(run.WaitForSong());
        // Up to 240 frames, 4 s at 60 a second, and fewer if the run ends sooner.
        for (int i = 0; i < 240 && run.Step(); i++)
        {
        }

        // The controller is fetched while the run's loop is still current; the assert makes sure a
        // jelly exists, so the weak reference starts with a live target.
        var gm = GameManager.Instance!;
        Assert.NotNull(gm.playerController);
        return (new WeakReference(gm.playerController), new WeakReference(gm));
    }
}
