/*
 * Carries an ad request from the game to a provider and turns the provider's parameterless reports
 * back into the caller's callbacks. Initialize subscribes the handlers and starts the providers,
 * and OnAdsProviderInitialized then fills the two lists that ShowRewardVideo and ShowInterstitial
 * draw on. Because the reports carry no data, the fields hold the current request: its callbacks,
 * reward type, provider index and coroutine handles. A rewarded video that times out or cannot be
 * shown hands its callbacks on to ShowInterstitial, so the interstitial handlers may finish a
 * request that began as a video.
 */
using System.Collections;
using Corvane.Utils;
using Tumbleton.Engine;

namespace Corvane.Services;

/// <summary>
/// The one way the game asks for ads: it starts the providers, sorts them into an interstitial and a
/// rewarded-video list once all have reported, and runs each request with its watchdogs: a rewarded video that does
/// not open within 3 s is replaced by an interstitial with the same callbacks, and an interstitial request is sent
/// again every 3 s until it shows, at most four times. Every step is reported to analytics (AdHelper.Events.cs).
/// </summary>
public partial class AdHelper : Behaviour
{
    /// <summary>The retry routine starts itself again while its run count is at most this: four runs a request.</summary>
    public const int NumberRetryIntertitial = 3;

    private const float RewardVideoTimeout = 3f;
    private const float IntertitialRetryDelay = 3f;
    private const float RewardVideoReload = 10f;

    private static AdHelper? instance;

    /// <summary>
    /// The order here is the order of preference: both provider lists are filled in it, and
    /// requests go to index 0 first.
    /// </summary>
    public List<string> adsProviders = ["IronSource"];
    public bool adsEnabled;
    public Dictionary<string, AdsProvider> adsProvidersMap = new();
    /// <summary>
    /// Counts OnInitialized reports; the lists are filled at the moment it equals the size of
    /// adsProvidersMap.
    /// </summary>
    public int nInitializedAdsProviders;
    public List<AdsProvider> interstitialProviders = new();
    public int iInterstitalProvider;
    public List<AdsProvider> rewardVideoProviders = new();
    public int iRewardVideoProvider;
    public RewardType typeReward = RewardType.Ruby;
    /// <summary>
    /// True from the request until the reward, the close, the timeout or the final failure, so it
    /// covers a video on screen as well as one still loading. New rewarded requests are refused
    /// while it is set.
    /// </summary>
    public bool openingRewardVideo;
    /// <summary>
    /// Number of the newest rewarded request. A timeout routine remembers its own number and gives
    /// up when this one has moved on.
    /// </summary>
    public int indexTimeout;
    public ClickShowAdsType clickShowAdsType = ClickShowAdsType.RewardVideoAds;
    public Action? onRewardVideoWatched;
    public Action? onRewardVideoFailed;
    public Action? onIntertitialWatched;
    public Action? onIntertitialFailed;
    public Action? onBannerWatched;
    public Action? onBannerFailed;
    /// <summary>
    /// Runs of the retry routine for the current interstitial request, starting from 0.
    /// </summary>
    public int indexIntertitialAdsRetry;
    public bool initialized;
    public Dictionary<string, object> allParamsDics = new(3);

    private Coroutine? retryRoutine;
    private Coroutine? timeoutRoutine;
    private Coroutine? reloadRoutine;

    /// <summary>The orchestrator, or null (with an error line) when there is none.</summary>
    public static AdHelper? Instance
    {
        get
        {
            // The static reference can outlast the component it points to, so the test is for a
            // live object and not just for null.
            if (!IsAlive(instance))
            {
                Log.Error("Adhelper instance is null, is this an error?");
                return null;
            }

            return instance;
        }
    }

    public bool isAdsEnabled
    {
        get => adsEnabled;
        set => adsEnabled = value;
    }

    public int RewardVideoProviderCount => rewardVideoProviders.Count;

    public bool LoadingRewardVideo => openingRewardVideo;

    /// <summary>
    /// Asks whether a video is loaded at this moment, while membership of the list only says the
    /// provider could serve videos when start-up finished. An empty list gives false.
    /// </summary>
    public bool RewardVideoAvailable => rewardVideoProviders.Any(p => p.IsRewardVideoAvailable());

    /// <summary>Forgets the instance (the process reset).</summary>
    internal static void ForgetInstance() => instance = null;

    protected override void Awake()
    {
        SingletonRules.KeepFirst(ref instance, this, LaterInstance.RemoveComponent);
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Goes through the map and not the two lists, so providers that are still starting or
        // serve neither kind of ad hear of the pause too.
        foreach (var provider in adsProvidersMap.Values)
        {
            provider.OnApplicationPaused(paused);
        }
    }

    public AdsProvider? GetAdsProvider(string name) => adsProvidersMap.GetValueOrDefault(name);

    /// <summary>
    /// Initialized is read here as able to serve interstitials; an unknown name gives false.
    /// </summary>
    public bool IsAdsProviderInitialized(string adsProviderName) => GetAdsProvider(adsProviderName)?.IsInterstitialReady() ?? false;

    /// <summary>
    /// Sets no limit of its own; the delays between full-screen ads are kept by AdsSettingManager
    /// before it calls ShowInterstitial.
    /// </summary>
    public static bool CanShowInterstitial() => true;

    public void TestInterstitial()
    {
        if (interstitialProviders.Count == 0)
        {
            Development.Log("Ads - There is no interstitial provider");
            return;
        }

        // Goes straight to the provider: no callbacks are stored, no retry routine starts and no
        // request event is sent.
        interstitialProviders[0].ShowInterstitial();
    }

    /// <summary>Starts the providers once; later calls do nothing.</summary>
    public void Initialize(string keyIronsource, UserPropertiesTracker? userPropertiesTracker)
    {
        if (initialized)
        {
            return;
        }

        // Set before any provider starts, so a second call during start-up returns at the check
        // above and cannot subscribe the handlers twice.
        initialized = true;
        if (adsProvidersMap.Count > 0)
        {
            return;
        }

        if (adsProviders.Contains(AdsIronSource.NAME))
        {
            adsProvidersMap[AdsIronSource.NAME] = new AdsIronSource();
        }

        StartProviders(keyIronsource, userPropertiesTracker);
    }

    /// <summary>Starts with one given provider in place of the network's (tests drive the orchestrator with their own).</summary>
    internal void InitializeWith(string name, AdsProvider provider)
    {
        initialized = true;
        // The name list must match the map key, since OnAdsProviderInitialized looks providers up
        // by the names in this list.
        adsProviders = [name];
        adsProvidersMap[name] = provider;
        StartProviders("", null);
    }

    private void StartProviders(string keyIronsource, UserPropertiesTracker? userPropertiesTracker)
    {
        nInitializedAdsProviders = 0;
        foreach (var provider in adsProvidersMap.Values.ToList())
        {
            // Handlers go on before the start-up routine, because a provider that raises
            // OnInitialized early would otherwise not be counted and the lists would stay empty.
            Subscribe(provider);
            StartCoroutine(provider.Initialize(keyIronsource, userPropertiesTracker));
        }

        // nothing is started before a request: stopping these stored handles is harmless
        timeoutRoutine = null;
        retryRoutine = null;
    }

    /// <summary>
    /// Adds the handlers without checking for earlier ones, so it must run once for a provider; a
    /// second pass would count its start-up twice and double the callbacks and events.
    /// </summary>
    private void Subscribe(AdsProvider p)
    {
        p.OnInitialized += OnAdsProviderInitialized;
        p.OnInterstitialRequest += OnInterstitialRequest;
        p.OnInterstitialRequestFailed += OnInterstitialFailed;
        p.OnInterstitialRequestSuccess += OnInterstitialRequestSuccess;
        p.OnInterstitialShowSuccess += OnInterstitialShowSuccess;
        p.OnInterstitialShowFailed += OnInterstitialShowFailed;
        p.OnInterstitialClosed += OnInterstitialClosed;
        p.OnInterstitialRewareded += OnInterstitialRewareded;
        p.OnInterstitialClicked += OnInterstitialClicked;
        p.OnRewardVideoOpened += OnRewardVideoOpened;
        p.OnRewardVideoClosed += OnRewardVideoClosed;
        p.OnRewardedVideoAvailabilityChanged += OnRewardedVideoAvailabilityChanged;
        p.OnRewardedVideoAdStarted += OnRewardedVideoAdStarted;
        p.OnRewardedVideoAdEnded += OnRewardedVideoAdEnded;
        p.OnRewardedVideoAdRewarded += OnRewardVideoWatched;
        p.OnRewardedVideoAdShowFailed += OnRewardedVideoAdShowFailed;
        p.OnRewardedVideoAdClicked += OnRewardVideoClicked;
        p.OnBannerOpen += OnBannerOpen;
        p.OnBannerWatched += OnBannerWatched;
        p.OnBannerAdLoaded += OnBannerAdLoaded;
        p.OnBannerAdClicked += OnBannerAdClicked;
        p.OnBannerAdLoadFailed += OnBannerAdLoadFailed;
        p.OnBannerAdLeftApplication += OnBannerAdLeftApplication;
        p.OnBannerAdScreenDismissed += OnBannerAdScreenDismissed;
        p.OnBannerAdScreenPresented += OnBannerAdScreenPresented;
    }

    private void OnAdsProviderInitialized()
    {
        nInitializedAdsProviders++;
        // With two providers the first report gives 1 against 2 and returns, and the second fills
        // the lists. The test is for equality, so a surplus report, 3 against 2, does not add the
        // providers again.
        if (nInitializedAdsProviders != adsProvidersMap.Count)
        {
            return;
        }

        foreach (string name in adsProviders)
        {
            if (!adsProvidersMap.TryGetValue(name, out var provider))
            {
                Development.Log("Ads - Ads provider " + name + " won't be used");
                continue;
            }

            // OnInitialized is raised even when a network did not come up, so each provider is
            // asked what it can serve; one that can serve neither ends up in no list.
            if (provider.IsInterstitialReady())
            {
                interstitialProviders.Add(provider);
            }

            if (provider.IsRewardVideoReady())
            {
                rewardVideoProviders.Add(provider);
            }
        }
    }

    /// <summary>Shows a rewarded video; the callbacks follow the rewarded-video contract (either may be null).</summary>
    public void ShowRewardVideo(RewardType type, Action? onWatched, Action? onFailed)
    {
        clickShowAdsType = ClickShowAdsType.RewardVideoAds;
        EventVideoAds_Enter();
        // A request made while a video is opening or showing is counted as entered and then
        // dropped. Its callbacks are neither stored nor called, so the running request keeps its
        // own.
        if (openingRewardVideo)
        {
            return;
        }

        onRewardVideoFailed = onFailed;
        onRewardVideoWatched = onWatched;
        typeReward = type;
        // Returns before the flag is set, so a later request is not blocked once a provider has
        // joined the list.
        if (rewardVideoProviders.Count == 0)
        {
            Development.Log("Ads - There is no rewarded video provider");
            return;
        }

        openingRewardVideo = true;
        ShowStep();
        // The new number makes older timers stale: if timer 5 is still waiting when request 6
        // starts, it wakes, reads 6 and ends without touching request 6.
        indexTimeout++;
        timeoutRoutine = StartCoroutine(RewardVideoTimeoutRoutine(indexTimeout));
    }

    /// <summary>
    /// Shared by a fresh request and the delayed reload. It neither sets openingRewardVideo nor
    /// starts a timeout; ShowRewardVideo does both itself.
    /// </summary>
    private void ShowStep()
    {
        EventVideoAds_Click(typeReward);
        if (rewardVideoProviders.Count == 0)
        {
            return;
        }

        Development.Log("Ads - Opening rewarded video from " + rewardVideoProviders[0].Name());
        // Reset before the provider is called, because a failure report advances this index and
        // may arrive during the call.
        iRewardVideoProvider = 0;
        rewardVideoProviders[0].ShowRewardVideo();
    }

    private IEnumerator RewardVideoTimeoutRoutine(int n)
    {
        indexTimeout = n;
        yield return new WaitForSeconds(RewardVideoTimeout);
        if (indexTimeout != n)
        {
            yield break;
        }

        Development.Log("Ads - Loading rewarded video time out " + (openingRewardVideo ? "True" : "False"));
        EventFullAds_Request_Fail("Time out");
        // False means the reward, the close or a final failure has already settled the request, so
        // no replacement is asked for.
        if (openingRewardVideo)
        {
            // Only a caller that gave a fail callback gets the replacement interstitial. Counted
            // from the request, that interstitial goes out at 3 s and, if it does not show, again
            // at 6, 9, 12 and 15 s.
            if (onRewardVideoFailed is not null)
            {
                EventVideoAds_Fail_Load();
                ShowInterstitial(onRewardVideoWatched, onRewardVideoFailed, ClickShowAdsType.NoRewardCallIntertitial);
            }

            openingRewardVideo = false;
        }
    }

    private void OnRewardVideoOpened()
    {
        Development.Log("Ads - OnRewardVideoOpened");
        // Set again for a video that opens late: the timeout clears the flag at 3 s, and for one
        // opening at 4 s OnRewardVideoWatched would otherwise skip the callback.
        openingRewardVideo = true;
        // The flag stays true during playback, so a timer left running would ask for an
        // interstitial over the video.
        StopCoroutine(timeoutRoutine);
        EventVideoAds_Show(typeReward, clickShowAdsType);
    }

    private void OnRewardedVideoAdStarted()
    {
        Development.Log("Ads - OnRewardedVideoAdStarted");
        EventVideoAds_Show(typeReward, clickShowAdsType);
    }

    private void OnRewardedVideoAdEnded()
    {
        Development.Log("Ads - OnRewardedVideoAdEnded");
        StopCoroutine(timeoutRoutine);
        EventVideoAds_End();
    }

    private void OnRewardVideoWatched()
    {
        Development.Log("Ads - on reward video watched " + RewardProviderName());
        StopCoroutine(timeoutRoutine);
        if (openingRewardVideo)
        {
            // The flag and the stored callback are cleared before the call. The callback can then
            // start another rewarded video, and the new request's callback is not wiped
            // afterwards.
            openingRewardVideo = false;
            var watched = onRewardVideoWatched;
            onRewardVideoWatched = null;
            watched?.Invoke();
            EventVideoAds_Finish(typeReward, clickShowAdsType);
        }
    }

    private void OnRewardVideoClosed()
    {
        Development.Log("Ads - OnRewardVideoClosed");
        StopCoroutine(timeoutRoutine);
        // Runs the watched callback only if the reward report has not already used it up;
        // whichever of the two comes first takes it, so it runs once for a request.
        if (onRewardVideoWatched is { } watched)
        {
            onRewardVideoWatched = null;
            watched();
        }

        openingRewardVideo = false;
    }

    private void OnRewardedVideoAdShowFailed()
    {
        Development.Log("Ads - Cannot open rewarded video from " + RewardProviderName());
        // Moves on to the next provider in the list. With a single provider the index goes from 0
        // to 1, which is past the end, and the fallback below takes over.
        iRewardVideoProvider++;
        if (iRewardVideoProvider < rewardVideoProviders.Count)
        {
            var next = rewardVideoProviders[iRewardVideoProvider];
            Development.Log("Ads - Try to open rewarded video from " + next.Name());
            next.ShowRewardVideo();
            return;
        }

        // The flag is already false when the timeout has replaced the video or when this was a
        // delayed reload. Neither starts a second fallback, so a reload that fails does not
        // schedule another.
        if (openingRewardVideo)
        {
            EventVideoAds_Fail_Load();
            FallbackCheck();
            openingRewardVideo = false;
        }
    }

    private void FallbackCheck()
    {
        foreach (var provider in interstitialProviders.ToList())
        {
            if (provider.IsInterstitialReady())
            {
                ShowInterstitial(onRewardVideoWatched, onRewardVideoFailed, ClickShowAdsType.NoRewardCallIntertitial);
            }
            else
            {
                // Cancels the earlier reload first, so that at most one is waiting however many
                // providers are not ready.
                StopCoroutine(reloadRoutine);
                reloadRoutine = StartCoroutine(RewardVideoReloadRoutine());
            }
        }
    }

    private IEnumerator RewardVideoReloadRoutine()
    {
        yield return new WaitForSeconds(RewardVideoReload);
        Development.Log("Ads - Loading rewarded video time out 20 ");
        // A video requested during the 10 s wait takes precedence, and the reload is dropped.
        if (!openingRewardVideo)
        {
            ShowStep();
        }
    }

    private void OnRewardVideoClicked()
    {
        Development.Log("Ads - OnRewardVideoClicked");
        EventVideoAds_Click(typeReward);
    }

    private void OnRewardedVideoAvailabilityChanged() => Development.Log("Ads - OnRewardedVideoAvailabilityChanged");

    /// <summary>Shows an interstitial; the success callback follows every close, the fail callback every failure report.</summary>
    public void ShowInterstitial(Action? successCallback, Action? failCallback, ClickShowAdsType clickShowAdsType)
    {
        Development.Log("Ads - Trigger interstitial");
        EventFullAds_Enter();
        this.clickShowAdsType = clickShowAdsType;
        onIntertitialFailed = failCallback;
        onIntertitialWatched = successCallback;
        // Must be zero before the routine starts, or runs left over from an earlier request would
        // shorten this one's retries.
        indexIntertitialAdsRetry = 0;
        // Started before the provider is called, so that a show report arriving during the call
        // finds a handle to stop. It also runs with an empty list: a provider that joins meanwhile
        // is used by a later run, and otherwise the fail callback comes after about 12 s.
        retryRoutine = StartCoroutine(IntertitialRetryRoutine());
        if (interstitialProviders.Count == 0)
        {
            Development.Log("Ads - There is no interstitial provider");
            return;
        }

        EventFullAds_Click();
        EventFullAds_Request();
        iInterstitalProvider = 0;
        interstitialProviders[0].ShowInterstitial();
        EventFullAds_User_All_Show();
    }

    private IEnumerator IntertitialRetryRoutine()
    {
        yield return new WaitForSeconds(IntertitialRetryDelay);
        indexIntertitialAdsRetry++;
        // Each resend begins again at the preferred provider, even if failures had moved the index
        // further down the list.
        iInterstitalProvider = 0;
        if (interstitialProviders.Count > 0)
        {
            interstitialProviders[0].ShowInterstitial();
        }

        // The count is raised before this test, so runs 1, 2 and 3 start another and run 4 ends
        // the request. With the first send, a provider is asked up to five times, at 0, 3, 6, 9
        // and 12 s.
        if (indexIntertitialAdsRetry <= NumberRetryIntertitial)
        {
            retryRoutine = StartCoroutine(IntertitialRetryRoutine());
        }
        else
        {
            EventFullAds_Fail_Load();
            indexIntertitialAdsRetry = 0;
            // The handle is that of the run now executing; the callback below is still reached
            // because no yield lies between.
            StopCoroutine(retryRoutine);
            onIntertitialFailed?.Invoke();
        }
    }

    private void OnInterstitialRequest()
    {
        Development.Log("Ads - OnInterstitialRequest");
        EventFullAds_Request_Fail("Request fail");
    }

    private void OnInterstitialRequestSuccess()
    {
        Development.Log("Ads - OnInterstitialRequestSuccess");
        EventFullAds_Request_Finish();
    }

    private void OnInterstitialFailed()
    {
        Development.Log("Ads - Cannot open interstitial from ");
        iInterstitalProvider++;
        // Timers are numbered from 1, so 0 matches none of them: a timeout that still wakes after
        // this ends at its number check.
        indexTimeout = 0;
        StopCoroutine(timeoutRoutine);
        if (iInterstitalProvider < interstitialProviders.Count)
        {
            var next = interstitialProviders[iInterstitalProvider];
            Development.Log("Ads - Try to open interstitial from " + next.Name());
            next.ShowInterstitial();
        }
        else
        {
            Development.Log("Ads - Opening interstitial completely failed");
        }

        // The retry routine is left running here, unlike in the show and close handlers, so a
        // failed load is sent again at the next 3 s step and the callback can run more than once
        // for a request.
        if (onIntertitialFailed is { } failed)
        {
            failed();
            EventFullAds_Fail_Load();
        }
    }

    private void OnInterstitialShowSuccess()
    {
        Development.Log("Ads - OnInterstitialShowSuccess");
        // Without this stop the next run would ask for another interstitial while this one is on
        // screen.
        StopCoroutine(retryRoutine);
        EventFullAds_Show(clickShowAdsType);
    }

    private void OnInterstitialShowFailed()
    {
        Development.Log("Ads - OnInterstitialShowFailed");
        StopCoroutine(retryRoutine);
        EventFullAds_Fail_Load();
    }

    private void OnInterstitialClosed()
    {
        Development.Log("Ads - OnInterstitialClosed");
        StopCoroutine(retryRoutine);
        // Failures can leave the index equal to the list's count. The finish event is then left
        // out, but the success callback below still runs.
        if (iInterstitalProvider >= 0 && iInterstitalProvider < interstitialProviders.Count)
        {
            EventFullAds_Finish(clickShowAdsType);
        }

        onIntertitialWatched?.Invoke();
    }

    private void OnInterstitialRewareded() => Development.Log("Ads - OnInterstitialRewareded");

    private void OnInterstitialClicked() => Development.Log("Ads - OnInterstitialClicked");

    /// <summary>
    /// Gives an empty name when the index points at no provider, as with an empty list or after the
    /// last provider failed, so the log lines that use it do not throw.
    /// </summary>
    private string RewardProviderName() =>
        iRewardVideoProvider >= 0 && iRewardVideoProvider < rewardVideoProviders.Count ? rewardVideoProviders[iRewardVideoProvider].Name() : "";
}
