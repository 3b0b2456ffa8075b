using Tumbleton.Engine;

namespace Tumbleton.Platform;

/// <summary>
/// The simulated ad network of one process, behind <see cref="AdNetworkSdk"/>: it loads interstitials and rewarded
/// videos after a delay, shows them as an overlay in the game window, draws banners as a strip, and raises its
/// events on later frames in the order a mediation SDK does (opened, started, ended, rewarded, closed, and the
/// failure events). Its behaviour comes from <see cref="Settings"/> and the launch's <see cref="Mode"/>. Headless,
/// an ad plays its full length and closes by itself. Main thread only, like the real plug-in's callbacks.
/// </summary>
public sealed class AdNetwork
{
    private const string Interstitial = AdNetworkSdk.Interstitial;
    private const string RewardedVideo = AdNetworkSdk.RewardedVideo;
    private const string Banner = AdNetworkSdk.Banner;
    private const int NoFillCode = AdNetworkSdk.NoFillCode;
    private const int ShowFailCode = AdNetworkSdk.ShowFailCode;

    private readonly PlatformSession session;
    private readonly List<(double Due, int Frame, Action Raise)> pending = new();
    private readonly HashSet<string> units = new();
    private readonly List<AdNetworkAd> showing = new();
    private AdNetworkSettings? settings;
    private Task<AdNetworkSettings>? reading;
    private Task<string>? advertiserReading;
    private AdNetworkMode? modeOverride;
    private bool interstitialLoading;
    private bool interstitialReady;
    private bool rewardedLoading;
    private bool rewardedAvailable;
    private string? advertiserId;

    internal AdNetwork(PlatformSession session) => this.session = session;

    public event Action? InterstitialReady;
    public event Action<int, string>? InterstitialLoadFailed;
    public event Action? InterstitialShowSucceeded;
    public event Action<int, string>? InterstitialShowFailed;
    public event Action? InterstitialClicked;
    public event Action? InterstitialOpened;
    public event Action? InterstitialClosed;
#pragma warning disable CS0067 // a rewarded interstitial: an event of the SDK that the stand-in never serves
    public event Action? InterstitialRewarded;
#pragma warning restore CS0067
    public event Action? RewardedVideoOpened;
    public event Action? RewardedVideoClosed;
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoStarted;
    public event Action? RewardedVideoEnded;
    public event Action<AdNetworkPlacement>? RewardedVideoRewarded;
    public event Action<int, string>? RewardedVideoShowFailed;
    public event Action<AdNetworkPlacement>? RewardedVideoClicked;
    public event Action? BannerLoaded;
    public event Action<int, string>? BannerLoadFailed;
    public event Action? BannerClicked;
    public event Action? BannerLeftApplication;
    public event Action? BannerScreenDismissed;
    public event Action? BannerScreenPresented;

    /// <summary>The shipped behaviour (content/BuildGame/AdNetwork.json), read on first use.</summary>
    public AdNetworkSettings Settings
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
    public void ReadAhead()
    {
        if (settings is null && reading is null)
        {
            reading = Task.Run(AdNetworkSettings.Load);
        }

        // the first launch makes and saves the identifier: a file write the main thread need not wait for
        if (advertiserId is null && advertiserReading is null)
        {
            advertiserReading = Task.Run(session.Records.AdvertisingId);
        }
    }
#pragma warning restore RS0030

    /// <summary>The mode in force: the launch's override, else the settings file's.</summary>
    public AdNetworkMode Mode
    {
        get => modeOverride ?? Settings.Mode;
        set => modeOverride = value;
    }

    /// <summary>Ads close by themselves once played (no viewer: a headless run).</summary>
    public bool AutoClose { get; set; }

    /// <summary>Client-side reward callbacks were switched on.</summary>
    public bool ClientSideCallbacks { get; private set; }

    /// <summary>The user id given to the network.</summary>
    public string UserId { get; private set; } = "";

    /// <summary>The full-screen ads on screen, oldest first; the overlay draws the newest.</summary>
    public IReadOnlyList<AdNetworkAd> Showing => showing;

    /// <summary>Frame in which the last full-screen ad closed.</summary>
    public int LastClosedFrame { get; private set; } = -10;

    /// <summary>The banner on screen, or null.</summary>
    public AdNetworkBannerPosition? BannerShown { get; private set; }

    /// <summary>Size of the banner last asked for.</summary>
    public (int Width, int Height) BannerSize { get; private set; }

    /// <summary>Units started so far.</summary>
    public IReadOnlyCollection<string> Units => units;

    /// <summary>Starts the network for one ad unit; a rewarded unit starts loading its first video.</summary>
    public void Init(string appKey, string unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        session.EnsurePump();
        if (!units.Add(unit))
        {
            return;
        }

        if (unit == RewardedVideo)
        {
            LoadRewarded();
        }
    }

    public void SetClientSideCallbacks(bool on) => ClientSideCallbacks = on;

    /// <summary>The synthetic per-install advertising identifier.</summary>
    public string GetAdvertiserId() => advertiserId ??= advertiserReading?.GetAwaiter().GetResult() ?? session.Records.AdvertisingId();

    /// <summary>Diagnostic only: says which units are started.</summary>
    public void ValidateIntegration() => Log.Info("ad network stand-in: units " + string.Join(", ", units) + ", mode " + Mode);

    public void SetUserId(string id) => UserId = id ?? "";

    /// <summary>Loads an interstitial; "ready" or "load failed" follows. A load in flight or a loaded ad makes it do nothing.</summary>
    public void LoadInterstitial()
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

    public bool IsInterstitialReady() => units.Contains(Interstitial) && interstitialReady;

    /// <summary>Shows the loaded interstitial: opened and show-succeeded follow, closed when it is closed; else show-failed.</summary>
    public void ShowInterstitial()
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

    public bool IsRewardedVideoAvailable() => units.Contains(RewardedVideo) && rewardedAvailable;

    /// <summary>Shows the loaded rewarded video: opened, started, ended, rewarded, closed follow; else show-failed.</summary>
    public void ShowRewardedVideo()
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
    public void LoadBanner(int width, int height, AdNetworkBannerPosition position, string? placementName = null)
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

    public void HideBanner() => BannerShown = null;

    public void DestroyBanner() => BannerShown = null;

    /// <summary>The app went to the background or came back; the stand-in only notes it in the log.</summary>
    public void OnApplicationPause(bool paused) => Log.Info("ad network stand-in: application " + (paused ? "paused" : "resumed"));

    /// <summary>The viewer pressed the close button of the newest ad.</summary>
    public void UserClose()
    {
        if (showing.Count > 0 && showing[^1].CanClose)
        {
            var ad = showing[^1];
            After(0, () => Close(ad));
        }
    }

    /// <summary>The viewer pressed the newest ad's "visit" button.</summary>
    public void UserClick()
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
    public void UserClickBanner()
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
    internal void Pump()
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

    private void Play(AdNetworkAd ad, double now)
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

    private void Open(AdNetworkAd ad)
    {
        ad.Opened = true;
        ad.OpenedAt = Time.RealClock.Now;
    }

    private void Close(AdNetworkAd ad)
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
    private void LoadRewarded()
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

    private void RequireUnit(string unit)
    {
        if (!units.Contains(unit))
        {
            throw new InvalidOperationException("the ad network was not started for " + unit);
        }
    }

    private void After(float seconds, Action raise) => pending.Add((Time.RealClock.Now + seconds, Time.FrameCount, raise));
}
