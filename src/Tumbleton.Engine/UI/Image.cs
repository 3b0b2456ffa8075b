/*
 * Draws a sprite or a plain colour as one quad. Rendering reads the rectangle and matrix that
 * UISystem's layout pass stored on the RectTransform, so layout must come first. The rectangle is
 * shrunk to the sprite's proportions, then cut to the filled part along with its texture
 * coordinates, and only then turned into screen corners for the backend.
 */
using System.Numerics;

namespace Tumbleton.Engine;

/// <summary>A UI element showing a sprite (or a plain colour without one).</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite;
    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Horizontal;

    /// <summary>Part shown when filled, 0..1.</summary>
    public float FillAmount = 1f;

    /// <summary>Filled: grow from the right (horizontal) or top (vertical) instead.</summary>
    public bool FillFromEnd;

    /// <summary>Keeps the sprite's proportions inside the rectangle.</summary>
    public bool PreserveAspect;

    internal override void Render(IUIBackend backend)
    {
        var rt = RectTransform;
        var r = rt.rect;
        var uv = Sprite?.UVRect ?? new Rect(0, 0, 1, 1);
        // Zero heights are skipped because both ratios divide by them.
        if (PreserveAspect && Sprite is { } s && s.Rect.Height > 0 && r.Height > 0)
        {
            float aspect = s.Rect.Width / s.Rect.Height;
            if (r.Width / r.Height > aspect)
            {
                // Too wide: the height stays and the narrower rectangle is centred. A square
                // sprite in 200 x 100 units becomes 100 wide, moved right by 50.
                float w = r.Height * aspect;
                r = new Rect(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
            }
            else
            {
                float h = r.Width / aspect;
                r = new Rect(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
            }
        }

        if (Type == ImageType.Filled)
        {
            float f = Mathx.Clamp01(FillAmount);
            if (f <= 0)
            {
                return;
            }

            if (FillMethod == FillMethod.Horizontal)
            {
                // Rectangle and texture coordinates shrink by the same fraction, so the sprite is
                // cropped, not squashed: 0.25 of a 200-wide image is 50 units showing a quarter of
                // the sprite's width.
                float w = r.Width * f, uw = uv.Width * f;
                r = FillFromEnd ? new Rect(r.XMax - w, r.Y, w, r.Height) : r with { Width = w };
                uv = FillFromEnd ? new Rect(uv.XMax - uw, uv.Y, uw, uv.Height) : uv with { Width = uw };
            }
            else
            {
                float h = r.Height * f, uh = uv.Height * f;
                r = FillFromEnd ? new Rect(r.X, r.YMax - h, r.Width, h) : r with { Height = h };
                uv = FillFromEnd ? new Rect(uv.X, uv.YMax - uh, uv.Width, uh) : uv with { Height = uh };
            }
        }

        var m = rt.toScreen;
        var quad = new UIQuad(
            Vector2.Transform(new Vector2(r.X, r.Y), m),
            Vector2.Transform(new Vector2(r.X, r.YMax), m),
            Vector2.Transform(new Vector2(r.XMax, r.YMax), m),
            Vector2.Transform(new Vector2(r.XMax, r.Y), m),
            uv,
            Sprite?.Texture,
            DrawnColor);
        backend.DrawQuad(quad);
    }
}
