using System.Numerics;

namespace Tumbleton.Engine;

/// <summary>Layout of a UI object inside its parent's rectangle: anchors, pivot, anchored position and size delta (units of the canvas, Y up).</summary>
public sealed class RectTransform : Component
{
    /// <summary>Lower-left anchor in 0..1 of the parent rectangle.</summary>
    public Vector2 AnchorMin = new(0.5f);

    /// <summary>Upper-right anchor; equal anchors give a fixed size, spread anchors stretch with the parent.</summary>
    public Vector2 AnchorMax = new(0.5f);

    /// <summary>The point (0..1 of this rectangle) placed at the anchored position; rotation and scale turn about it.</summary>
    public Vector2 Pivot = new(0.5f);

    /// <summary>Pivot offset from the anchor point (or from the pivot's place between spread anchors).</summary>
    public Vector2 AnchoredPosition;

    /// <summary>Size added to the distance between the anchors (the size itself when the anchors meet).</summary>
    public Vector2 SizeDelta = new(100, 100);

    // from this object's local units (pivot at the origin, Y up) to screen pixels (origin top left, Y down)
    internal Matrix3x2 toScreen = Matrix3x2.Identity;
    internal Rect rect;

    /// <summary>This rectangle in its own units, relative to the pivot, as of the last layout.</summary>
    public Rect Rect => rect;

    /// <summary>Sets anchors, pivot, position and size in one call.</summary>
    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta, Vector2? pivot = null)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        AnchoredPosition = anchoredPosition;
        SizeDelta = sizeDelta;
        Pivot = pivot ?? Pivot;
        return this;
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> units on every side.</summary>
    public RectTransform Stretch(float inset = 0) => Set(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-2 * inset));

    /// <summary>Screen pixels of the four corners: bottom left, top left, top right, bottom right (as of the last layout).</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        corners[0] = Vector2.Transform(new Vector2(rect.X, rect.Y), toScreen);
        corners[1] = Vector2.Transform(new Vector2(rect.X, rect.YMax), toScreen);
        corners[2] = Vector2.Transform(new Vector2(rect.XMax, rect.YMax), toScreen);
        corners[3] = Vector2.Transform(new Vector2(rect.XMax, rect.Y), toScreen);
    }

    /// <summary>The axis-aligned screen rectangle around this element (pixels, origin top left).</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.MinMax(min.X, min.Y, max.X, max.Y);
        }
    }

    /// <summary>True when a screen point falls inside this (possibly turned) rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) =>
        Matrix3x2.Invert(toScreen, out var inv) && rect.Contains(Vector2.Transform(screen, inv));

    /// <summary>Lays this element out in its parent's rectangle; <paramref name="parentToScreen"/> maps the parent's units to pixels.</summary>
    internal void Layout(in Matrix3x2 parentToScreen, in Rect parent)
    {
        var aMin = parent.Min + AnchorMin * parent.Size;
        var aMax = parent.Min + AnchorMax * parent.Size;
        var size = aMax - aMin + SizeDelta;
        var pivotAt = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        rect = new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        var t = Transform;
        var scale = t.LocalScale;
        var xAxis = Vector3.Transform(Vector3.UnitX, t.LocalRotation);
        float angle = MathF.Atan2(xAxis.Y, xAxis.X);
        var local = Matrix3x2.CreateScale(scale.X, scale.Y) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(pivotAt);
        toScreen = local * parentToScreen;
    }

    /// <summary>Lays a canvas root out over the whole screen.</summary>
    internal void LayoutRoot(float screenWidth, float screenHeight, float scale)
    {
        float w = screenWidth / scale, h = screenHeight / scale;
        rect = new Rect(-w / 2, -h / 2, w, h);
        toScreen = Matrix3x2.CreateScale(scale, -scale) * Matrix3x2.CreateTranslation(screenWidth / 2, screenHeight / 2);
    }
}
