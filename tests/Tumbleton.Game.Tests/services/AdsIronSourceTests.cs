using Corvane.Services;
using Tumbleton.Engine;
using Tumbleton.Game.Tests.Support;
using Tumbleton.Platform;

namespace Tumbleton.Game.Tests.services;

/// <summary>The network provider over the stand-in ad network: start-up, interstitial loads and retries, rewarded videos.</summary>
[Trait("Speed", "Slow")]
public sealed class AdsIronSourceTests
{
    [Theory]
    [InlineData(true, 2f)]
    [InlineData(false, 0f)]
    public void Rewarded_videos_are_set_up_at_once_or_2_s_after_start_up_as_the_record_says(bool deferred, float after)
    {
        using var world = new ServiceWorld();
        world.Services("{\"is_intertitial_reward_active\": " + (deferred ? "true" : "false") + "}");
        world.Run(0.2f); // the services start at 0.1 s
        float started = Time.TimeSinceStart;

        Assert.True(world.RunUntil(() => AdNetworkSdk.Units.Contains(AdNetworkSdk.RewardedVideo)));

        // The clock was read up to 0.1 s after the services started, which the tolerance of 0.15 s
        // absorbs. A set-up 2 s after a start at 0.1 s is measured from 0.2 s as about 1.9 s,
        // inside the range 1.85 to 2.15.
        Assert.InRange(Time.TimeSinceStart - started, after - 0.15f, after + 0.15f);
        Assert.Equal(deferred, world.Logged("Ads init notthing"));
        Assert.Contains(AdNetworkSdk.Banner, AdNetworkSdk.Units);
    }

    [Fact]
    public void The_advertising_identifier_is_logged_used_as_user_id_and_sent_as_the_uid_property_and_the_key_is_not_logged()
    {
        using var world = new ServiceWorld();
        world.Services("{\"ironsrc_android_key\": \"k3y-never-shown\"}");
        world.Run(0.3f);

        string id = AdNetworkSdk.GetAdvertiserId();
        Assert.StartsWith("synthetic-", id, StringComparison.Ordinal);
        Assert.Equal(id, AdNetworkSdk.UserId);
        Assert.True(world.Logged("Ads - IronSource Advertiser Id : " + id));
        Assert.Contains(world.App("user_property"), p => p.Name == "uid" && Equals(p.Params["value"], id));
        Assert.DoesNotContain(world.Lines, l => l.Text.Contains("k3y-never-shown", StringComparison.Ordinal));
        // Shows that the key was read from the record and reached the provider, so its absence
        // from the log is not just the absence of a key.
        Assert.Equal("k3y-never-shown", ((AdsIronSource)AdHelper.Instance!.GetAdsProvider("IronSource")!).APP_KEY);
    }

    [Fact]
    public void A_network_without_fill_fails_an_interstitial_load_three_times_then_takes_a_fresh_request()
    {
        using var world = new ServiceWorld(mode: AdNetworkMode.NoFill);
        world.ReadyServices();
        var provider = (AdsIronSource)AdHelper.Instance!.GetAdsProvider("IronSource")!;
        int failures = 0;
        provider.OnInterstitialRequestFailed += () => failures++;
        world.Run(5f); // the start-up preload has used its three attempts
        // The preload's failures are counted by the same handler, so the counter goes back to zero
        // before the request under test.
        failures = 0;
        // The log keeps the preload's lines too, so the count so far is taken here and subtracted
        // later.
        int before = world.LoggedCount("Ads - IronSource interstitial not loaded, code: 509, description : No ads to show");

        provider.ShowInterstitial();
        world.Run(5f);

        Assert.Equal(3, failures);
        Assert.Equal(3, world.LoggedCount("Ads - IronSource interstitial not loaded, code: 509, description : No ads to show") - before);
        Assert.False(provider.requestingInterstitial);
        // With the three attempts used up the flag is down, and a further show call raises it
        // again at once, before any frame runs.
        provider.ShowInterstitial();
        Assert.True(provider.requestingInterstitial);
    }

    [Fact]
    public void Two_show_requests_while_a_load_is_in_flight_show_the_interstitial_once()
    {
        using var world = new ServiceWorld();
        world.Services();
        // The services start at 0.1 s, so at 0.2 s they are up but no load is running. The first
        // show call therefore has to start the load, and the second one meets it in flight.
        world.Run(0.2f); // up, the preload not yet started
        var provider = (AdsIronSource)AdHelper.Instance!.GetAdsProvider("IronSource")!;
        int shown = 0;
        provider.OnInterstitialShowSuccess += () => shown++;

        provider.ShowInterstitial();
        provider.ShowInterstitial();
        world.Run(1f);

        Assert.Equal(1, shown);
        Assert.Single(AdNetworkSdk.Showing);
    }

    [Fact]
    public void A_rewarded_video_raises_opened_started_ended_rewarded_and_closed_in_that_order_on_later_frames()
    {
        using var world = new ServiceWorld();
        world.ReadyServices();
        var order = new List<string>();
        var provider = AdHelper.Instance!.GetAdsProvider("IronSource")!;
        provider.OnRewardVideoOpened += () => order.Add("opened");
        provider.OnRewardedVideoAdStarted += () => order.Add("started");
        provider.OnRewardedVideoAdEnded += () => order.Add("ended");
        provider.OnRewardedVideoAdRewarded += () => order.Add("rewarded");
        provider.OnRewardVideoClosed += () => order.Add("closed");

        provider.ShowRewardVideo();
        // Nothing may be raised inside the show call itself; the events come only once frames run.
        Assert.Empty(order);
        // The length of the video plus 1.5 s leaves room for the closing event, which comes last.
        world.Run(AdNetworkSdk.Settings.rewardedSeconds + 1.5f);

        Assert.Equal(["opened", "started", "ended", "rewarded", "closed"], order);
        Assert.True(world.Logged("Ads - IronSource rewarded video rewarded: amount = 1 name = Virtual Item"));
    }

    [Fact]
    public void A_rewarded_show_without_a_video_fails_before_it_returns()
    {
        using var world = new ServiceWorld(mode: AdNetworkMode.NoFill);
        world.ReadyServices();
        var provider = AdHelper.Instance!.GetAdsProvider("IronSource")!;
        int failed = 0;
        provider.OnRewardedVideoAdShowFailed += () => failed++;

        provider.ShowRewardVideo();

        // No frame runs between the call and this check, so the failure has to be raised
        // synchronously.
        Assert.Equal(1, failed);
    }
}
