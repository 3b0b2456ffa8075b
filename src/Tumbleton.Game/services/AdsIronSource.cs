/*
 * Translates the static events of AdNetworkSdk into the AdsProvider notifications. Initialize runs
 * as a coroutine: it sets up interstitials and, if the settings allow, banners, raises
 * OnInitialized, preloads an interstitial after a pause, and may leave rewarded video to its last
 * step. The interstitial path hangs on shared fields: RequestInterstial sets them, the ready and
 * load-failed handlers read and change them, and a closed or unshown ad starts the next load.
 * Rewarded video and banners keep no such state beyond their set-up flags.
 */
using System.Collections;
using Corvane.Utils;
using Tumbleton.Engine;
using Tumbleton.Platform;

namespace Corvane.Services;

/// <summary>
/// The ad-mediation network's provider: starts the network per ad unit, keeps an interstitial loaded ahead, retries
/// a failed interstitial load twice, and turns every network event into the matching notification.
/// </summary>
public class AdsIronSource : AdsProvider
{
    public const string NAME = "IronSource";
    public const int MAX_INTERSTITIAL_ATTEMPTS = 3;

    /// <summary>
    /// Initialize must set this before the Setup methods run, since each passes it to the SDK.
    /// </summary>
    public string APP_KEY = "";
    /// <summary>
    /// Turns true only after the set-up calls in Initialize have run without an exception.
    /// </summary>
    public bool initialized;
    public int nInterstitialAttempts;
    /// <summary>
    /// Means that a load should end in a show, not that an ad is on screen: Show clears it before
    /// it calls the SDK.
    /// </summary>
    public bool showingInterstitial;
    /// <summary>
    /// Stays true from RequestInterstial through the retries, until an ad is ready or the last
    /// attempt has failed.
    /// </summary>
    public bool requestingInterstitial;
    /// <summary>
    /// This flag and the two below guard the Setup methods. The class never clears them, so a
    /// second Initialize does not attach the handlers again, which would raise each notification
    /// twice.
    /// </summary>
    public bool isIniBannerAds;
    public bool isInitInterstitialAds;
    public bool isInitRewardVideoAds;

    public override string Name() => NAME;

    /// <summary>
    /// The body runs only as the returned enumerator is stepped, so a caller must run it as a
    /// coroutine. C# forbids yield return inside a try that has a catch, which is why the SDK calls
    /// sit in separate try blocks around the waits.
    /// </summary>
    public override IEnumerator Initialize(string keyIronsource, UserPropertiesTracker? userPropertiesTracker)
    {
        APP_KEY = keyIronsource ?? "";
        Development.Log("Ads - Initializing IronSource:", LogType.Warning);
        initialized = false;
        var settings = GameInitialManager.Instance.InitSettingData;
        // A missing settings record counts as true, which moves the rewarded-video set-up to the
        // end of this routine; only an explicit false does it together with the other formats.
        bool rewardLater = settings?.is_intertitial_reward_active ?? true;
        try
        {
            AdNetworkSdk.SetClientSideCallbacks(true);
            string advertiserId = AdNetworkSdk.GetAdvertiserId();
            Development.Log("Ads - IronSource Advertiser Id : " + advertiserId);
            Development.Log("Ads - IronSource validateIntegration");
            AdNetworkSdk.ValidateIntegration();
            Development.Log("Ads - IronSource plug-in version " + AdNetworkSdk.PluginVersion);
            Development.Log("Ads - IronSource Init");
            AdNetworkSdk.SetUserId(advertiserId);
            SetupInterstitial();
            if (settings?.is_banner_active ?? true)
            {
                SetupBanner();
            }

            if (rewardLater)
            {
                Log.Info("Ads init notthing");
            }
            else
            {
                SetupRewardVideo();
            }

            OnEnabled();
            initialized = true;
            // Comes after initialized is set, so an exception here is logged but the provider
            // still counts as initialized.
            userPropertiesTracker?.SetUID(advertiserId);
        }
        catch (Exception e)
        {
            Development.Log("Ads - IronSource start-up failed: " + e.Message);
        }

        // Stands outside the try so that code waiting for start-up goes on after a failure too;
        // initialized tells the two outcomes apart.
        OnInitialized?.Invoke();
        yield return new WaitForSeconds(1f);
        try
        {
            RequestInterstial(false);
        }
        catch (Exception e)
        {
            Development.Log("Ads - IronSource preload failed: " + e.Message);
        }

        if (!rewardLater)
        {
            yield break;
        }

        // The second wait puts the rewarded-video set-up about two seconds after OnInitialized,
        // one second behind the interstitial preload.
        yield return new WaitForSeconds(1f);
        SetupRewardVideo();
    }

    private void SetupInterstitial()
    {
        if (isInitInterstitialAds)
        {
            return;
        }

        isInitInterstitialAds = true;
        AdNetworkSdk.Init(APP_KEY, AdNetworkSdk.Interstitial);
        AdNetworkSdk.InterstitialReady += InterstitialAdReadyEvent;
        AdNetworkSdk.InterstitialLoadFailed += InterstitialAdLoadFailedEvent;
        AdNetworkSdk.InterstitialShowSucceeded += InterstitialAdShowSucceededEvent;
        AdNetworkSdk.InterstitialShowFailed += InterstitialAdShowFailedEvent;
        AdNetworkSdk.InterstitialClicked += InterstitialAdClickedEvent;
        AdNetworkSdk.InterstitialOpened += InterstitialAdOpenedEvent;
        AdNetworkSdk.InterstitialClosed += InterstitialAdClosedEvent;
        AdNetworkSdk.InterstitialRewarded += InterstitialAdRewardedEvent;
    }

    private void SetupBanner()
    {
        // Banners are left out only when the settings say false; without a settings record they
        // are set up.
        if (isIniBannerAds || !(GameInitialManager.Instance.InitSettingData?.is_banner_active ?? true))
        {
            return;
        }

        isIniBannerAds = true;
        AdNetworkSdk.Init(APP_KEY, AdNetworkSdk.Banner);
        AdNetworkSdk.BannerLoaded += BannerAdLoadedEvent;
        AdNetworkSdk.BannerClicked += BannerAdClickedEvent;
        AdNetworkSdk.BannerLeftApplication += BannerAdLeftApplicationEvent;
        AdNetworkSdk.BannerScreenDismissed += BannerAdScreenDismissedEvent;
        AdNetworkSdk.BannerScreenPresented += BannerAdScreenPresentedEvent;
    }

    private void SetupRewardVideo()
    {
        if (isInitRewardVideoAds)
        {
            return;
        }

        isInitRewardVideoAds = true;
        AdNetworkSdk.Init(APP_KEY, AdNetworkSdk.RewardedVideo);
        AdNetworkSdk.RewardedVideoOpened += RewardedVideoAdOpenedEvent;
        AdNetworkSdk.RewardedVideoClosed += RewardedVideoAdClosedEvent;
        AdNetworkSdk.RewardedVideoAvailabilityChanged += RewardedVideoAvailabilityChangedEvent;
        AdNetworkSdk.RewardedVideoStarted += RewardedVideoAdStartedEvent;
        AdNetworkSdk.RewardedVideoEnded += RewardedVideoAdEndedEvent;
        AdNetworkSdk.RewardedVideoRewarded += RewardedVideoAdRewardedEvent;
        AdNetworkSdk.RewardedVideoShowFailed += RewardedVideoAdShowFailedEvent;
        AdNetworkSdk.RewardedVideoClicked += RewardedVideoAdClickedEvent;
    }

    /// <summary>
    /// An SDK exception ends in the log here, so it does not disturb the caller's own pause
    /// handling.
    /// </summary>
    public override void OnApplicationPaused(bool isPaused)
    {
        try
        {
            AdNetworkSdk.OnApplicationPause(isPaused);
        }
        catch (Exception e)
        {
            Development.Log("Ads - IronSource pause failed: " + e.Message);
        }
    }

    /// <summary>
    /// Nothing to do for this network; the base class demands the override and Initialize calls it.
    /// </summary>
    public override void OnEnabled()
    {
    }

    public override void ShowInterstitial()
    {
        // During a load the call is dropped without a notification, and a running preload stays a
        // preload: it is not turned into a show.
        if (showingInterstitial || requestingInterstitial)
        {
            return;
        }

        if (AdNetworkSdk.IsInterstitialReady())
        {
            showingInterstitial = false;
            Show();
        }
        else
        {
            // With true, InterstitialAdReadyEvent shows the ad when the load ends, so the player
            // may see it some time after the call.
            RequestInterstial(true);
        }
    }

    /// <summary>Starts a load of up to three attempts; <paramref name="thenShow"/> shows it as soon as it is ready.</summary>
    public void RequestInterstial(bool thenShow)
    {
        // The counter restarts for each request, while retries call the SDK directly and keep it.
        // All three fields are set before the load call, so a handler that runs during that call
        // already finds the new values.
        nInterstitialAttempts = 0;
        showingInterstitial = thenShow;
        requestingInterstitial = true;
        AdNetworkSdk.LoadInterstitial();
    }

    private void Show()
    {
        // Cleared before the SDK call, so even a call that throws leaves ShowInterstitial free to
        // act next time.
        showingInterstitial = false;
        try
        {
            AdNetworkSdk.ShowInterstitial();
        }
        catch (Exception e)
        {
            Development.Log("Ads - IronSource interstitial show call failed: " + e.Message);
            OnInterstitialRequestFailed?.Invoke();
        }
    }

    public override void ShowRewardVideo()
    {
        // Stays false both when no video is available and when the SDK throws, so either case
        // gives one OnRewardedVideoAdShowFailed. Once the show call succeeds, later results arrive
        // through the RewardedVideo handlers.
        bool shown = false;
        try
        {
            if (AdNetworkSdk.IsRewardedVideoAvailable())
            {
                AdNetworkSdk.ShowRewardedVideo();
                shown = true;
            }
        }
        catch (Exception e)
        {
            Development.Log("Ads - IronSource rewarded video show call failed: " + e.Message);
        }

        if (!shown)
        {
            OnRewardedVideoAdShowFailed?.Invoke();
        }
    }

    public override void ShowbannerAds(AdsBannerSize size, AdsBannerPosition position)
    {
        // Checked outside the try: a null size throws to the caller, whereas an SDK exception
        // becomes OnBannerAdLoadFailed.
        ArgumentNullException.ThrowIfNull(size);
        Development.Log("[AdsIronSource] show banner");
        try
        {
            AdNetworkSdk.LoadBanner(size.Width, size.Height, Map(position));
        }
        catch (Exception e)
        {
            Development.Log("Ads - IronSource banner load call failed: " + e.Message);
            OnBannerAdLoadFailed?.Invoke();
        }
    }

    /// <summary>
    /// Differs from ShowbannerAds only in passing the placement name to the SDK; both report
    /// success later, through BannerAdLoadedEvent.
    /// </summary>
    public override void ShowBannerAdsPlacement(AdsBannerSize size, AdsBannerPosition position, string placementName)
    {
        ArgumentNullException.ThrowIfNull(size);
        Development.Log("[AdsIronSource] show banner");
        try
        {
            AdNetworkSdk.LoadBanner(size.Width, size.Height, Map(position), placementName);
        }
        catch (Exception e)
        {
            Development.Log("Ads - IronSource banner load call failed: " + e.Message);
            OnBannerAdLoadFailed?.Invoke();
        }
    }

    /// <summary>
    /// Unlike the load calls, hiding and destroying have no catch, so an SDK exception reaches the
    /// caller.
    /// </summary>
    public override void HideBannerAds() => AdNetworkSdk.HideBanner();

    public override void DestroyBannerAds() => AdNetworkSdk.DestroyBanner();

    /// <summary>
    /// Tells that start-up succeeded, not that an ad is loaded; ShowInterstitial asks the SDK for
    /// that and starts a load if needed.
    /// </summary>
    public override bool IsInterstitialReady() => initialized;

    /// <summary>
    /// Also start-up only; IsRewardVideoAvailable asks the SDK whether a video can be shown now.
    /// </summary>
    public override bool IsRewardVideoReady() => initialized;

    public override bool IsBannerReady() => throw new NotImplementedException("the network provider does not report banner readiness");

    public override bool IsRewardVideoAvailable() => AdNetworkSdk.IsRewardedVideoAvailable();

    /// <summary>
    /// Anything but TOP becomes Bottom, including values outside the enum: an unset position is 0,
    /// while TOP is 1, so it lands at the bottom.
    /// </summary>
    private static AdNetworkBannerPosition Map(AdsBannerPosition position) =>
        position == AdsBannerPosition.TOP ? AdNetworkBannerPosition.Top : AdNetworkBannerPosition.Bottom;

    private void InterstitialAdReadyEvent()
    {
        Development.Log("Ads - IronSource interstitial ready");
        // Cleared before Show and the notification, so a listener that calls ShowInterstitial is
        // not turned away by a load that has ended.
        requestingInterstitial = false;
        if (showingInterstitial)
        {
            Show();
        }

        // Raised for preloads as well as for requested shows; in the second case Show has already
        // been called.
        OnInterstitialRequestSuccess?.Invoke();
    }

    private void InterstitialAdLoadFailedEvent(int code, string description)
    {
        Development.Log("Ads - IronSource interstitial not loaded, code: " + code + ", description : " + description);
        nInterstitialAttempts++;
        // With a maximum of 3 the test is "more than 2": failures 1 and 2 load again, failure 3
        // gives up and clears both flags so that ShowInterstitial works again.
        if (nInterstitialAttempts > MAX_INTERSTITIAL_ATTEMPTS - 1)
        {
            showingInterstitial = false;
            requestingInterstitial = false;
        }
        else
        {
            AdNetworkSdk.LoadInterstitial();
        }

        // Raised for each failed attempt, not once per request, so a listener may hear it three
        // times before the loading stops.
        OnInterstitialRequestFailed?.Invoke();
    }

    private void InterstitialAdShowFailedEvent(int code, string description)
    {
        Development.Log("Ads - IronSource interstitial not shown, code :  " + code + ", description : " + description);
        if (OnInterstitialShowFailed is not null)
        {
            OnInterstitialRequestFailed?.Invoke();
        }

        // Loads a replacement but passes false, so a failed show cannot lead straight into another
        // show.
        RequestInterstial(false);
    }

    private void InterstitialAdShowSucceededEvent()
    {
        Development.Log("Ads - IronSource interstitial shown");
        OnInterstitialShowSuccess?.Invoke();
    }

    private void InterstitialAdClickedEvent()
    {
        Development.Log("Ads - IronSource interstitial clicked");
        OnInterstitialClicked?.Invoke();
    }

    /// <summary>
    /// Only logged, because AdsProvider has no notification for an opened interstitial.
    /// </summary>
    private void InterstitialAdOpenedEvent() => Development.Log("Ads - IronSource interstitial opened");

    private void InterstitialAdClosedEvent()
    {
        Development.Log("Ads - IronSource interstitial closed");
        OnInterstitialClosed?.Invoke();
        // Keeps the next ad loaded ahead; the listeners of OnInterstitialClosed have already run
        // by now.
        RequestInterstial(false);
    }

    private void InterstitialAdRewardedEvent()
    {
        Development.Log("Ads - IronSource interstitial rewarded");
        OnInterstitialRewareded?.Invoke();
    }

    private void RewardedVideoAdOpenedEvent()
    {
        Development.Log("Ads - IronSource rewarded video opened");
        OnRewardVideoOpened?.Invoke();
    }

    private void RewardedVideoAdClosedEvent()
    {
        Development.Log("Ads - IronSource rewarded video closed");
        OnRewardVideoClosed?.Invoke();
    }

    private void RewardedVideoAvailabilityChangedEvent(bool available)
    {
        Development.Log("Ads - IronSource rewarded video ready = " + (available ? "True" : "False"));
        // Raised for both gain and loss of a video, without the value, so a listener must call
        // IsRewardVideoAvailable to learn which.
        OnRewardedVideoAvailabilityChanged?.Invoke();
    }

    private void RewardedVideoAdStartedEvent()
    {
        Development.Log("Ads - IronSource rewarded video started");
        OnRewardedVideoAdStarted?.Invoke();
    }

    private void RewardedVideoAdEndedEvent()
    {
        Development.Log("Ads - IronSource rewarded video ended");
        OnRewardedVideoAdEnded?.Invoke();
    }

    private void RewardedVideoAdRewardedEvent(AdNetworkPlacement placement)
    {
        Development.Log("Ads - IronSource rewarded video rewarded: amount = " + placement.RewardAmount + " name = " + placement.RewardName);
        // The amount and name reach only the log. The notification carries no data, so the
        // listener must know by itself what to grant.
        OnRewardedVideoAdRewarded?.Invoke();
    }

    private void RewardedVideoAdShowFailedEvent(int code, string description)
    {
        Development.Log("Ads - IronSource rewarded video failed, code :  " + code + ", description : " + description);
        // Shares its notification with the failures found in ShowRewardVideo, so listeners handle
        // both alike; code and description stay in the log.
        OnRewardedVideoAdShowFailed?.Invoke();
    }

    private void RewardedVideoAdClickedEvent(AdNetworkPlacement placement)
    {
        Development.Log("Ads - IronSource rewarded video clicked");
        OnRewardedVideoAdClicked?.Invoke();
    }

    private void BannerAdLoadedEvent()
    {
        Development.Log("Ads - IronSource banner loaded");
        // Answers both banner methods, and the notification does not tell which of them asked.
        OnBannerAdLoaded?.Invoke();
    }

    private void BannerAdClickedEvent()
    {
        Development.Log("Ads - IronSource banner click");
        OnBannerAdClicked?.Invoke();
    }

    private void BannerAdLeftApplicationEvent()
    {
        Development.Log("Ads - IronSource banner left");
        OnBannerAdLeftApplication?.Invoke();
    }

    private void BannerAdScreenDismissedEvent()
    {
        Development.Log("Ads - IronSource banner dissmiss");
        OnBannerAdScreenDismissed?.Invoke();
    }

    private void BannerAdScreenPresentedEvent()
    {
        Development.Log("Ads - IronSource banner present");
        OnBannerAdScreenPresented?.Invoke();
    }
}
