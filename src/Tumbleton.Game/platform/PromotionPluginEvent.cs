namespace Tumbleton.Platform;

/// <summary>What the cross-promotion plug-in reports; the caller of <see cref="PromotionPluginStandIn.Install"/> names each as its event text.</summary>
public enum PromotionPluginEvent
{
    Loaded,
    InterstitialInitialised,
    VideoInitialised,
    InterstitialShown,
    InterstitialEnded,
    InterstitialClosed,
    InterstitialFailed,
    VideoShown,
    VideoEnded,
    VideoClosed,
    VideoFailed,
    BannerShown,
    BannerClosed,
}
