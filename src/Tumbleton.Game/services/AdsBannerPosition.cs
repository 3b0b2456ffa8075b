namespace Corvane.Services;

/// <summary>Where a banner goes.</summary>
public enum AdsBannerPosition
{
    TOP = 1,
    BOTTOM = 2,
}
