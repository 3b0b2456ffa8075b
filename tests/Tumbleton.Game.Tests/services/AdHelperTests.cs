/*
 * Exercises AdHelper's state machine for rewarded videos and interstitials by playing the ad
 * provider by hand. A test installs a ScriptedProvider, makes a request, invokes the provider's
 * callbacks in the order under study and lets the world run for the timers. Results are read from
 * two counters, raised by the Watched and Failed callbacks, and from the recorded analytics
 * events. Tests that install no provider cover the time before a network is up. The timers follow
 * the simulated clock, so waits of seconds are only frames here.
 */
using Corvane.Services;
using Tumbleton.Engine;
using Tumbleton.Game.Tests.Support;

namespace Tumbleton.Game.Tests.services;

/// <summary>The orchestrator's contract: rewarded videos with their timeout and fallback, interstitial retries.</summary>
public sealed class AdHelperTests : IDisposable
{
    /// <summary>
    /// Frames of 0.05 s are fine enough to check just before and just after a timer, as with 2.9
    /// and 3.1 s around the 3 s timeout.
    /// </summary>
    private readonly ServiceWorld world = new(frameTime: 0.05f);
    private readonly AdHelper ads;
    private int watched;
    private int failed;

    public AdHelperTests()
    {
        var o = new SceneObject("Ads");
        ads = o.AddComponent<AdHelper>();
        o.AddComponent<UserPropertiesTracker>();
        // Gives the new components one frame before any test makes a request.
        world.Host.Step();
    }

    public void Dispose() => world.Dispose();

    private void Watched() => watched++;

    private void Failed() => failed++;

    [Fact]
    public void A_rewarded_request_before_the_network_is_up_sends_its_entry_event_and_never_calls_back()
    {
        ads.ShowRewardVideo(RewardType.Continue, Watched, Failed);
        // Long enough to outlast both the 3 s video timeout and the 12 s of interstitial retries,
        // so a late callback would show up.
        world.Run(20f);

        Assert.Equal(["videoads_enter"], world.EngineEvents);
        Assert.Equal((0, 0), (watched, failed));
        Assert.False(ads.LoadingRewardVideo);
    }

    [Fact]
    public void A_second_request_while_one_is_in_progress_is_ignored_and_the_first_callbacks_stay()
    {
        var provider = ScriptedProvider.Install(ads);
        int second = 0;

        ads.ShowRewardVideo(RewardType.Continue, Watched, Failed);
        // Both callbacks raise the same counter, so 0 at the end proves that neither ran. The
        // ignored request still sends its entry event, hence two of those but a single show.
        ads.ShowRewardVideo(RewardType.Ruby, () => second++, () => second++);
        provider.OnRewardVideoOpened!();
        provider.OnRewardedVideoAdRewarded!();

        Assert.Single(provider.RewardShows);
        Assert.Equal(2, world.Count("videoads_enter"));
        Assert.Equal((1, 0), (watched, second));
        Assert.Equal(RewardType.Continue, ads.typeReward);
    }

    [Fact]
    public void A_video_closed_before_its_reward_counts_as_watched_once_and_the_late_reward_sends_no_finish()
    {
        var provider = ScriptedProvider.Install(ads);
        ads.ShowRewardVideo(RewardType.Continue, Watched, Failed);

        provider.OnRewardVideoOpened!();
        provider.OnRewardVideoClosed!();
        // The close has already paid, so the reward arriving after it must not raise the counter
        // again.
        provider.OnRewardedVideoAdRewarded!();
        world.Run(5f);

        Assert.Equal((1, 0), (watched, failed));
        Assert.Equal(0, world.Count("videoads_finish"));
        Assert.Equal(0, world.Count("fullads_request_fail")); // the open stopped the timeout
    }

    [Fact]
    public void With_no_video_the_interstitial_fallback_is_asked_for_before_the_request_returns()
    {
        var provider = ScriptedProvider.Install(ads);
        provider.NoVideo = true;

        ads.ShowRewardVideo(RewardType.Continue, Watched, Failed);

        // No frame has run since the request, so the fallback must have been asked for inside the
        // call itself.
        Assert.Single(provider.InterstitialShows);
        var events = world.EngineEvents;
        Assert.True(events.IndexOf("videoads_fail_load") < events.IndexOf("fullads_enter"), string.Join(",", events));
        Assert.Equal(ClickShowAdsType.NoRewardCallIntertitial, ads.clickShowAdsType);

        // The fallback took over the callbacks of the video request, so closing the interstitial
        // pays as if the video had been watched.
        provider.OnInterstitialClosed!();
        Assert.Equal(1, watched);

        world.Run(3.1f);
        Assert.Equal(1, world.Count("fullads_request_fail")); // the timeout still reports, and does nothing more
        Assert.Equal(1, world.Count("videoads_fail_load"));
        Assert.Equal(0, failed);
    }

    /// <summary>
    /// Without a fail callback the timeout is still reported, but no interstitial is asked for and
    /// no load failure is sent.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_video_that_never_answers_times_out_after_3_s_into_the_fallback_when_a_fail_callback_was_given(bool withFail, int fallbacks)
    {
        var provider = ScriptedProvider.Install(ads);

        ads.ShowRewardVideo(RewardType.Continue, Watched, withFail ? Failed : null);
        world.Run(2.9f);
        Assert.Equal(0, world.Count("fullads_request_fail"));
        // 2.9 s plus 0.2 s makes 3.1 s, so the timeout must fall in this short run.
        world.Run(0.2f);

        Assert.Equal(1, world.Count("fullads_request_fail"));
        Assert.Equal("Time out", world.Records.Last(r => r.Name == "fullads_request_fail").Params["Error"]);
        Assert.Equal(fallbacks, provider.InterstitialShows.Count);
        Assert.Equal(fallbacks, world.Count("videoads_fail_load"));
        Assert.False(ads.LoadingRewardVideo);
    }

    [Fact]
    public void A_video_that_opens_after_its_timeout_still_pays_and_the_fallback_pays_as_well()
    {
        var provider = ScriptedProvider.Install(ads);
        ads.ShowRewardVideo(RewardType.Continue, Watched, Failed);
        world.Run(3.2f); // the fallback is on its way

        provider.OnRewardVideoOpened!(); // the old request's video answers late
        // The timeout had ended the request; the late opening marks a video as in progress again,
        // which is why its reward is still accepted.
        Assert.True(ads.LoadingRewardVideo);
        provider.OnRewardedVideoAdRewarded!();
        provider.OnInterstitialClosed!();

        // One payment comes from the late reward and one from closing the fallback, as both still
        // hold the same success callback.
        Assert.Equal(2, watched);
    }

    [Fact]
    public void An_interstitial_failure_makes_the_pending_video_timeout_inert()
    {
        var provider = ScriptedProvider.Install(ads);
        ads.ShowRewardVideo(RewardType.Continue, Watched, Failed);
        world.Run(1f);

        // This arrives 1 s into the 3 s wait and sets indexTimeout to 0; when the timer runs out
        // it finds its request no longer current, so it neither reports nor falls back.
        provider.OnInterstitialRequestFailed!();
        world.Run(5f);

        Assert.Equal(0, ads.indexTimeout);
        Assert.Equal(0, world.Count("fullads_request_fail"));
        Assert.Empty(provider.InterstitialShows);
    }

    [Fact]
    public void An_interstitial_that_never_loads_is_asked_for_at_0_3_6_9_and_12_s_and_fails_once_at_the_end()
    {
        var provider = ScriptedProvider.Install(ads);
        float start = Time.TimeSinceStart;

        // The provider records each request but never answers, so only the retry timer drives what
        // follows.
        ads.ShowInterstitial(Watched, Failed, ClickShowAdsType.IntertitialAds);
        world.Run(11.9f);
        Assert.Equal(0, failed);
        world.Run(1f);

        // Times are taken relative to the request and rounded to a tenth, which absorbs the 0.05 s
        // frames. The failure comes with the end of the retries, not with each unanswered attempt.
        Assert.Equal([0f, 3f, 6f, 9f, 12f], provider.InterstitialShows.Select(t => MathF.Round(t - start, 1)));
        Assert.Equal(1, failed);
        Assert.Equal(1, world.Count("fullads_fail_load"));
        world.Run(10f);
        Assert.Equal(5, provider.InterstitialShows.Count); // and then no more
    }

    [Fact]
    public void An_interstitial_without_any_provider_fails_once_12_s_later()
    {
        // With no provider there is nothing to ask, yet the caller still waits out the same 12 s
        // before the one failure, and no click event is sent.
        ads.ShowInterstitial(Watched, Failed, ClickShowAdsType.IntertitialAds);
        world.Run(11.9f);
        Assert.Equal(0, failed);
        world.Run(0.2f);

        Assert.Equal(1, failed);
        Assert.Equal(0, world.Count("fullads_click"));
        Assert.True(world.Logged("Ads - There is no interstitial provider"));
    }

    [Fact]
    public void Each_provider_failure_reaches_the_fail_callback_and_a_close_the_success_callback_each_time()
    {
        var provider = ScriptedProvider.Install(ads);
        ads.ShowInterstitial(Watched, Failed, ClickShowAdsType.IntertitialAds);

        // A reported failure calls back at once but does not end the request: the show and both
        // closes after it are still handled.
        provider.OnInterstitialRequestFailed!();
        provider.OnInterstitialShowSuccess!(); // stops the retries
        provider.OnInterstitialClosed!();
        provider.OnInterstitialClosed!();
        // Longer than the 12 s of retries, so a single recorded request proves that the successful
        // show stopped them.
        world.Run(15f);

        Assert.Equal((2, 1), (watched, failed));
        Assert.Single(provider.InterstitialShows);
        Assert.Equal(0, world.Count("fullads_finish")); // the failure moved the provider index past the list
        Assert.Equal("Intertitial", world.Records.First(r => r.Name == "fullads_show").Params["ClickType"]);
    }

    [Fact]
    public void A_video_that_opens_and_starts_sends_two_show_events_and_advances_their_counter_twice()
    {
        var provider = ScriptedProvider.Install(ads);
        // A value outside the enum, used to show that an unknown reward kind is recorded as an
        // empty text and does not fail.
        ads.ShowRewardVideo((RewardType)7, Watched, Failed);

        provider.OnRewardVideoOpened!();
        provider.OnRewardedVideoAdStarted!();

        // Narrowed by kind and file as well as name, so that only the engine's own event records
        // count. Opening and starting each send one, so the stored counter reaches 2 for one
        // video.
        var shows = world.Records.Where(r => r.Name == "videoads_show" && r.Kind == "event" && r.File == Tumbleton.Platform.PlatformFiles.Engine).ToList();
        Assert.Equal(2, shows.Count);
        Assert.All(shows, s => Assert.Equal("", s.Params["reward"]));
        Assert.Equal(2, Prefs.GetInt(UserPropertiesTracker.VIDEOADS_SHOW, 0));
    }

    [Fact]
    public void Initialize_a_second_time_does_nothing()
    {
        ads.Initialize("", null);
        int providers = ads.adsProvidersMap.Count;
        // Kept to compare by reference: a repeated Initialize that rebuilt the provider would
        // leave the count at 1 but return another object.
        var first = ads.GetAdsProvider("IronSource");

        ads.Initialize("", null);

        Assert.Equal(1, providers);
        Assert.Same(first, ads.GetAdsProvider("IronSource"));
    }

    /// <summary>
    /// The cast value 7 has no name in the enum and must give an empty text.
    /// </summary>
    [Theory]
    [InlineData(RewardType.Ruby, "Ruby")]
    [InlineData(RewardType.MultiplyRewards, "MultiplyRewards")]
    [InlineData(RewardType.Custom, "Custom")]
    [InlineData((RewardType)7, "")]
    public void Reward_kinds_have_their_analytics_texts(RewardType type, string text) => Assert.Equal(text, AdHelper.ConvertTypeReward(type));

    [Theory]
    [InlineData(ClickShowAdsType.IntertitialAds, "Intertitial")]
    [InlineData(ClickShowAdsType.RewardVideoAds, "RewardAds")]
    [InlineData(ClickShowAdsType.NoRewardCallIntertitial, "NoRewardCallIntertitial")]
    [InlineData((ClickShowAdsType)3, "")]
    public void Click_kinds_have_their_analytics_texts(ClickShowAdsType type, string text) => Assert.Equal(text, AdHelper.ConvertTypeClick(type));
}
