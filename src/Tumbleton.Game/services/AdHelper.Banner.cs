/*
 * Passes banner calls to the first entry of rewardVideoProviders and relays that provider's banner
 * events to the caller. Both show methods store two callbacks and ask for a banner; the private
 * handlers, attached in Subscribe, later run those callbacks or send analytics. The list is filled
 * once the providers have reported, so before that show and hide reach no provider.
 */
using Corvane.Utils;

namespace Corvane.Services;

// banners go through the first rewarded-video provider; the orchestrator always asks for a custom 350 by 100
public partial class AdHelper
{
    public void ShowBannerAds(RewardType type, AdsBannerPosition position, Action? onWatched = null, Action? onFailed = null)
    {
        // Stored before the provider is called, so a load failure raised inside that call already
        // finds this request's callback.
        onBannerFailed = onFailed;
        onBannerWatched = onWatched;
        iRewardVideoProvider = 0;
        var size = new AdsBannerSize(350, 100);
        if (rewardVideoProviders.Count > 0)
        {
            rewardVideoProviders[0].ShowbannerAds(size, position);
        }
    }

    public void ShowBannerAdsPlacement(RewardType type, AdsBannerPosition position, string placement, Action? onWatched = null, Action? onFailed = null)
    {
        onBannerFailed = onFailed;
        onBannerWatched = onWatched;
        iRewardVideoProvider = 0;
        var size = new AdsBannerSize(350, 100);
        if (rewardVideoProviders.Count > 0)
        {
            rewardVideoProviders[0].ShowBannerAdsPlacement(size, position, placement);
        }
    }

    public void HideBannerAds()
    {
        if (rewardVideoProviders.Count > 0)
        {
            rewardVideoProviders[0].HideBannerAds();
        }
    }

    public void DestroyBannerAds()
    {
    }

    public bool IsBannerReady() => true;

    private void OnBannerAdLoaded() => EventBannerAds_Show();

    private void OnBannerAdClicked()
    {
        Development.Log("Ads - OnBannerAdClicked");
        EventBannerAds_Click();
    }

    /// <summary>
    /// The callback stays stored after the call, so a second load failure runs it again.
    /// </summary>
    private void OnBannerAdLoadFailed() => onBannerFailed?.Invoke();

    private void OnBannerWatched() => onBannerWatched?.Invoke();

    private void OnBannerOpen()
    {
    }

    private void OnBannerAdLeftApplication()
    {
    }

    private void OnBannerAdScreenDismissed()
    {
    }

    private void OnBannerAdScreenPresented()
    {
    }
}
