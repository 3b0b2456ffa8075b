/*
 * Connects the game's ad requests to cross-promotion providers and hands each result back through
 * a callback. Initialize builds the providers and requests the advertising identifier; its answer
 * activates the first provider, then subscribes to and initializes each one. A show method parks
 * its callback in a field and calls the first provider. Plug-in texts given to LogEvent and events
 * raised by a provider reach the same handlers, which complete the waiting interstitial or reward
 * callback. Initialize must run before a show method, because these index the provider list
 * directly.
 */
using Corvane.Utils;
using Tumbleton.Engine;
using Tumbleton.Platform;

namespace Corvane.CrossPromotion;

/// <summary>
/// The bridge to the cross-promotion plug-in: activates it with the device's facts, asks it to show an ad, and turns
/// the event texts it reports (through <see cref="LogEvent"/>) into the waiting completion callback.
/// </summary>
public class InHouseCrossPromotionHelper : SingletonMono<InHouseCrossPromotionHelper>
{
    /// <summary>Index of the secret key among the activation text's fields.</summary>
    private const int SecretField = 4;

#pragma warning disable CA1051 // scene settings and the plug-in's state, as fields
    public bool isShowLog = true;
    public string iosSecretKey = "";
    public string androidSecretKey = "";
    /// <summary>
    /// Marks that ActiveCPro has run. It says nothing about the plug-in's readiness, which
    /// IsAdsProviderInitialized asks of the provider.
    /// </summary>
    public bool initialized;
    public string advertisingId = "";
    /// <summary>
    /// Provider names in order of preference: their order becomes the order of
    /// interstitialProviders, whose first entry serves the requests.
    /// </summary>
    public List<string> adsProviders = ["Crosspromotion"];
    /// <summary>
    /// Keys are compared ordinally, so case matters: "Crosspromotion" finds the provider, while the
    /// provider's own NAME, "CrossPromotion", does not.
    /// </summary>
    public Dictionary<string, InHouseCrossPromotionProvider> adsProvidersMap = new(StringComparer.Ordinal);
    /// <summary>
    /// Despite its name, this list also serves reward videos and banners; entry 0 receives the
    /// activation text and the show calls.
    /// </summary>
    public List<InHouseCrossPromotionProvider> interstitialProviders = new();
    public Action? OnIntertitialInitEvent;
    public Action? OnIntertitialEndEvent;
    /// <summary>
    /// The one waiting interstitial callback, or null when none waits. CompleteInterstitial empties
    /// it.
    /// </summary>
    public Action<bool>? OnIntertitialClosedEvent;
    public Action? OnRewardVideoInitEvent;
    public Action? OnRewardVideoEndedEvent;
    public Action<bool>? OnRewardVideoClosedEvent;
    public Action? OnBannerEndedEvent;
    public Action<bool>? OnBannerClosedEvent;
#pragma warning restore CA1051

    /// <summary>Creates the providers, then asks the platform for the advertising identifier; activation follows its answer.</summary>
    public void Initialize()
    {
        // Must come before the request, since the answer's handler uses interstitialProviders[0].
        ActiveCPro();
        var queue = DoOnMainThread.Instance;
        DeviceFacts.RequestAdvertisingIdentifier(queue.QueueOnMainThread, OnAdvertisingIdentifier);
    }

    public void ShowIntertitialAds(Action<bool>? onComplete = null)
    {
        // Stored before the provider is called, so that an event raised during the call already
        // finds its callback.
        OnIntertitialClosedEvent = onComplete;
        interstitialProviders[0].ShowInterstitial();
    }

    public void ShowRewardVideoAds(Action<bool>? onComplete = null)
    {
        OnRewardVideoClosedEvent = onComplete;
        interstitialProviders[0].ShowRewardVideo();
    }

    public void ShowRewardBannerAds(Action<bool>? onComplete = null)
    {
        OnBannerClosedEvent = onComplete;
        interstitialProviders[0].ShowBanner();
    }

    /// <summary>Dispatches one event text of the plug-in; each check runs on its own.</summary>
    public void LogEvent(string eventData)
    {
        // Error texts are matched by substring, so they may carry detail around the marker, and
        // the handler gets the whole text for its log line. The other texts must match exactly; an
        // unknown text does nothing.
        ArgumentNullException.ThrowIfNull(eventData);
        (bool Hit, Action Effect)[] checks =
        [
            (eventData == InHouseEventCallback.videoads_init, () => OnRewardVideoInitEvent?.Invoke()),
            (eventData == InHouseEventCallback.videoads_end, OnRewardedVideoAdEnded),
            (eventData == InHouseEventCallback.videoads_close, OnRewardVideoClosed),
            (eventData.Contains(InHouseEventCallback.videoads_error, StringComparison.Ordinal), () => OnRewardVideoError(eventData)),
            (eventData == InHouseEventCallback.fullads_init, () => OnIntertitialInitEvent?.Invoke()),
            (eventData == InHouseEventCallback.fullads_end, OnInterstitialEnd),
            (eventData == InHouseEventCallback.fullads_close, OnInterstitialClosed),
            (eventData.Contains(InHouseEventCallback.fullads_error, StringComparison.Ordinal), () => OnInterstitialError(eventData)),
        ];
        // The hits were settled when the array was built, so an effect that runs here cannot
        // change which later ones run.
        foreach (var (hit, effect) in checks)
        {
            if (hit)
            {
                effect();
            }
        }
    }

    public string GetAdsId() => advertisingId;

    /// <summary>The running platform's plug-in key: the iOS key on an iPhone build, else the Android key.</summary>
    public string GetSecretKey() => DeviceFacts.Platform == "IPhonePlayer" ? iosSecretKey : androidSecretKey;

    public InHouseCrossPromotionProvider? GetAdsProvider(string name) => adsProvidersMap.GetValueOrDefault(name);

    /// <summary>
    /// An unknown name counts as not initialized, not as an error.
    /// </summary>
    public bool IsAdsProviderInitialized(string adsProviderName) => GetAdsProvider(adsProviderName)?.IsInterstitialReady() ?? false;

    public void OnInitIntertitialAds() => OnIntertitialInitEvent?.Invoke();

    public void OnInitRewardAds() => OnRewardVideoInitEvent?.Invoke();

    /// <summary>
    /// End and close both report success. Whichever comes first takes the callback and the other
    /// finds none, so an end followed by a close calls it once.
    /// </summary>
    public void OnInterstitialEnd() => CompleteInterstitial(true);

    public void OnInterstitialClosed() => CompleteInterstitial(true);

    public void OnInterstitialError(string msg = "")
    {
        // With no callback waiting, the error is neither logged nor reported.
        if (OnIntertitialClosedEvent is not null)
        {
            Log.Error("ad request failed to load: " + msg);
            CompleteInterstitial(false);
        }
    }

    public void OnRewardedVideoAdEnded() => CompleteRewardVideo(true);

    public void OnRewardVideoClosed() => CompleteRewardVideo(true);

    public void OnRewardVideoError(string msg = "")
    {
        if (OnRewardVideoClosedEvent is not null)
        {
            Log.Error("ad request failed to load: " + msg);
            CompleteRewardVideo(false);
        }
    }

    public void OnInitFail()
    {
    }

    public void OnInterstitialRequest()
    {
    }

    public void OnInterstitialRequestFailed()
    {
    }

    public void OnInterstitialRequestSuccess()
    {
    }

    public void OnInterstitialShowSuccess()
    {
    }

    public void OnInterstitialClicked()
    {
    }

    public void OnRewardVideoRequest()
    {
    }

    public void OnRewardVideoShowSuccess()
    {
    }

    public void OnRewardedVideoAdsRequestSuccess()
    {
    }

    public void OnRewardedVideoAdRequestFailed()
    {
    }

    public void OnRewardedVideoAdClicked()
    {
    }

    /// <summary>The activation text with its secret-key field left empty: the only form that is logged.</summary>
    internal static string WithoutSecret(string activation)
    {
        // SecretField must stay in step with the value order in ActivationText. With index 4
        // emptied, "id;app;1.0;name;KEY;True;" becomes "id;app;1.0;name;;True;"; Split keeps empty
        // fields, so the join restores the rest unchanged.
        var fields = activation.Split(';');
        // A text of four fields or fewer has no key field and comes back as it was.
        if (fields.Length > SecretField)
        {
            fields[SecretField] = "";
        }

        return string.Join(';', fields);
    }

    /// <summary>The twelve device and application values, each followed by ";", then two more ";".</summary>
    internal string ActivationText() => string.Concat(new[]
    {
        advertisingId,
        DeviceFacts.ApplicationIdentifier,
        DeviceFacts.ApplicationVersion,
        DeviceFacts.ProductName,
        GetSecretKey(),
        isShowLog.ToString(),
        DeviceFacts.DeviceModel,
        DeviceFacts.DeviceName,
        DeviceFacts.DeviceType,
        DeviceFacts.OperatingSystem,
        DeviceFacts.SystemLanguage,
        IPManager.GetLocalIPAddress(),
    }.Select(v => v + ";")) + ";;";

    protected override void Start() => DontDestroyOnLoad(SceneObject);

    protected override void OnApplicationPause(bool paused)
    {
        // Before ActiveCPro has filled the map there is nothing to notify, and the loop does
        // nothing.
        foreach (var provider in adsProvidersMap.Values)
        {
            provider.OnApplicationPaused(paused);
        }
    }

    private void ActiveCPro()
    {
        // Keeps a repeated Initialize from adding the same providers to interstitialProviders
        // again.
        if (initialized)
        {
            return;
        }

        initialized = true;
        // A map filled beforehand is kept, and the list below is then not built either. Whoever
        // fills the map must fill interstitialProviders too.
        if (adsProvidersMap.Count > 0)
        {
            return;
        }

        if (adsProviders.Contains("Crosspromotion"))
        {
            adsProvidersMap["Crosspromotion"] = new InHouseCrossPromotionAndroid();
        }

        foreach (var name in adsProviders)
        {
            // A listed name without a provider is skipped; the default list yields one entry.
            if (adsProvidersMap.TryGetValue(name, out var provider))
            {
                interstitialProviders.Add(provider);
            }
        }
    }

    private void OnAdvertisingIdentifier(string? advertising, bool trackingEnabled, string? error)
    {
        advertisingId = advertising ?? "";
        // Without an identifier no provider is activated or initialized here. A null answer is
        // treated the same as an empty one, and the tracking flag and error text are not
        // consulted.
        if (advertisingId.Length == 0)
        {
            return;
        }

        // Building the text throws when the device has no IPv4 address, and then none of the steps
        // below run.
        string activation = ActivationText();
        Log.Info("[CrossPromotion: ] params 2 " + WithoutSecret(activation));
        interstitialProviders[0].ActiveEngine(activation);
        foreach (var provider in adsProvidersMap.Values)
        {
            // Subscribing comes first, so that events raised during the provider's initialization
            // already have handlers.
            Subscribe(provider);
            StartCoroutine(provider.Initialize());
        }
    }

    private void Subscribe(InHouseCrossPromotionProvider provider)
    {
        provider.OnInitIntertitialAds += OnInitIntertitialAds;
        provider.OnInterstitialRequest += OnInterstitialRequest;
        provider.OnInterstitialRequestFailed += OnInterstitialRequestFailed;
        provider.OnInterstitialRequestSuccess += OnInterstitialRequestSuccess;
        provider.OnInterstitialShowSuccess += OnInterstitialShowSuccess;
        provider.OnInterstitialClosed += OnInterstitialClosed;
        provider.OnInterstitialEnd += OnInterstitialEnd;
        provider.OnInterstitialClicked += OnInterstitialClicked;
        provider.OnInitRewardAds += OnInitRewardAds;
        provider.OnRewardVideoRequest += OnRewardVideoRequest;
        provider.OnRewardVideoShowSuccess += OnRewardVideoShowSuccess;
        provider.OnRewardVideoClosed += OnRewardVideoClosed;
        provider.OnRewardedVideoAdsRequestSuccess += OnRewardedVideoAdsRequestSuccess;
        provider.OnRewardedVideoAdEnded += OnRewardedVideoAdEnded;
        provider.OnRewardedVideoAdRequestFailed += OnRewardedVideoAdRequestFailed;
        provider.OnRewardedVideoAdClicked += OnRewardedVideoAdClicked;
    }

    private void CompleteInterstitial(bool success)
    {
        var done = OnIntertitialClosedEvent;
        // Cleared before the call, so that a callback which shows the next ad can store a new one
        // without losing it, and a repeated event finds nothing to call.
        OnIntertitialClosedEvent = null;
        done?.Invoke(success);
    }

    /// <summary>
    /// Uses its own slot, so an interstitial's events leave a waiting reward callback alone; the
    /// slot is cleared before the call, as in CompleteInterstitial.
    /// </summary>
    private void CompleteRewardVideo(bool success)
    {
        var done = OnRewardVideoClosedEvent;
        OnRewardVideoClosedEvent = null;
        done?.Invoke(success);
    }
}
