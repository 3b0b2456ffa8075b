using System.Numerics;

namespace Tumbleton.Engine;

/// <summary>
/// Lays out the canvases, decides who owns each new press and key, routes the pointer to buttons each frame and
/// draws the UI after the 3D cameras.
/// </summary>
public sealed class UISystem : IEngineSystem
{
    private readonly List<Canvas> canvases = new(4);
    private readonly List<Canvas> order = new(4);
    private readonly List<Button> buttons = new(32);
    private readonly List<Graphic> drawList = new(128);
    private readonly List<Canvas> drawCanvas = new(128);
    private Button? pressedButton;

    public UISystem(IUIBackend? backend) => Backend = backend;

    /// <summary>Null when headless: layout and hit testing still work, nothing is drawn.</summary>
    public IUIBackend? Backend { get; set; }

    /// <summary>The UI system of the running loop (installed with the loop).</summary>
    public static UISystem Current => GameLoop.Current.GetSystem<UISystem>() ?? EngineSystems.Reinstalled<UISystem>();

    /// <summary>The shown graphics of the last layout, in drawing order (last on top).</summary>
    public IReadOnlyList<Graphic> DrawOrder => drawList;

    internal void Add(Canvas c) => canvases.Add(c);

    internal void Remove(Canvas c) => canvases.Remove(c);

    internal void Add(Button b) => buttons.Add(b);

    internal void Remove(Button b)
    {
        buttons.Remove(b);
        if (pressedButton == b)
        {
            pressedButton = null;
        }
    }

    /// <summary>Lays out every shown element for the current screen size and rebuilds the drawing order.</summary>
    public void Layout()
    {
        float w = Screen.Width, h = Screen.Height;
        SortCanvases();
        drawList.Clear();
        drawCanvas.Clear();
        foreach (var canvas in order)
        {
            float scale = canvas.ComputeScale(w, h);
            canvas.CurrentScale = scale;
            canvas.Size = new Vector2(w / scale, h / scale);
            var root = canvas.GetComponent<RectTransform>() ?? canvas.SceneObject.AddComponent<RectTransform>();
            root.LayoutRoot(w, h, scale);
            AddGraphic(canvas.SceneObject);
            Visit(canvas.Transform, root.toScreen, root.rect);
            while (drawCanvas.Count < drawList.Count)
            {
                drawCanvas.Add(canvas);
            }
        }
    }

    // the shown root canvases, bottom first
    private void SortCanvases()
    {
        order.Clear();
        foreach (var c in canvases)
        {
            if (c.IsActiveAndEnabled && IsRoot(c))
            {
                order.Add(c);
            }
        }

        // insertion sort by sort order: stable, no allocation
        for (int i = 1; i < order.Count; i++)
        {
            var c = order[i];
            int j = i - 1;
            while (j >= 0 && order[j].SortOrder > c.SortOrder)
            {
                order[j + 1] = order[j];
                j--;
            }

            order[j + 1] = c;
        }
    }

    /// <summary>The topmost shown raycast target under a screen point (pixels, origin top left), or null.</summary>
    public Graphic? Raycast(Vector2 screen) => Raycast(screen, null, out _);

    // the topmost shown raycast target under the point, of one root canvas or of any, with its root canvas
    private Graphic? Raycast(Vector2 screen, Canvas? within, out Canvas? canvas)
    {
        for (int i = drawList.Count - 1; i >= 0; i--)
        {
            var g = drawList[i];
            if ((within is null || drawCanvas[i] == within) && g.RaycastTarget && g.IsActiveAndEnabled && g.RectTransform.ContainsScreenPoint(screen))
            {
                canvas = drawCanvas[i];
                return g;
            }
        }

        canvas = null;
        return null;
    }

    /// <summary>Every shown raycast target under a screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screen, List<Graphic> results)
    {
        for (int i = drawList.Count - 1; i >= 0; i--)
        {
            var g = drawList[i];
            if (g.RaycastTarget && g.IsActiveAndEnabled && g.RectTransform.ContainsScreenPoint(screen))
            {
                results.Add(g);
            }
        }
    }

    /// <summary>Width of a line of null-terminated UTF-8 text in the units of <paramref name="size"/>; estimated when nothing is drawn.</summary>
    public float MeasureLine(ReadOnlySpan<byte> utf8, float size, FontStyle style)
    {
        if (Backend is not null)
        {
            return Backend.MeasureLine(utf8, size, style);
        }

        int glyphs = 0;
        foreach (var b in utf8)
        {
            if (b != 0 && (b & 0xC0) != 0x80)
            {
                glyphs++;
            }
        }

        return glyphs * size * 0.55f;
    }

    /// <summary>
    /// Gives each new press and key an owner, from the canvases as the last frame left them (what the player saw): the
    /// topmost overlay that claims it, else for a press the canvas of the topmost shown raycast target under the
    /// pointer; nothing takes it and it is the game's.
    /// </summary>
    public void InputSampled()
    {
        if (Input.PointerWentDown)
        {
            Layout();
            Input.TakePointer(PointerOwnerAt(Input.PointerPosition));
        }
        else if (Input.PointerOwner is null && Input.Primary(now: true) && Modal() is { } modal)
        {
            Input.TakePointer(modal); // a modal overlay that opened while the game held the pointer takes its release
        }

        var keys = Input.KeysWentDown;
        if (keys.Length == 0)
        {
            return;
        }

        SortCanvases();
        foreach (var key in keys)
        {
            Input.TakeKey(key, KeyOwner(key));
        }
    }

    // overlays first: a modal one takes the press wherever it lands, then the UI: the topmost target's canvas
    private Canvas? PointerOwnerAt(Vector2 screen)
    {
        if (Modal() is { } modal)
        {
            return modal;
        }

        Raycast(screen, null, out var canvas);
        return canvas;
    }

    private Canvas? Modal()
    {
        for (int i = order.Count - 1; i >= 0; i--)
        {
            if (order[i] is { IsActiveAndEnabled: true, Claim.TakesPointer: true } modal)
            {
                return modal;
            }
        }

        return null;
    }

    private Canvas? KeyOwner(Key key)
    {
        for (int i = order.Count - 1; i >= 0; i--)
        {
            if (order[i] is { IsActiveAndEnabled: true, Claim: { } claim } canvas && claim.TakesKey(key))
            {
                return canvas;
            }
        }

        return null;
    }

    public void AfterUpdate(float dt)
    {
        Layout();
        RoutePointer();
    }

    public void Draw()
    {
        if (Backend is null)
        {
            return;
        }

        Layout();
        Backend.Begin(Screen.Width, Screen.Height);
        foreach (var g in drawList)
        {
            g.Render(Backend);
        }

        Backend.End();
    }

    // only a press a canvas took reaches its buttons; a press and release in one frame is a click too
    private void RoutePointer()
    {
        var position = Input.PointerPosition;
        var over = FindButton(Raycast(position));
        var owner = Input.PointerOwner;
        var pointer = Input.For(owner);
        if (owner is not null && pointer.PointerPressed)
        {
            var hit = FindButton(Raycast(position, owner, out _));
            pressedButton = hit is { CanClick: true } ? hit : null;
        }

        if (owner is not null && pointer.PointerReleased)
        {
            var clicked = pressedButton;
            pressedButton = null;
            if (clicked is not null && clicked == over && clicked.CanClick)
            {
                clicked.Click();
            }
        }
        else if (owner is null || !pointer.PointerHeld)
        {
            pressedButton = null;
        }

        foreach (var b in buttons)
        {
            b.hovered = b == over;
            b.pressed = b == pressedButton && b == over;
            b.TargetGraphic ??= b.GetComponent<Graphic>();
            if (b.TargetGraphic is not null)
            {
                b.TargetGraphic.tint = b.StateColor;
            }
        }
    }

    // the first button on the hit object or above it; a hit that has none reaches no button
    private static Button? FindButton(Graphic? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var b = t.SceneObject.GetComponent<Button>();
            if (b is not null && b.IsActiveAndEnabled)
            {
                return b;
            }

            if (t.SceneObject.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }

        return null;
    }

    private static bool IsRoot(Canvas c)
    {
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { } outer && outer.IsActiveAndEnabled)
            {
                return false;
            }
        }

        return true;
    }

    private void Visit(Transform parent, in Matrix3x2 parentToScreen, in Rect parentRect)
    {
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var so = child.SceneObject;
            if (!so.ActiveInHierarchy)
            {
                continue;
            }

            var rt = so.GetComponent<RectTransform>();
            if (rt is not null)
            {
                rt.Layout(parentToScreen, parentRect);
                AddGraphic(so);
                Visit(child, rt.toScreen, rt.rect);
            }
            else
            {
                AddGraphic(so);
                Visit(child, parentToScreen, parentRect);
            }
        }
    }

    private void AddGraphic(SceneObject so)
    {
        var g = so.GetComponent<Graphic>();
        if (g is not null && g.IsActiveAndEnabled)
        {
            drawList.Add(g);
        }
    }
}
