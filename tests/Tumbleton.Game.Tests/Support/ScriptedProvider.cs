using System.Collections;
using Corvane.Services;
using Tumbleton.Engine;

namespace Tumbleton.Game.Tests.Support;

/// <summary>
/// An ad provider whose network the test plays by hand: it notes the game time of every show request and raises
/// the notifications the test asks for, so the orchestrator's timing and callback rules can be watched exactly.
/// </summary>
internal sealed class ScriptedProvider : AdsProvider
{
    public List<float> InterstitialShows { get; } = new();

    public List<float> RewardShows { get; } = new();

    /// <summary>Whether a rewarded show fails at once (no video).</summary>
    public bool NoVideo { get; set; }

    public override string Name() => "Scripted";

    public override IEnumerator Initialize(string keyIronsource, UserPropertiesTracker? userPropertiesTracker)
    {
        OnInitialized?.Invoke();
        yield break;
    }

    /// <summary>Starts <paramref name="ads"/> with a new scripted provider as its only one.</summary>
    public static ScriptedProvider Install(AdHelper ads)
    {
        var provider = new ScriptedProvider();
        ads.InitializeWith(provider.Name(), provider);
        return provider;
    }

    public override void OnApplicationPaused(bool isPaused)
    {
    }

    public override void OnEnabled()
    {
    }

    public override void ShowInterstitial() => InterstitialShows.Add(Time.TimeSinceStart);

    public override void ShowRewardVideo()
    {
        RewardShows.Add(Time.TimeSinceStart);
        if (NoVideo)
        {
            OnRewardedVideoAdShowFailed?.Invoke();
        }
    }

    public override void ShowbannerAds(AdsBannerSize size, AdsBannerPosition position)
    {
    }

    public override void ShowBannerAdsPlacement(AdsBannerSize size, AdsBannerPosition position, string placementName)
    {
    }

    public override void HideBannerAds()
    {
    }

    public override void DestroyBannerAds()
    {
    }

    public override bool IsInterstitialReady() => true;

    public override bool IsRewardVideoReady() => true;

    public override bool IsBannerReady() => true;

    public override bool IsRewardVideoAvailable() => !NoVideo;
}
