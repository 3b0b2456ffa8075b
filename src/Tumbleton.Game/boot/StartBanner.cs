using Corvane.Services;
using Tumbleton.Engine;

namespace Tumbleton.Boot;

/// <summary>A tester's banner from start-up (<c>--banner top|bottom</c>): asked for once the ad network is ready.</summary>
public sealed class StartBanner : Behaviour
{
    public AdsBannerPosition position = AdsBannerPosition.BOTTOM;

    private bool asked;

    protected override void Update()
    {
        // a banner asked for before the network is ready does nothing, so wait for its providers
        if (asked || AdHelper.Instance is not { RewardVideoProviderCount: > 0 } ads)
        {
            return;
        }

        asked = true;
        ads.ShowBannerAds(RewardType.Custom, position, null, () => Log.Warning("the banner did not load"));
    }
}
