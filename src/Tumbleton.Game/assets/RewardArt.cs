using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Assets;

/// <summary>
/// The reward panel's artwork, drawn by code: its card, a gift box with a ribbon and bow, a coin and a sunburst. Each
/// call makes new textures; the panel that asks for them owns them and releases them with itself.
/// </summary>
internal static class RewardArt
{
    private static readonly Color BoxRed = Color.ParseHtml("#E63946");
    private static readonly Color BoxShade = Color.ParseHtml("#B5202D");
    private static readonly Color Ribbon = Color.ParseHtml("#FFD23F");
    private static readonly Color Gold = Color.ParseHtml("#FFC233");
    private static readonly Color GoldDeep = Color.ParseHtml("#D98E04");
    private static readonly Color CardGround = Color.ParseHtml("#2A1E52");
    private static readonly Color CardRim = Color.ParseHtml("#9D4EDD");

    /// <summary>The panel's card: a deep violet rounded panel with a light rim, for a 600 x 820 unit rectangle.</summary>
    public static Sprite Card() => Shade(300, 410, p =>
    {
        float d = Box(p, new Vector2(149f, 204f), 26f);
        return (d > -3f ? CardRim : CardGround, d);
    });

    /// <summary>A red gift box seen from the front: a lid, a body, a yellow ribbon both ways and a bow on top.</summary>
    public static Sprite GiftBox() => Shade(128, 128, p =>
    {
        float body = Box(p - new Vector2(0f, -22f), new Vector2(46f, 36f), 5f);
        float lid = Box(p - new Vector2(0f, 20f), new Vector2(54f, 12f), 5f);
        float loopLeft = Ring(p - new Vector2(-15f, 42f), 13f, 5f);
        float loopRight = Ring(p - new Vector2(15f, 42f), 13f, 5f);
        float knot = (p - new Vector2(0f, 36f)).Length() - 7f;
        float bow = MathF.Min(MathF.Min(loopLeft, loopRight), knot);
        float shape = MathF.Min(MathF.Min(body, lid), bow);
        bool ribbon = bow < 0.5f || MathF.Abs(p.X) < 8f || (lid > 0.5f && MathF.Abs(p.Y + 22f) < 7f);
        var colour = ribbon ? Ribbon : lid < 0.5f ? BoxRed : BoxShade;
        return (colour, shape);
    });

    /// <summary>A gold coin with a rim and a raised star.</summary>
    public static Sprite Coin() => Shade(128, 128, p =>
    {
        float r = p.Length();
        float outer = r - 60f;
        var colour = r > 50f || MathF.Abs(r - 40f) < 3f || Star(p, 27f, 12f) < 0f ? GoldDeep : Gold;
        return (colour, outer);
    });

    /// <summary>Soft light rays from the centre, fading outwards (spun behind the reward).</summary>
    public static Sprite Sunburst() => Shade(256, 256, p =>
    {
        float r = p.Length() / 127f;
        float angle = MathF.Atan2(p.Y, p.X);
        float ray = 0.25f + 0.75f * Mathx.Clamp01((MathF.Cos(angle * 12f) + 0.1f) * 2.5f);
        float alpha = ray * MathF.Max(0f, 1f - r) * 0.8f;
        return (new Color(1f, 0.93f, 0.6f, alpha), r < 1f ? -1f : 1f);
    });

    // p: pixel centre from the texture's centre, y up; the distance is negative inside and softens the edge
    private static Sprite Shade(int w, int h, Func<Vector2, (Color Colour, float Distance)> shade)
    {
        var texture = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                var (c, d) = shade(new Vector2(x + 0.5f - w / 2f, y + 0.5f - h / 2f));
                texture.SetPixel(x, y, c with { A = c.A * Mathx.Clamp01(0.5f - d) });
            }
        }

        texture.Apply();
        return Sprite.Create(texture);
    }

    private static float Box(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float Ring(Vector2 p, float radius, float width) => MathF.Abs(p.Length() - radius) - width;

    // a five-pointed star by its polar outline: distance from the outline along the ray, good enough for a fill test
    private static float Star(Vector2 p, float outer, float inner)
    {
        float angle = MathF.Atan2(p.X, p.Y);
        float sector = MathF.Tau / 5f;
        float t = MathF.Abs((angle % sector + sector) % sector / sector * 2f - 1f);
        return p.Length() - (inner + (outer - inner) * t);
    }
}
