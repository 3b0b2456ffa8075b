/*
 * Clicks the song list's gift button and follows the coins, once with the ad network showing its
 * video and once with the show failing. Both tests keep the same order: open the list, let 2 s
 * pass, note the coins, click, run frames and compare. The count is taken just before the click,
 * so coins held earlier do not matter.
 */
using Tumbleton.Assets;
using Tumbleton.Engine;
using Tumbleton.Gameplay;
using Tumbleton.Platform;

namespace Tumbleton.Game.Tests.frontend;

/// <summary>The song list's gift button: a rewarded video, then the reward panel; no video, no coins.</summary>
[Trait("Speed", "Slow")]
public sealed class RewardGiftTests
{
    /// <summary>
    /// Finds the button by its scene object's name; a missing object and a missing Button component
    /// both end in the same readable failure.
    /// </summary>
    private static Button GiftButton() => SceneObject.Find("GiftButton")?.GetComponent<Button>() ?? throw new Xunit.Sdk.XunitException("no gift button on the list");

    [Fact]
    public void A_watched_video_opens_the_panel_which_grants_the_gift()
    {
        using var flow = ListSongControllerTests.Later();
        flow.OpenList();
        flow.Host.RunSeconds(2f); // the stand-in network has a video ready
        var panel = EngineObject.FindObjectOfType<RewardPanel>()!;
        int before = CoinManager.Instance!.Coins;

        GiftButton().Click();
        Assert.False(panel.Controller.SceneObject.ActiveSelf);
        // Stops at whichever comes first, the reward show or the video's overlay, so the next
        // assert fails if the panel overtook the video.
        flow.Host.Run(60 * 20, () => panel.Controller.isRewarding || AdNetworkSdk.Showing.Count > 0);
        Assert.False(panel.Controller.isRewarding); // the video comes first
        flow.Host.Run(60 * 20, () => panel.Controller.isRewarding);
        Assert.True(panel.Controller.isRewarding);
        Assert.Empty(AdNetworkSdk.Showing); // and the show only once its overlay is gone
        flow.Host.Run(60 * 20, () => !panel.Controller.isRewarding);

        Assert.Equal(before + RewardPanel.GiftCoins, CoinManager.Instance.Coins);
        Assert.Contains(flow.Events, e => e.Name == "button_click" && e.Parameter == "btnGiftClick" && e.File == PlatformFiles.Engine);
        Assert.Equal(Frontend.ListSongController.BuildIndex, flow.ActiveBuildIndex);
    }

    [Fact]
    public void A_failed_video_grants_nothing_and_leaves_the_panel_closed()
    {
        using var flow = ListSongControllerTests.Later(ads: AdNetworkMode.FailShow);
        flow.OpenList();
        flow.Host.RunSeconds(2f);
        var panel = EngineObject.FindObjectOfType<RewardPanel>()!;
        int before = CoinManager.Instance!.Coins;

        GiftButton().Click();
        // Eight seconds leave a late grant time to appear before the coins are compared.
        flow.Host.RunSeconds(8f);

        Assert.False(panel.Controller.SceneObject.ActiveSelf);
        Assert.Equal(before, CoinManager.Instance.Coins);
    }
}
