namespace Corvane.Services;

/// <summary>The kind of full-screen request, as analytics reports it.</summary>
public enum ClickShowAdsType
{
    IntertitialAds = 0,
    RewardVideoAds = 1,
    NoRewardCallIntertitial = 2,
}
