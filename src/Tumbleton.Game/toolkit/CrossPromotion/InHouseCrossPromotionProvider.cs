/*
 * Defines the contract between a cross-promotion plug-in and the code driving it: commands and
 * readiness queries are abstract methods, while outcomes come back through public delegate fields.
 * Nothing in this class raises those fields; that is left to other code, and each is null until a
 * handler is assigned, so raising one needs a null check. They are plain fields, not C# events, so
 * subscribers should attach with +=, since a plain = drops handlers already there.
 */
using System.Collections;

namespace Corvane.CrossPromotion;

/// <summary>A cross-promotion back end behind the helper: activation, showing, readiness, and the events it raises.</summary>
public abstract class InHouseCrossPromotionProvider
{
#pragma warning disable CA1051, CA2211 // the events the helper subscribes to, as fields in the plug-in's order
    public Action? OnInitIntertitialAds;
    public Action? OnInterstitialRequest;
    public Action? OnInterstitialRequestFailed;
    public Action? OnInterstitialRequestSuccess;
    public Action? OnInterstitialShowSuccess;
    public Action? OnInterstitialClosed;
    public Action? OnInterstitialEnd;
    public Action? OnInterstitialClicked;
    public Action? OnInitRewardAds;
    public Action? OnRewardVideoRequest;
    public Action? OnRewardVideoShowSuccess;
    public Action? OnRewardVideoClosed;
    public Action? OnRewardedVideoAdsRequestSuccess;
    public Action? OnRewardedVideoAdEnded;
    public Action? OnRewardedVideoAdRequestFailed;
    public Action? OnRewardedVideoAdClicked;
#pragma warning restore CA1051, CA2211

    public abstract string Name();

    /// <summary>Activates the plug-in with the activation text.</summary>
    public abstract void ActiveEngine(string parmas);

    /// <summary>The routine that makes the plug-in ready.</summary>
    public abstract IEnumerator Initialize();

    public abstract void OnApplicationPaused(bool isPaused);

    public abstract void OnEnabled();

    public abstract void ShowInterstitial();

    public abstract void ShowRewardVideo();

    public abstract void ShowBanner();

    /// <summary>
    /// Separate from ShowInterstitial: this class does not tie the two together, so asking first is
    /// up to the caller.
    /// </summary>
    public abstract bool IsInterstitialReady();

    public abstract bool IsRewardVideoReady();
}
