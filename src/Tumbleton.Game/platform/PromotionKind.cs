namespace Tumbleton.Platform;

/// <summary>What the cross-promotion stand-in shows.</summary>
public enum PromotionKind
{
    Interstitial,
    Video,
    Banner,
}
