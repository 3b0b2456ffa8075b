/*
 * Builds and refreshes the on-screen side of the simulated ads. Create makes the canvas, panel and
 * banner strip once, both hidden, and wires their buttons to the given network. From then on
 * LateUpdate polls that network each frame and copies its state into the widgets; clicks go back
 * as UserClose, UserClick and UserClickBanner, so the ad state itself lives in the network. The
 * canvas asks the overlay, as its input claim, whether to take presses and keys.
 */
using System.Globalization;
using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Platform;

/// <summary>
/// The stand-in ad network's drawing, above everything else in the window: a full-screen panel for the newest
/// full-screen ad (its kind, a countdown, the reward moment, a close button once it may close, a "visit" button)
/// and the banner strip at the top or bottom. While a full-screen ad shows, every press and key is the overlay's.
/// </summary>
public sealed class AdOverlay : Behaviour, IInputClaim
{
    /// <summary>Drawn after every game canvas.</summary>
    public const int SortOrder = 1000;

    /// <summary>
    /// Null until Create assigns it after AddComponent, as are the widget fields below; LateUpdate
    /// relies on them, so build the overlay through Create only.
    /// </summary>
    private AdNetwork? network;
    private SceneObject? panel;
    private Text? title;
    private Text? countdown;
    private SceneObject? close;
    private Text? closeLabel;
    private SceneObject? banner;
    private RectTransform? bannerRect;
    private Text? bannerText;
    /// <summary>
    /// The whole second last written to the countdown. Remaining is never below 0 for an open ad,
    /// so -1 matches no real value and the first ad writes its text.
    /// </summary>
    private int shownSeconds = -1;
    private string countdownText = "";

    /// <summary>The overlay's own canvas, kept across scene loads, hidden until an ad shows.</summary>
    internal static AdOverlay Create(AdNetwork network)
    {
        // scaled by the window's width, so the panel's widest line (about 900 units) fits a portrait window too
        var canvas = Canvas.Create("AdOverlay", new Vector2(1000, 720), matchWidthOrHeight: 0f);
        canvas.SortOrder = SortOrder;
        DontDestroyOnLoad(canvas.SceneObject);
        var overlay = canvas.SceneObject.AddComponent<AdOverlay>();
        overlay.network = network;
        canvas.Claim = overlay;

        overlay.panel = new SceneObject("AdPanel", canvas.Transform);
        var back = overlay.panel.AddComponent<Image>();
        back.Color = new Color(0.05f, 0.05f, 0.08f, 0.97f);
        back.RectTransform.Stretch();
        overlay.title = Label(overlay.panel.Transform, "Kind", new Vector2(0, 120), 56);
        Label(overlay.panel.Transform, "Note", new Vector2(0, 50), 26).Content = "stand-in ad network: no real ad, nothing is tracked outside this computer";
        overlay.countdown = Label(overlay.panel.Transform, "Countdown", new Vector2(0, -30), 44);
        (overlay.close, overlay.closeLabel) = MakeButton(overlay.panel.Transform, "Close", new Vector2(0.5f, 0.5f), new Vector2(-170, -160), network.UserClose);
        MakeButton(overlay.panel.Transform, "Visit", new Vector2(0.5f, 0.5f), new Vector2(170, -160), network.UserClick).Label.Content = "Visit advertiser";
        overlay.panel.SetActive(false);

        // A sibling of the panel, not its child, so a banner can show while the panel is inactive.
        overlay.banner = new SceneObject("Banner", canvas.Transform);
        var strip = overlay.banner.AddComponent<Image>();
        strip.Color = Color.ParseHtml("#F2B705");
        overlay.bannerRect = strip.RectTransform;
        var tap = overlay.banner.AddComponent<Button>();
        tap.TargetGraphic = strip;
        tap.OnClick.AddListener(network.UserClickBanner);
        overlay.bannerText = Label(overlay.banner.Transform, "BannerText", Vector2.Zero, 30);
        overlay.bannerText.Color = Color.ParseHtml("#14102A");
        overlay.bannerText.RectTransform.Stretch();
        overlay.banner.SetActive(false);
        return overlay;
    }

    // also before the panel opens and in the frames its countdown leaves without a close button
    bool IInputClaim.TakesPointer => network is { Showing.Count: > 0 };

    /// <summary>
    /// Ignores which key it is: from the moment an ad is listed, even before it opens, keys are
    /// claimed.
    /// </summary>
    bool IInputClaim.TakesKey(Key key) => network is { Showing.Count: > 0 };

    protected override void LateUpdate()
    {
        // Comes first because the method returns early when no full-screen ad is open, and the
        // banner must be refreshed then too.
        ShowBanner();
        var ads = network!.Showing;
        // The newest ad is last in the list. If it has not opened yet the panel stays hidden, even
        // when an older one has.
        var ad = ads.Count > 0 ? ads[^1] : null;
        if (ad is null || !ad.Opened)
        {
            panel?.SetActive(false);
            return;
        }

        panel!.SetActive(true);
        title!.Content = ad.Rewarded ? "Rewarded video" : "Interstitial ad";
        // Uses real time, as OpenedAt does. A 6 s video opened at 100.0 has 3.7 s left at 102.3,
        // which the ceiling shows as 4.
        double left = ad.Remaining(Time.RealClock.Now);
        int seconds = (int)Math.Ceiling(left);
        // Builds new text only when the whole second changes. Completed is tested as well, since
        // the reward can arrive while the number stays the same.
        if (seconds != shownSeconds || ad.Completed)
        {
            shownSeconds = seconds;
            countdownText = ad.Rewarded
                ? ad.Completed ? "Reward granted!" : "Reward in " + seconds.ToString(CultureInfo.InvariantCulture) + " s"
                : "Ad ends in " + seconds.ToString(CultureInfo.InvariantCulture) + " s";
            countdown!.Content = countdownText;
        }

        close!.SetActive(ad.CanClose);
        // The "no reward" wording is seen only in the CloseEarly mode; otherwise the button is
        // hidden until a rewarded video completes.
        closeLabel!.Content = ad.Rewarded && !ad.Completed ? "Close (no reward)" : "Close";
    }

    private void ShowBanner()
    {
        var position = network!.BannerShown;
        banner!.SetActive(position is not null);
        if (position is not { } where)
        {
            return;
        }

        var (width, height) = network.BannerSize;
        // Serves as both anchors' height and as the pivot, so the strip lies inside the edge it
        // touches. The anchors span the full width, so the banner's width appears only in the
        // text.
        float y = where == AdNetworkBannerPosition.Top ? 1f : 0f;
        bannerRect!.Set(new Vector2(0, y), new Vector2(1, y), Vector2.Zero, new Vector2(0, height), new Vector2(0.5f, y));
        bannerText!.Content = "Banner ad " + width.ToString(CultureInfo.InvariantCulture) + "x" + height.ToString(CultureInfo.InvariantCulture) + " (stand-in)";
    }

    /// <summary>
    /// Makes a centred text row across the parent, 1.5 times the font size high (56 gives 84). It
    /// is no raycast target, so it can't take presses meant for what lies beneath it.
    /// </summary>
    private static Text Label(Transform parent, string name, Vector2 position, int size)
    {
        var text = new SceneObject(name, parent).AddComponent<Text>();
        text.FontSize = size;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        text.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), position, new Vector2(0, size * 1.5f));
        return text;
    }

    /// <summary>
    /// The name doubles as the first label text, which callers replace as needed. Faces are 300
    /// wide, so centres at -170 and 170 leave a gap of 40.
    /// </summary>
    private static (SceneObject Button, Text Label) MakeButton(Transform parent, string name, Vector2 anchor, Vector2 position, Action click)
    {
        var o = new SceneObject(name, parent);
        var face = o.AddComponent<Image>();
        face.Color = Color.ParseHtml("#7809C3");
        face.RectTransform.Set(anchor, anchor, position, new Vector2(300, 70));
        var button = o.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(click);
        var label = new SceneObject("Label", o.Transform).AddComponent<Text>();
        label.FontSize = 30;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
        label.RectTransform.Stretch();
        label.Content = name;
        return (o, label);
    }
}
