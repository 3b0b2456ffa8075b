namespace Tumbleton.Platform;

/// <summary>Where the ad network draws a banner.</summary>
public enum AdNetworkBannerPosition
{
    Top,
    Bottom,
}
