using Tumbleton.Engine;

namespace Tumbleton.Platform;

/// <summary>
/// Stand-in for the ad-mediation SDK on a desktop: it loads interstitials and rewarded videos after a delay,
/// shows them as an overlay in the game window, draws banners as a strip, and raises its events on later frames
/// in the order a mediation SDK does (opened, started, ended, rewarded, closed, and the failure events). Its
/// behaviour comes from <see cref="Settings"/> and the launch's <see cref="Mode"/>. Headless, an ad plays its
/// full length and closes by itself. Main thread only, like the real plug-in's callbacks.
/// </summary>
public static class AdNetworkSdk
{
    /// <summary>The unit names given to <see cref="Init"/>.</summary>
    public const string Interstitial = "INTERSTITIAL";
    public const string RewardedVideo = "REWARDED_VIDEO";
    public const string Banner = "BANNER";

    /// <summary>The stand-in's plug-in version.</summary>
    public const string PluginVersion = "desktop-stand-in 1.0";

    /// <summary>Error code of a load that finds no ad.</summary>
    public const int NoFillCode = 509;

    /// <summary>Error code of a show the stand-in was told to fail.</summary>
    public const int ShowFailCode = 520;

    private static readonly List<(double Due, int Frame, Action Raise)> pending = new();
    private static readonly HashSet<string> units = new();
    private static readonly List<AdNetworkAd> showing = new();
    private static AdNetworkSettings? settings;
    private static Task<AdNetworkSettings>? reading;
    private static Task<string>? advertiserReading;
    private static AdNetworkMode? modeOverride;
    private static bool interstitialLoading;
    private static bool interstitialReady;
    private static bool rewardedLoading;
    private static bool rewardedAvailable;
    private static string? advertiserId;

    public static event Action? InterstitialReady;
    public static event Action<int, string>? InterstitialLoadFailed;
    public static event Action? InterstitialShowSucceeded;
    public static event Action<int, string>? InterstitialShowFailed;
    public static event Action? InterstitialClicked;
    public static event Action? InterstitialOpened;
    public static event Action? InterstitialClosed;
#pragma warning disable CS0067 // a rewarded interstitial: an event of the SDK that the stand-in never serves
    public static event Action? InterstitialRewarded;
#pragma warning restore CS0067
    public static event Action? RewardedVideoOpened;
    public static event Action? RewardedVideoClosed;
    public static event Action<bool>? RewardedVideoAvailabilityChanged;
    public static event Action? RewardedVideoStarted;
    public static event Action? RewardedVideoEnded;
    public static event Action<AdNetworkPlacement>? RewardedVideoRewarded;
    public static event Action<int, string>? RewardedVideoShowFailed;
    public static event Action<AdNetworkPlacement>? RewardedVideoClicked;
    public static event Action? BannerLoaded;
    public static event Action<int, string>? BannerLoadFailed;
    public static event Action? BannerClicked;
    public static event Action? BannerLeftApplication;
    public static event Action? BannerScreenDismissed;
    public static event Action? BannerScreenPresented;

    /// <summary>The shipped behaviour (content/BuildGame/AdNetwork.json), read on first use.</summary>
    public static AdNetworkSettings Settings
    {
        // a read begun by ReadAhead is waited for rather than repeated
        get => settings ??= reading?.GetAwaiter().GetResult() ?? AdNetworkSettings.Load();
        set
        {
            settings = value;
            reading = null;
        }
    }

    /// <summary>Starts reading the settings file and the advertising identifier on workers, so their first use on the main thread finds them ready.</summary>
#pragma warning disable RS0030 // each read owns its worker and hands back only its result
    public static void ReadAhead()
    {
        if (settings is null && reading is null)
        {
            reading = Task.Run(AdNetworkSettings.Load);
        }

        // the first launch makes and saves the identifier: a file write the main thread need not wait for
        if (advertiserId is null && advertiserReading is null)
        {
            advertiserReading = Task.Run(PlatformFiles.AdvertisingId);
        }
    }
#pragma warning restore RS0030

    /// <summary>The mode in force: the launch's override, else the settings file's.</summary>
    public static AdNetworkMode Mode
    {
        get => modeOverride ?? Settings.Mode;
        set => modeOverride = value;
    }

    /// <summary>Ads close by themselves once played (no viewer: a headless run).</summary>
    public static bool AutoClose { get; set; }

    /// <summary>Client-side reward callbacks were switched on.</summary>
    public static bool ClientSideCallbacks { get; private set; }

    /// <summary>The user id given to the network.</summary>
    public static string UserId { get; private set; } = "";

    /// <summary>The full-screen ads on screen, oldest first; the overlay draws the newest.</summary>
    public static IReadOnlyList<AdNetworkAd> Showing => showing;

    /// <summary>Frame in which the last full-screen ad closed.</summary>
    public static int LastClosedFrame { get; private set; } = -10;

    /// <summary>The banner on screen, or null.</summary>
    public static AdNetworkBannerPosition? BannerShown { get; private set; }

    /// <summary>Size of the banner last asked for.</summary>
    public static (int Width, int Height) BannerSize { get; private set; }

    /// <summary>Units started so far.</summary>
    public static IReadOnlyCollection<string> Units => units;

    /// <summary>Starts the network for one ad unit; a rewarded unit starts loading its first video.</summary>
    public static void Init(string appKey, string unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        PlatformPump.Ensure();
        if (!units.Add(unit))
        {
            return;
        }

        if (unit == RewardedVideo)
        {
            LoadRewarded();
        }
    }

    public static void SetClientSideCallbacks(bool on) => ClientSideCallbacks = on;

    /// <summary>The synthetic per-install advertising identifier.</summary>
    public static string GetAdvertiserId() => advertiserId ??= advertiserReading?.GetAwaiter().GetResult() ?? PlatformFiles.AdvertisingId();

    /// <summary>Diagnostic only: says which units are started.</summary>
    public static void ValidateIntegration() => Log.Info("ad network stand-in: units " + string.Join(", ", units) + ", mode " + Mode);

    public static void SetUserId(string id) => UserId = id ?? "";

    /// <summary>Loads an interstitial; "ready" or "load failed" follows. A load in flight or a loaded ad makes it do nothing.</summary>
    public static void LoadInterstitial()
    {
        RequireUnit(Interstitial);
        if (interstitialLoading || interstitialReady)
        {
            if (interstitialReady)
            {
                After(0, () => InterstitialReady?.Invoke());
            }

            return;
        }

        interstitialLoading = true;
        if (Mode == AdNetworkMode.NoFill)
        {
            After(Settings.noFillSeconds, () =>
            {
                interstitialLoading = false;
                InterstitialLoadFailed?.Invoke(NoFillCode, "No ads to show");
            });
            return;
        }

        After(Settings.loadSeconds, () =>
        {
            interstitialLoading = false;
            interstitialReady = true;
            InterstitialReady?.Invoke();
        });
    }

    public static bool IsInterstitialReady() => units.Contains(Interstitial) && interstitialReady;

    /// <summary>Shows the loaded interstitial: opened and show-succeeded follow, closed when it is closed; else show-failed.</summary>
    public static void ShowInterstitial()
    {
        RequireUnit(Interstitial);
        if (!interstitialReady)
        {
            After(0, () => InterstitialShowFailed?.Invoke(NoFillCode, "Show Fail - No ads to show"));
            return;
        }

        interstitialReady = false;
        if (Mode == AdNetworkMode.FailShow)
        {
            After(0, () => InterstitialShowFailed?.Invoke(ShowFailCode, "Show Fail - the stand-in was told to fail"));
            return;
        }

        var ad = new AdNetworkAd(rewarded: false, Settings.interstitialSeconds);
        showing.Add(ad);
        After(Settings.openSeconds, () =>
        {
            Open(ad);
            InterstitialOpened?.Invoke();
            InterstitialShowSucceeded?.Invoke();
        });
    }

    public static bool IsRewardedVideoAvailable() => units.Contains(RewardedVideo) && rewardedAvailable;

    /// <summary>Shows the loaded rewarded video: opened, started, ended, rewarded, closed follow; else show-failed.</summary>
    public static void ShowRewardedVideo()
    {
        RequireUnit(RewardedVideo);
        if (!rewardedAvailable)
        {
            After(0, () => RewardedVideoShowFailed?.Invoke(NoFillCode, "Show Fail - No ads to show"));
            return;
        }

        if (Mode == AdNetworkMode.FailShow)
        {
            After(0, () => RewardedVideoShowFailed?.Invoke(ShowFailCode, "Show Fail - the stand-in was told to fail"));
            return;
        }

        rewardedAvailable = false;
        After(0, () => RewardedVideoAvailabilityChanged?.Invoke(false));
        var ad = new AdNetworkAd(rewarded: true, Settings.rewardedSeconds);
        showing.Add(ad);
        After(Mode == AdNetworkMode.Slow ? Settings.slowOpenSeconds : Settings.openSeconds, () =>
        {
            Open(ad);
            RewardedVideoOpened?.Invoke();
            RewardedVideoStarted?.Invoke();
        });
    }

    /// <summary>Loads and draws a banner strip; "loaded" follows (a network without fill fails it).</summary>
    public static void LoadBanner(int width, int height, AdNetworkBannerPosition position, string? placementName = null)
    {
        RequireUnit(Banner);
        BannerSize = (width, height);
        if (Mode == AdNetworkMode.NoFill)
        {
            After(Settings.noFillSeconds, () => BannerLoadFailed?.Invoke(NoFillCode, "No ads to show"));
            return;
        }

        After(Settings.loadSeconds, () =>
        {
            BannerShown = position;
            BannerLoaded?.Invoke();
        });
    }

    public static void HideBanner() => BannerShown = null;

    public static void DestroyBanner() => BannerShown = null;

    /// <summary>The app went to the background or came back; the stand-in only notes it in the log.</summary>
    public static void OnApplicationPause(bool paused) => Log.Info("ad network stand-in: application " + (paused ? "paused" : "resumed"));

    /// <summary>The viewer pressed the close button of the newest ad.</summary>
    public static void UserClose()
    {
        if (showing.Count > 0 && showing[^1].CanClose)
        {
            var ad = showing[^1];
            After(0, () => Close(ad));
        }
    }

    /// <summary>The viewer pressed the newest ad's "visit" button.</summary>
    public static void UserClick()
    {
        if (showing.Count == 0 || !showing[^1].Opened)
        {
            return;
        }

        if (showing[^1].Rewarded)
        {
            After(0, () => RewardedVideoClicked?.Invoke(Placement));
        }
        else
        {
            After(0, () => InterstitialClicked?.Invoke());
        }
    }

    /// <summary>The viewer tapped the banner.</summary>
    public static void UserClickBanner()
    {
        if (BannerShown is null)
        {
            return;
        }

        After(0, () =>
        {
            BannerClicked?.Invoke();
            BannerScreenPresented?.Invoke();
            BannerLeftApplication?.Invoke();
            BannerScreenDismissed?.Invoke();
        });
    }

    /// <summary>Raises the events that are due (never in the frame that scheduled them) and plays the ads on screen.</summary>
    internal static void Pump()
    {
        double now = Time.RealClock.Now;
        for (int i = 0; i < showing.Count; i++)
        {
            Play(showing[i], now);
        }

        for (int i = 0; i < pending.Count; i++)
        {
            var (due, frame, raise) = pending[i];
            if (frame < Time.FrameCount && due <= now)
            {
                pending.RemoveAt(i);
                i--;
                raise();
            }
        }
    }

    private static AdNetworkPlacement Placement => new("DefaultRewardedVideo", "Virtual Item", 1);

    private static void Play(AdNetworkAd ad, double now)
    {
        if (!ad.Opened || ad.Completed)
        {
            return;
        }

        double played = now - ad.OpenedAt;
        if (ad.Rewarded && Mode == AdNetworkMode.CloseEarly)
        {
            if (AutoClose && played >= ad.Length / 2)
            {
                ad.Completed = true; // closed by the viewer halfway: no reward
                After(0, () => Close(ad));
            }

            return;
        }

        if (played < ad.Length)
        {
            return;
        }

        ad.Completed = true;
        if (ad.Rewarded)
        {
            After(0, () =>
            {
                RewardedVideoEnded?.Invoke();
                RewardedVideoRewarded?.Invoke(Placement);
            });
        }

        if (AutoClose)
        {
            After(ad.Rewarded ? 0.5f : 0f, () => Close(ad));
        }
    }

    private static void Open(AdNetworkAd ad)
    {
        ad.Opened = true;
        ad.OpenedAt = Time.RealClock.Now;
    }

    private static void Close(AdNetworkAd ad)
    {
        if (!showing.Remove(ad))
        {
            return;
        }

        LastClosedFrame = Time.FrameCount;
        if (ad.Rewarded)
        {
            RewardedVideoClosed?.Invoke();
            LoadRewarded();
        }
        else
        {
            InterstitialClosed?.Invoke();
        }
    }

    // a rewarded unit keeps one video loaded: after start-up and after every close
    private static void LoadRewarded()
    {
        if (rewardedLoading || rewardedAvailable)
        {
            return;
        }

        rewardedLoading = true;
        if (Mode == AdNetworkMode.NoFill)
        {
            After(Settings.noFillSeconds, () =>
            {
                rewardedLoading = false;
                RewardedVideoAvailabilityChanged?.Invoke(false);
            });
            return;
        }

        After(Settings.loadSeconds, () =>
        {
            rewardedLoading = false;
            rewardedAvailable = true;
            RewardedVideoAvailabilityChanged?.Invoke(true);
        });
    }

    private static void RequireUnit(string unit)
    {
        if (!units.Contains(unit))
        {
            throw new InvalidOperationException("the ad network was not started for " + unit);
        }
    }

    private static void After(float seconds, Action raise) => pending.Add((Time.RealClock.Now + seconds, Time.FrameCount, raise));

    /// <summary>Forgets everything: units, loads, ads on screen, pending events, listeners (the process reset).</summary>
    internal static void Forget()
    {
        pending.Clear();
        units.Clear();
        showing.Clear();
        settings = null;
        reading = null;
        advertiserReading = null;
        modeOverride = null;
        interstitialLoading = interstitialReady = rewardedLoading = rewardedAvailable = false;
        advertiserId = null;
        AutoClose = false;
        ClientSideCallbacks = false;
        UserId = "";
        BannerShown = null;
        BannerSize = default;
        LastClosedFrame = -10;
        InterstitialReady = null;
        InterstitialLoadFailed = null;
        InterstitialShowSucceeded = null;
        InterstitialShowFailed = null;
        InterstitialClicked = null;
        InterstitialOpened = null;
        InterstitialClosed = null;
        RewardedVideoOpened = null;
        RewardedVideoClosed = null;
        RewardedVideoAvailabilityChanged = null;
        RewardedVideoStarted = null;
        RewardedVideoEnded = null;
        RewardedVideoRewarded = null;
        RewardedVideoShowFailed = null;
        RewardedVideoClicked = null;
        BannerLoaded = null;
        BannerLoadFailed = null;
        BannerClicked = null;
        BannerLeftApplication = null;
        BannerScreenDismissed = null;
        BannerScreenPresented = null;
    }
}
