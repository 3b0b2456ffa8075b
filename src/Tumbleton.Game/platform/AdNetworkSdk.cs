/*
 * Gives callers one static entry point for ads while keeping no state of its own: the events,
 * properties and methods forward to the network that the private Network property looks up in the
 * current PlatformSession. That lookup runs again on each use, so a call reaches whichever session
 * is current at that moment. The usual path is Init, then a load, a ready or available check, and
 * a show, with the outcome reported through the events. AdNetworkAd.CanClose reads Mode through
 * this class, whereas AdOverlay is handed its network directly.
 */
namespace Tumbleton.Platform;

/// <summary>
/// Stand-in for the ad-mediation SDK on a desktop, with the static API a mediation plug-in offers: every call and
/// event goes to the process's simulated network (<see cref="AdNetwork"/>, a part of <see cref="PlatformSession"/>).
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

    /// <summary>
    /// Like the events below, this has explicit accessors and no delegate field here, so the
    /// handler is stored by the network and this class cannot raise the event. Subscribe and
    /// unsubscribe under the same session: if PlatformSession.Current changes in between, the
    /// removal goes to the new network and the handler stays on the old one.
    /// </summary>
    public static event Action? InterstitialReady { add => Network.InterstitialReady += value; remove => Network.InterstitialReady -= value; }

    public static event Action<int, string>? InterstitialLoadFailed { add => Network.InterstitialLoadFailed += value; remove => Network.InterstitialLoadFailed -= value; }

    public static event Action? InterstitialShowSucceeded { add => Network.InterstitialShowSucceeded += value; remove => Network.InterstitialShowSucceeded -= value; }

    public static event Action<int, string>? InterstitialShowFailed { add => Network.InterstitialShowFailed += value; remove => Network.InterstitialShowFailed -= value; }

    public static event Action? InterstitialClicked { add => Network.InterstitialClicked += value; remove => Network.InterstitialClicked -= value; }

    public static event Action? InterstitialOpened { add => Network.InterstitialOpened += value; remove => Network.InterstitialOpened -= value; }

    /// <summary>
    /// An interstitial may be closed as soon as it has opened (AdNetworkAd.CanClose does not wait
    /// for Completed), so a close is no proof that it played its full length.
    /// </summary>
    public static event Action? InterstitialClosed { add => Network.InterstitialClosed += value; remove => Network.InterstitialClosed -= value; }

    public static event Action? InterstitialRewarded { add => Network.InterstitialRewarded += value; remove => Network.InterstitialRewarded -= value; }

    /// <summary>
    /// With the default settings the wait from show to opening is 0.1 s, or 3.5 s in the slow mode,
    /// so a caller should wait for this event and not take the return of ShowRewardedVideo as the
    /// opening.
    /// </summary>
    public static event Action? RewardedVideoOpened { add => Network.RewardedVideoOpened += value; remove => Network.RewardedVideoOpened -= value; }

    public static event Action? RewardedVideoClosed { add => Network.RewardedVideoClosed += value; remove => Network.RewardedVideoClosed -= value; }

    public static event Action<bool>? RewardedVideoAvailabilityChanged { add => Network.RewardedVideoAvailabilityChanged += value; remove => Network.RewardedVideoAvailabilityChanged -= value; }

    public static event Action? RewardedVideoStarted { add => Network.RewardedVideoStarted += value; remove => Network.RewardedVideoStarted -= value; }

    public static event Action? RewardedVideoEnded { add => Network.RewardedVideoEnded += value; remove => Network.RewardedVideoEnded -= value; }

    /// <summary>
    /// Grant the reward from this event, not from RewardedVideoClosed: in the CloseEarly mode the
    /// viewer may close the video before it completes. The placement carries the reward's name and
    /// amount.
    /// </summary>
    public static event Action<AdNetworkPlacement>? RewardedVideoRewarded { add => Network.RewardedVideoRewarded += value; remove => Network.RewardedVideoRewarded -= value; }

    public static event Action<int, string>? RewardedVideoShowFailed { add => Network.RewardedVideoShowFailed += value; remove => Network.RewardedVideoShowFailed -= value; }

    public static event Action<AdNetworkPlacement>? RewardedVideoClicked { add => Network.RewardedVideoClicked += value; remove => Network.RewardedVideoClicked -= value; }

    public static event Action? BannerLoaded { add => Network.BannerLoaded += value; remove => Network.BannerLoaded -= value; }

    public static event Action<int, string>? BannerLoadFailed { add => Network.BannerLoadFailed += value; remove => Network.BannerLoadFailed -= value; }

    public static event Action? BannerClicked { add => Network.BannerClicked += value; remove => Network.BannerClicked -= value; }

    public static event Action? BannerLeftApplication { add => Network.BannerLeftApplication += value; remove => Network.BannerLeftApplication -= value; }

    public static event Action? BannerScreenDismissed { add => Network.BannerScreenDismissed += value; remove => Network.BannerScreenDismissed -= value; }

    public static event Action? BannerScreenPresented { add => Network.BannerScreenPresented += value; remove => Network.BannerScreenPresented -= value; }

    /// <inheritdoc cref="AdNetwork.Settings"/>
    public static AdNetworkSettings Settings
    {
        // The settings object has its own Mode, parsed from its text on each read: "slow" gives
        // Slow, while "Slow" or another unknown name gives Fill. The Mode property below asks the
        // network instead.
        get => Network.Settings;
        set => Network.Settings = value;
    }

    /// <inheritdoc cref="AdNetwork.Mode"/>
    public static AdNetworkMode Mode
    {
        // Also decides when a rewarded video may be closed: CanClose reads it afresh each time, so
        // a switch to CloseEarly while a video is open lets AdOverlay show the close button at its
        // next update, before the reward.
        get => Network.Mode;
        set => Network.Mode = value;
    }

    /// <inheritdoc cref="AdNetwork.AutoClose"/>
    public static bool AutoClose
    {
        get => Network.AutoClose;
        set => Network.AutoClose = value;
    }

    /// <summary>
    /// Read-only here; SetClientSideCallbacks is the way to change it through this class.
    /// </summary>
    public static bool ClientSideCallbacks => Network.ClientSideCallbacks;

    public static string UserId => Network.UserId;

    /// <inheritdoc cref="AdNetwork.Showing"/>
    public static IReadOnlyList<AdNetworkAd> Showing => Network.Showing;

    /// <inheritdoc cref="AdNetwork.LastClosedFrame"/>
    public static int LastClosedFrame => Network.LastClosedFrame;


    /// <inheritdoc cref="AdNetwork.BannerShown"/>
    public static AdNetworkBannerPosition? BannerShown => Network.BannerShown;

    /// <inheritdoc cref="AdNetwork.BannerSize"/>
    public static (int Width, int Height) BannerSize => Network.BannerSize;

    /// <inheritdoc cref="AdNetwork.Units"/>
    public static IReadOnlyCollection<string> Units => Network.Units;

    /// <summary>
    /// Looked up on each access and not cached, so that after a change of session no call from here
    /// lands on the earlier network. Two calls in a row may therefore reach different networks if
    /// the session changes between them.
    /// </summary>
    private static AdNetwork Network => PlatformSession.Current.Ads;

    /// <inheritdoc cref="AdNetwork.ReadAhead"/>
    public static void ReadAhead() => Network.ReadAhead();

    /// <inheritdoc cref="AdNetwork.Init"/>
    public static void Init(string appKey, string unit) => Network.Init(appKey, unit);

    public static void SetClientSideCallbacks(bool on) => Network.SetClientSideCallbacks(on);

    /// <inheritdoc cref="AdNetwork.GetAdvertiserId"/>
    public static string GetAdvertiserId() => Network.GetAdvertiserId();

    /// <inheritdoc cref="AdNetwork.ValidateIntegration"/>
    public static void ValidateIntegration() => Network.ValidateIntegration();

    public static void SetUserId(string id) => Network.SetUserId(id);

    /// <inheritdoc cref="AdNetwork.LoadInterstitial"/>
    public static void LoadInterstitial() => Network.LoadInterstitial();

    /// <summary>
    /// Answers for the current session's network at the moment of the call; ask again right before
    /// a show and don't keep the result.
    /// </summary>
    public static bool IsInterstitialReady() => Network.IsInterstitialReady();

    /// <inheritdoc cref="AdNetwork.ShowInterstitial"/>
    public static void ShowInterstitial() => Network.ShowInterstitial();

    public static bool IsRewardedVideoAvailable() => Network.IsRewardedVideoAvailable();

    /// <inheritdoc cref="AdNetwork.ShowRewardedVideo"/>
    public static void ShowRewardedVideo() => Network.ShowRewardedVideo();

    /// <inheritdoc cref="AdNetwork.LoadBanner"/>
    public static void LoadBanner(int width, int height, AdNetworkBannerPosition position, string? placementName = null) => Network.LoadBanner(width, height, position, placementName);

    /// <summary>
    /// No call goes from here to the drawing: AdOverlay reads BannerShown at each LateUpdate and
    /// hides its strip when that is null.
    /// </summary>
    public static void HideBanner() => Network.HideBanner();

    public static void DestroyBanner() => Network.DestroyBanner();

    /// <inheritdoc cref="AdNetwork.OnApplicationPause"/>
    public static void OnApplicationPause(bool paused) => Network.OnApplicationPause(paused);

    /// <inheritdoc cref="AdNetwork.UserClose"/>
    public static void UserClose() => Network.UserClose();

    /// <inheritdoc cref="AdNetwork.UserClick"/>
    public static void UserClick() => Network.UserClick();

    /// <inheritdoc cref="AdNetwork.UserClickBanner"/>
    public static void UserClickBanner() => Network.UserClickBanner();
}
