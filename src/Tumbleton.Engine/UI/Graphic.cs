namespace Tumbleton.Engine;

/// <summary>A visible UI element (image, text): colour, hit testing, its layout rectangle.</summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? rectTransform;

    /// <summary>Colour multiplied into what the element shows.</summary>
    public Color Color = Color.White;

    /// <summary>When set, the element takes pointer hits (and blocks what is behind it).</summary>
    public bool RaycastTarget = true;

    /// <summary>Multiplied in by a button that uses this graphic (pressed, disabled).</summary>
    internal Color tint = Color.White;

    /// <summary>The layout component of this object (added when missing).</summary>
    public RectTransform RectTransform =>
        rectTransform is not null && IsAlive(rectTransform) ? rectTransform
        : rectTransform = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The colour as drawn this frame.</summary>
    public Color DrawnColor => new(Color.R * tint.R, Color.G * tint.G, Color.B * tint.B, Color.A * tint.A);

    protected override void Awake() => _ = RectTransform;

    /// <summary>Draws this element through the UI backend.</summary>
    internal abstract void Render(IUIBackend backend);
}
