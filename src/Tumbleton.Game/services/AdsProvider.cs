using System.Collections;

namespace Corvane.Services;

/// <summary>One ad network as the orchestrator drives it: operations in, parameterless notifications out.</summary>
public abstract class AdsProvider
{
    public Action? OnInitialized;
    public Action? OnInterstitialRequest;
    public Action? OnInterstitialRequestFailed;
    public Action? OnInterstitialRequestSuccess;
    public Action? OnInterstitialShowSuccess;
    public Action? OnInterstitialShowFailed;
    public Action? OnInterstitialClosed;
    public Action? OnInterstitialRewareded;
    public Action? OnInterstitialClicked;
    public Action? OnRewardVideoOpened;
    public Action? OnRewardVideoClosed;
    public Action? OnRewardedVideoAvailabilityChanged;
    public Action? OnRewardedVideoAdStarted;
    public Action? OnRewardedVideoAdEnded;
    public Action? OnRewardedVideoAdRewarded;
    public Action? OnRewardedVideoAdShowFailed;
    public Action? OnRewardedVideoAdClicked;
    public Action? OnBannerOpen;
    public Action? OnBannerWatched;
    public Action? OnBannerAdLoaded;
    public Action? OnBannerAdClicked;
    public Action? OnBannerAdLoadFailed;
    public Action? OnBannerAdLeftApplication;
    public Action? OnBannerAdScreenDismissed;
    public Action? OnBannerAdScreenPresented;

    /// <summary>The provider's registry name.</summary>
    public abstract string Name();

    /// <summary>The start-up routine: starts the network and raises <see cref="OnInitialized"/> whether or not it came up.</summary>
    public abstract IEnumerator Initialize(string keyIronsource, UserPropertiesTracker? userPropertiesTracker);

    public abstract void OnApplicationPaused(bool isPaused);

    public abstract void OnEnabled();

    public abstract void ShowInterstitial();

    public abstract void ShowRewardVideo();

    public abstract void ShowbannerAds(AdsBannerSize size, AdsBannerPosition position);

    public abstract void ShowBannerAdsPlacement(AdsBannerSize size, AdsBannerPosition position, string placementName);

    public abstract void HideBannerAds();

    public abstract void DestroyBannerAds();

    /// <summary>The provider can serve interstitials at all.</summary>
    public abstract bool IsInterstitialReady();

    /// <summary>The provider can serve rewarded videos at all.</summary>
    public abstract bool IsRewardVideoReady();

    public abstract bool IsBannerReady();

    /// <summary>A rewarded video is loaded right now.</summary>
    public abstract bool IsRewardVideoAvailable();
}
