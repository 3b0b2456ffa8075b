/*
 * Clicks and presses keys on a running map and checks who reacted: the UI element on top or the
 * game. Each test builds a map, waits for a start screen with nothing over the empty test point,
 * and sends input through Input.Next followed by host frames. Whether the game got a click shows
 * in its state, which leaves Prepare on a play tap, and during a run in the number of taps the run
 * log recorded. The ad network, console and settings panel are reached through static members.
 */
using System.Numerics;
using Tumbleton.Assets;
using Tumbleton.Boot;
using Tumbleton.Console;
using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Gameplay;
using Tumbleton.Platform;

namespace Tumbleton.Game.Tests.frontend;

/// <summary>A player's click or key on a map reaches only what is on top: an ad, the console, a panel, a button; else the game (the play tap, the jump).</summary>
[Trait("Speed", "Slow")]
public sealed class InputOwnerTests
{
    /// <summary>
    /// Ten beat times, separated by "#".
    /// </summary>
    private const string Beats = "1#2#3#4#5#6#7#8#9#10";

    // a point on the start screen and in a run where nothing of the UI is drawn
    private static readonly Vector2 Empty = new(200, 150);

    private static SceneFlowFixture Map(string? banner = null) =>
        new(SceneFlowFixture.LaterLaunch, new GameOptions { Song = 0, Map = "city", Banner = banner }, beats: Enumerable.Repeat(Beats, 7).ToArray());

    // the start screen with its "Tap to Play", once the map's cover has faded
    private static UIManager StartScreen(SceneFlowFixture flow)
    {
        // Waits for the song, then up to 300 frames for the button to show and the cover to go.
        // That wait also ends when the frames run out, so the checks after it catch a screen that
        // never came, or something still lying over the empty point.
        Assert.True(flow.Run.WaitForSong(), flow.Run.Failure);
        flow.Host.Run(60 * 5, () => UIManager.Instance is { playBtn.ActiveInHierarchy: true, panelFateIn.ActiveSelf: false });
        flow.Host.Run(2);
        var ui = UIManager.Instance ?? throw new Xunit.Sdk.XunitException("no start screen");
        Assert.Null(UISystem.Current.Raycast(Empty));
        return ui;
    }

    // a click as a window reports it: pressed and released within one frame (the press listed as a tap), or over two
    private static void Click(SceneFlowFixture flow, Vector2 at, bool withinOneFrame = true)
    {
        Input.Next.PointerPosition = at;
        if (withinOneFrame)
        {
            // With press and release in one frame the button is up again when the frame reads it,
            // so the click has to be listed as a tap to be seen.
            Input.Next.AddTap(flow.Host.Clock.Now, pointer: true);
            flow.Host.Step();
        }
        else
        {
            Input.Next.SetMouseButton(0, true);
            flow.Host.Step();
            Input.Next.SetMouseButton(0, false);
            flow.Host.Step();
        }

        // Gives panels and state changes a few frames to follow before the caller checks them.
        flow.Host.Run(3);
    }

    private static void Click(SceneFlowFixture flow, SceneObject target, bool withinOneFrame = true) =>
        Click(flow, target.GetComponent<RectTransform>()!.ScreenRect.Center, withinOneFrame);

    /// <summary>
    /// Hidden objects are skipped, so a match is something the player could see; if there is none,
    /// the test fails with the name it looked for.
    /// </summary>
    private static SceneObject Find(SceneObject root, string name) =>
        root.GetComponentsInChildren<RectTransform>().Select(t => t.SceneObject).FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy)
        ?? throw new Xunit.Sdk.XunitException("no " + name + " shown under " + root.Name);

    private static SceneObject Overlay() => EngineObject.FindObjectOfType<AdOverlay>()!.SceneObject;

    // taps the game saw in the run going on (the jelly jumps on those)
    private static int RunTaps() => EngineObject.FindObjectOfType<RunLog>()!.Current!.Taps.Count;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_click_on_the_settings_button_opens_them_and_is_no_play_tap_one_on_empty_space_plays(bool withinOneFrame)
    {
        using var flow = Map();
        var ui = StartScreen(flow);

        Click(flow, Find(ui.title!, "Settings"), withinOneFrame);
        Assert.NotNull(SettingsPanel.Open);
        Assert.Equal(GameState.Prepare, GameManager.Instance!.GameState);

        // The panel has to be gone before the next click, or it would still own the empty point.
        SettingsPanel.Open!.Close();
        flow.Host.Run(2);
        Click(flow, Empty, withinOneFrame);
        Assert.Equal(GameState.Playing, GameManager.Instance!.GameState);
    }

    [Fact]
    public void A_click_on_the_banner_is_the_banner_s_and_the_jelly_does_not_jump()
    {
        using var flow = Map(banner: "bottom");
        StartScreen(flow);
        int banners = 0;
        AdNetworkSdk.BannerClicked += () => banners++;
        var banner = Find(Overlay(), "Banner");

        Click(flow, banner);
        Assert.Equal(1, banners);
        Assert.Equal(GameState.Prepare, GameManager.Instance!.GameState);

        Click(flow, Empty);
        Assert.Equal(GameState.Playing, GameManager.Instance!.GameState);
        flow.Host.Run(30);
        // Counted just before the click and compared afterwards, so it doesn't matter how many
        // taps the run already holds.
        int taps = RunTaps();
        Click(flow, banner);
        Assert.Equal(2, banners);
        Assert.Equal(taps, RunTaps());
        Click(flow, Empty);
        // The control for the check above: a click beside the banner does count, exactly once.
        Assert.Equal(taps + 1, RunTaps());
    }

    [Fact]
    public void While_an_ad_shows_every_click_is_the_ad_s_and_its_close_button_closes_it_without_a_play_tap()
    {
        using var flow = Map();
        StartScreen(flow);
        // The ad must stay up until its own button closes it.
        AdNetworkSdk.AutoClose = false;
        AdNetworkSdk.LoadInterstitial();
        flow.Host.Run(120, AdNetworkSdk.IsInterstitialReady);
        AdNetworkSdk.ShowInterstitial();
        // The pattern asks for exactly one ad showing, and one that may already be closed; its
        // button is of no use earlier.
        flow.Host.Run(120, () => AdNetworkSdk.Showing is [{ CanClose: true }]);

        Click(flow, Empty); // on the ad's panel, nothing there to press
        // The click neither closed the ad nor went through to the game.
        Assert.Single(AdNetworkSdk.Showing);
        Click(flow, Find(Overlay(), "Close"), withinOneFrame: false);
        flow.Host.Run(3);

        Assert.Empty(AdNetworkSdk.Showing);
        Assert.Equal(GameState.Prepare, GameManager.Instance!.GameState);
    }

    [Fact]
    public void A_click_on_the_open_console_is_the_console_s_and_no_tap_of_the_run()
    {
        using var flow = Map();
        StartScreen(flow);
        var console = DeveloperConsole.Current!;
        Click(flow, Empty);
        Assert.Equal(GameState.Playing, GameManager.Instance!.GameState);
        // The key goes down for one frame and up for the next, which opens the console once.
        Input.Next[Key.Backquote] = true;
        flow.Host.Step();
        Input.Next[Key.Backquote] = false;
        flow.Host.Step();
        Assert.True(console.Model.IsOpen);
        int taps = RunTaps();

        Click(flow, Find(console.SceneObject, "Fps"));

        // The button worked, so the unchanged tap count means the console took the click, not that
        // it missed.
        Assert.True(console.Model.ShowFrameRate);
        Assert.Equal(taps, RunTaps());
    }

    [Theory]
    [InlineData("console")]
    [InlineData("settings")]
    public void An_Escape_that_closes_an_overlay_quits_nothing_while_it_is_held_and_the_next_one_quits(string overlay)
    {
        using var flow = Map();
        StartScreen(flow);
        Func<bool> open;
        // Each overlay is opened directly, without a click, and gets its own test of being open.
        if (overlay == "console")
        {
            var console = DeveloperConsole.Current!;
            console.Model.IsOpen = true;
            open = () => console.Model.IsOpen;
        }
        else
        {
            SettingsPanel.Show();
            open = () => SettingsPanel.Open is not null;
        }

        flow.Host.Step();
        Input.Next[Key.Escape] = true;
        // One press held for ten frames: it closes the overlay, and the frames after that must not
        // take the same press as a request to quit.
        flow.Host.Run(10);
        Assert.False(open());
        Assert.False(flow.Host.Loop.QuitRequested);

        // The key has to be up for a frame, so that the next press counts as a new one.
        Input.Next[Key.Escape] = false;
        flow.Host.Step();
        Input.Next[Key.Escape] = true;
        flow.Host.Step();
        Input.Next[Key.Escape] = false;
        Assert.True(flow.Host.Loop.QuitRequested);
    }
}
