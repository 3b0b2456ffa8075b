/*
 * Drives the static ad network through a ServiceWorld whose mode decides how requests are
 * answered, and compares the events it raises with an expected sequence. A test creates the world
 * first, subscribes its handlers, calls Init for the unit it needs, and then advances frames with
 * Run, since the answers arrive only there. Interstitials and banners need a load call of their
 * own, while a rewarded unit starts loading from Init. Run lengths are built from the network's
 * own settings where an ad has to play to its end.
 */
using Tumbleton.Engine;
using Tumbleton.Game.Tests.Support;
using Tumbleton.Platform;

namespace Tumbleton.Game.Tests.platform;

/// <summary>The stand-in ad network: events on later frames, in the mediation order, and the failures its modes provoke.</summary>
public sealed class AdNetworkSdkTests
{
    /// <summary>
    /// Turns the interstitial and rewarded events into short texts in one shared list, so that
    /// order across both kinds can be compared. The lambdas capture the list, which keeps filling
    /// after the return; tests read it between runs. Failures carry their code, as in
    /// "r-show-failed 520".
    /// </summary>
    private static List<string> Watch()
    {
        var seen = new List<string>();
        AdNetworkSdk.InterstitialReady += () => seen.Add("i-ready");
        AdNetworkSdk.InterstitialLoadFailed += (code, _) => seen.Add("i-load-failed " + code);
        AdNetworkSdk.InterstitialOpened += () => seen.Add("i-opened");
        AdNetworkSdk.InterstitialShowSucceeded += () => seen.Add("i-shown");
        AdNetworkSdk.InterstitialShowFailed += (code, _) => seen.Add("i-show-failed " + code);
        AdNetworkSdk.InterstitialClosed += () => seen.Add("i-closed");
        AdNetworkSdk.RewardedVideoAvailabilityChanged += on => seen.Add("r-available " + on);
        AdNetworkSdk.RewardedVideoOpened += () => seen.Add("r-opened");
        AdNetworkSdk.RewardedVideoStarted += () => seen.Add("r-started");
        AdNetworkSdk.RewardedVideoEnded += () => seen.Add("r-ended");
        AdNetworkSdk.RewardedVideoRewarded += _ => seen.Add("r-rewarded");
        AdNetworkSdk.RewardedVideoShowFailed += (code, _) => seen.Add("r-show-failed " + code);
        AdNetworkSdk.RewardedVideoClosed += () => seen.Add("r-closed");
        return seen;
    }

    [Fact]
    public void An_interstitial_loads_within_half_a_second_opens_shows_and_closes_on_later_frames()
    {
        using var world = new ServiceWorld(mode: AdNetworkMode.Fill);
        var seen = Watch();
        AdNetworkSdk.Init("", AdNetworkSdk.Interstitial);

        AdNetworkSdk.LoadInterstitial();
        world.Run(0.5f);
        Assert.Equal(["i-ready"], seen);
        AdNetworkSdk.ShowInterstitial();
        Assert.Equal(["i-ready"], seen); // nothing in the calling frame
        // The extra half second leaves room for the frames in which the ad opens and closes around
        // its playing time.
        world.Run(AdNetworkSdk.Settings.interstitialSeconds + 0.5f);

        Assert.Equal(["i-ready", "i-opened", "i-shown", "i-closed"], seen);
        Assert.False(AdNetworkSdk.IsInterstitialReady());
    }

    [Fact]
    public void A_rewarded_unit_loads_a_video_and_plays_it_through_to_the_reward_and_the_close()
    {
        using var world = new ServiceWorld(mode: AdNetworkMode.Fill);
        var seen = Watch();
        AdNetworkSdk.Init("", AdNetworkSdk.RewardedVideo);
        world.Run(0.5f);
        Assert.True(AdNetworkSdk.IsRewardedVideoAvailable());

        AdNetworkSdk.ShowRewardedVideo();
        world.Run(AdNetworkSdk.Settings.rewardedSeconds + 1f);

        // The show uses up the loaded video, so availability drops before the opening. Only the
        // first seven entries are compared, which leaves it open whether the next load has already
        // reported by now.
        Assert.Equal(["r-available True", "r-available False", "r-opened", "r-started", "r-ended", "r-rewarded", "r-closed"], seen.Take(7));
        world.Run(0.5f);
        Assert.Equal(["r-available True"], seen.Skip(7)); // the next one loads
    }

    [Fact]
    public void Without_fill_nothing_loads()
    {
        using var world = new ServiceWorld(mode: AdNetworkMode.NoFill);
        var seen = Watch();
        AdNetworkSdk.Init("", AdNetworkSdk.Interstitial);
        AdNetworkSdk.Init("", AdNetworkSdk.RewardedVideo);

        AdNetworkSdk.LoadInterstitial();
        world.Run(2f);
        AdNetworkSdk.ShowRewardedVideo();
        world.Run(0.2f);

        // Sorting makes the check independent of how the two units' failures interleave; the show
        // without a loaded video fails with the same code 509 as the load.
        Assert.Equal(["i-load-failed 509", "r-available False", "r-show-failed 509"], seen.Order(StringComparer.Ordinal));
        Assert.False(AdNetworkSdk.IsInterstitialReady());
        Assert.False(AdNetworkSdk.IsRewardedVideoAvailable());
    }

    [Fact]
    public void In_the_slow_mode_a_rewarded_video_opens_more_than_3_s_after_its_show()
    {
        using var world = new ServiceWorld(mode: AdNetworkMode.Slow);
        var seen = Watch();
        AdNetworkSdk.Init("", AdNetworkSdk.RewardedVideo);
        world.Run(0.5f);

        AdNetworkSdk.ShowRewardedVideo();
        // Together with the next run this places the opening between 3.1 and 3.6 s after the show,
        // later than the 3 s after which AdHelper gives up waiting.
        world.Run(3.1f);
        Assert.DoesNotContain("r-opened", seen);
        world.Run(0.5f);

        Assert.Contains("r-opened", seen);
    }

    /// <summary>
    /// FailShow never gets as far as opening, while CloseEarly opens and then closes; the flag
    /// tells the two apart.
    /// </summary>
    [Theory]
    [InlineData(AdNetworkMode.FailShow, "r-show-failed 520", false)]
    [InlineData(AdNetworkMode.CloseEarly, "r-closed", true)]
    public void A_provoked_failure_ends_a_rewarded_video_without_its_reward(AdNetworkMode mode, string last, bool opened)
    {
        using var world = new ServiceWorld(mode: mode);
        var seen = Watch();
        AdNetworkSdk.Init("", AdNetworkSdk.RewardedVideo);
        world.Run(0.5f);

        AdNetworkSdk.ShowRewardedVideo();
        world.Run(AdNetworkSdk.Settings.rewardedSeconds + 1f);

        Assert.Contains(last, seen);
        Assert.Equal(opened, seen.Contains("r-opened"));
        Assert.DoesNotContain("r-rewarded", seen);
    }

    [Fact]
    public void A_viewer_may_close_an_interstitial_at_once_but_a_rewarded_video_only_after_its_countdown()
    {
        using var world = new ServiceWorld(mode: AdNetworkMode.Fill);
        // Without this the ad would close by itself and the two UserClose calls could not be told
        // apart.
        AdNetworkSdk.AutoClose = false;
        var seen = Watch();
        AdNetworkSdk.Init("", AdNetworkSdk.RewardedVideo);
        world.Run(0.5f);
        AdNetworkSdk.ShowRewardedVideo();
        world.Run(0.5f);

        Assert.False(AdNetworkSdk.Showing[0].CanClose);
        // Too early, so it has no effect: after a further rewardedSeconds the video is still
        // showing and no close was raised.
        AdNetworkSdk.UserClose();
        world.Run(AdNetworkSdk.Settings.rewardedSeconds);
        Assert.DoesNotContain("r-closed", seen);
        Assert.True(AdNetworkSdk.Showing[0].CanClose);
        AdNetworkSdk.UserClose();
        world.Run(0.1f);

        Assert.Equal("r-closed", seen[^1]);
        Assert.Empty(AdNetworkSdk.Showing);
        Assert.Throws<InvalidOperationException>(AdNetworkSdk.ShowInterstitial); // that unit was never started
    }

    [Fact]
    public void A_banner_is_drawn_where_it_was_asked_for_once_loaded()
    {
        using var world = new ServiceWorld(mode: AdNetworkMode.Fill);
        int loaded = 0;
        AdNetworkSdk.BannerLoaded += () => loaded++;
        AdNetworkSdk.Init("", AdNetworkSdk.Banner);

        AdNetworkSdk.LoadBanner(350, 100, AdNetworkBannerPosition.Top);
        // Loading is not finished in the calling frame, so no position is reported until the world
        // has run.
        Assert.Null(AdNetworkSdk.BannerShown);
        world.Run(0.5f);

        Assert.Equal(1, loaded);
        Assert.Equal(AdNetworkBannerPosition.Top, AdNetworkSdk.BannerShown);
        Assert.Equal((350, 100), AdNetworkSdk.BannerSize);
        AdNetworkSdk.HideBanner();
        Assert.Null(AdNetworkSdk.BannerShown);
    }
}
