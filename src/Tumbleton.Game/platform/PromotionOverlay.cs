/*
 * Puts one cross-promotion at a time on screen and reports through a callback how it ended. Show
 * ends any overlay still alive, builds the widgets for the requested kind and records the new
 * overlay in the platform session. The buttons lead to Finish, which clears that record, destroys
 * the scene object and then calls back.
 */
using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Platform;

/// <summary>The cross-promotion stand-in's screen: a full-screen promotion (or a banner strip) with its close buttons.</summary>
public sealed class PromotionOverlay : Behaviour
{
    private Action<bool>? finished;

    /// <summary>The overlay on screen, if any.</summary>
    public static PromotionOverlay? Current
    {
        get => PlatformSession.Current.Promotion;
        private set => PlatformSession.Current.Promotion = value;
    }

    public PromotionKind Kind { get; private set; }

    /// <summary>Shows the overlay; <paramref name="onFinished"/> hears whether the promotion was watched to the end.</summary>
    public static PromotionOverlay Show(PromotionKind kind, Action<bool> onFinished)
    {
        if (EngineObject.IsAlive(Current))
        {
            // The replaced promotion counts as not watched, and its callback runs here, before the
            // new overlay is built.
            Current!.Finish(false);
        }

        var canvas = Widgets.Overlay("PromotionOverlay", 900);
        var overlay = canvas.SceneObject.AddComponent<PromotionOverlay>();
        overlay.Kind = kind;
        overlay.finished = onFinished;
        var t = canvas.Transform;
        if (kind == PromotionKind.Banner)
        {
            // The anchors span the bottom edge and the pivot sits at the strip's foot, so it rises
            // 90 units; the title and button at height 45 are centred in it.
            Widgets.Panel(t, "Strip", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(0, 90), new Color(0.95f, 0.75f, 0.2f), new Vector2(0.5f, 0));
            Widgets.Label(t, "Title", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 45), new Vector2(900, 60), 34).Content = "Cross promotion: banner";
            Widgets.Button(t, "Close", new Vector2(1, 0), new Vector2(-60, 45), new Vector2(80, 60), "X", () => overlay.Finish(true));
        }
        else
        {
            Widgets.Panel(t, "Backdrop", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Color(0.05f, 0.1f, 0.25f, 0.94f));
            string title = kind == PromotionKind.Video ? "Cross promotion: rewarded video" : "Cross promotion: interstitial";
            Widgets.Label(t, "Title", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 120), new Vector2(1100, 90), 60).Content = title;
            Widgets.Label(t, "Note", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 30), new Vector2(1100, 60), 30).Content = "(the plug-in stand-in: no promotion is fetched)";
            Widgets.Button(t, "Close", new Vector2(0.5f), new Vector2(-150, -120), new Vector2(260, 80), "Close", () => overlay.Finish(true));
            Widgets.Button(t, "Fail", new Vector2(0.5f), new Vector2(150, -120), new Vector2(260, 80), "Fail", () => overlay.Finish(false), new Color(0.5f, 0.2f, 0.2f));
        }

        Current = overlay;
        return overlay;
    }

    /// <summary>Closes the overlay and reports how it ended (once).</summary>
    public void Finish(bool watched)
    {
        var done = finished;
        // Cleared before the callback runs, so a second call, such as another tap, reports
        // nothing.
        finished = null;
        // An overlay that is no longer the recorded one must not erase its successor's entry.
        if (ReferenceEquals(Current, this))
        {
            Current = null;
        }

        Destroy(SceneObject);
        // Comes last so that a callback which shows another promotion finds no current overlay to
        // end.
        done?.Invoke(watched);
    }
}
