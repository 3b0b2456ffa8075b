using System.Numerics;

namespace Tumbleton.Engine;

/// <summary>The root of a UI drawn over the 3D view; its children are laid out in its units and drawn in child order.</summary>
public sealed class Canvas : Behaviour
{
    public CanvasScaleMode ScaleMode = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The window size the UI was designed for.</summary>
    public Vector2 ReferenceResolution = new(1280, 720);

    /// <summary>0 scales by width, 1 by height, between blends them (on a log scale).</summary>
    public float MatchWidthOrHeight = 0.5f;

    /// <summary>Pixels per unit for <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor = 1f;

    /// <summary>Canvases draw in ascending order; higher ones are on top and hit first.</summary>
    public int SortOrder;

    /// <summary>What this canvas takes of the input beyond the presses on its shown graphics (an overlay's keys, a modal overlay's every press); read on root canvases.</summary>
    public IInputClaim? Claim { get; set; }

    /// <summary>Pixels per canvas unit at the last layout.</summary>
    public float CurrentScale { get; internal set; } = 1f;

    /// <summary>The canvas size in its own units at the last layout.</summary>
    public Vector2 Size { get; internal set; }

    /// <summary>A canvas object at the root of the active scene.</summary>
    public static Canvas Create(string name, Vector2 referenceResolution, float matchWidthOrHeight = 0.5f)
    {
        var o = new SceneObject(name);
        o.AddComponent<RectTransform>();
        var c = o.AddComponent<Canvas>();
        c.ReferenceResolution = referenceResolution;
        c.MatchWidthOrHeight = matchWidthOrHeight;
        return c;
    }

    /// <summary>The root canvas that <paramref name="t"/> is drawn in (the owner of the presses on it), or null.</summary>
    public static Canvas? RootOf(Transform t)
    {
        ArgumentNullException.ThrowIfNull(t);
        Canvas? root = null;
        for (var at = t; at is not null; at = at.Parent)
        {
            if (at.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true } c)
            {
                root = c;
            }
        }

        return root;
    }

    /// <summary>Pixels per unit for a screen size.</summary>
    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0)
        {
            return MathF.Max(1e-4f, ScaleFactor);
        }

        float logW = MathF.Log2(screenWidth / ReferenceResolution.X);
        float logH = MathF.Log2(screenHeight / ReferenceResolution.Y);
        float match = Mathx.Clamp01(MatchWidthOrHeight);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }

    protected override void OnEnable() => UISystem.Current.Add(this);

    protected override void OnDisable() => UISystem.Current.Remove(this);
}
