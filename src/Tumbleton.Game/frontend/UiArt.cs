using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Frontend;

/// <summary>
/// The front end's artwork, drawn by code into textures once per process (kept in its <see cref="ArtCache"/>): rounded panels, discs and the play, lock,
/// heart, star, coin, home, restart, share and video icons. Shapes are signed distances, so their edges are smooth at any size.
/// </summary>
public static class UiArt
{
    private const int IconSize = 128;

    /// <summary>A white panel with rounded corners (tinted by the image's colour).</summary>
    public static Sprite Panel => Get("panel", () => Draw(160, 64, (p, s) => RoundedBox(p, new Vector2(s.X / 2 - 1, s.Y / 2 - 1), 20f), Color.White));

    /// <summary>A row's ground while its song is previewed: a violet panel with a light rim.</summary>
    public static Sprite PanelChosen => Get("panel-chosen", () => Paint(340, 52, (p, s) =>
    {
        float d = RoundedBox(p, new Vector2(s.X / 2 - 1, s.Y / 2 - 1), 16f);
        return (d > -2.5f ? Color.ParseHtml("#C77DFF") : Color.ParseHtml("#5A189A"), d);
    }));

    /// <summary>A row's ground otherwise: a faint panel.</summary>
    public static Sprite PanelDim => Get("panel-dim", () => Draw(340, 52, (p, s) => RoundedBox(p, new Vector2(s.X / 2 - 1, s.Y / 2 - 1), 16f), new Color(1f, 1f, 1f, 0.1f)));

    /// <summary>A white filled circle.</summary>
    public static Sprite Circle => Get("circle", () => Draw(IconSize, IconSize, (p, s) => p.Length() - (s.X / 2 - 2), Color.White));

    /// <summary>The action icon of a playable song: a play triangle on a green rounded square.</summary>
    public static Sprite Play => Get("play", () => Badge(Color.ParseHtml("#2EC46A"), PlayTriangle));

    /// <summary>The action icon of a locked song: a padlock on an orange rounded square.</summary>
    public static Sprite Locked => Get("lock", () => Badge(Color.ParseHtml("#FF9F1C"), Padlock));

    /// <summary>A playable song's disc: a record with a coloured label and a light streak that shows its spin.</summary>
    public static Sprite Disc => Get("disc", () => DiscArt(Color.ParseHtml("#7809C3")));

    /// <summary>A locked song's disc, in greys.</summary>
    public static Sprite DiscLocked => Get("disc-locked", () => DiscArt(Color.ParseHtml("#6B6B7B")));

    /// <summary>A red heart: the song is liked.</summary>
    public static Sprite HeartLiked => Get("heart", () => Draw(IconSize, IconSize, (p, _) => Heart(p), Color.ParseHtml("#FF4D6D")));

    /// <summary>A heart outline: the song is not liked.</summary>
    public static Sprite HeartNotLiked => Get("heart-off", () => Draw(IconSize, IconSize, (p, _) => MathF.Abs(Heart(p)) - 4f, Color.ParseHtml("#B8B3C9")));

    /// <summary>An earned star.</summary>
    public static Sprite Star => Get("star", () => Draw(IconSize, IconSize, (p, _) => StarShape(p), Color.ParseHtml("#FFD23F")));

    /// <summary>A star not earned yet.</summary>
    public static Sprite StarEmpty => Get("star-off", () => Draw(IconSize, IconSize, (p, _) => StarShape(p), new Color(1f, 1f, 1f, 0.22f)));

    /// <summary>A white play triangle on a transparent ground (for big round buttons).</summary>
    public static Sprite PlayGlyph => Get("play-glyph", () => Draw(IconSize, IconSize, (p, _) => PlayTriangle(p), Color.White));

    /// <summary>A blue badge with a house: back to the song list.</summary>
    public static Sprite Home => Get("home", () => Badge(Color.ParseHtml("#3A86FF"), House));

    /// <summary>A green badge with a turning arrow: play the song again.</summary>
    public static Sprite Restart => Get("restart", () => Badge(Color.ParseHtml("#2EC46A"), TurnArrow));

    /// <summary>A violet badge with three linked dots: share.</summary>
    public static Sprite Share => Get("share", () => Badge(Color.ParseHtml("#9B5DE5"), Linked));

    /// <summary>An orange badge with a film screen and a play mark: watch a video.</summary>
    public static Sprite Video => Get("video", () => Badge(Color.ParseHtml("#FF9F1C"), FilmScreen));

    /// <summary>A gold coin with a darker rim and an inner ring.</summary>
    public static Sprite Coin => Get("coin", () => Paint(IconSize, IconSize, (p, s) =>
    {
        float r = p.Length();
        float outer = r - (s.X / 2 - 2);
        var gold = Color.ParseHtml("#FFD23F");
        var rim = Color.ParseHtml("#C98A00");
        bool ring = r > s.X / 2 - 14 || MathF.Abs(r - (s.X / 2 - 30)) < 3f;
        return (ring ? rim : gold, outer);
    }));

    /// <summary>Forgets the drawn sprites (the process reset: a new loop has a new renderer).</summary>
    /// <summary>A gear: the settings.</summary>
    public static Sprite Gear => Get("gear", () => Draw(IconSize, IconSize, (p, _) => GearShape(p), Color.White));

    /// <summary>A white panel drawn at its own size (in canvas units), so its rounded corners stay round when it is large.</summary>
    public static Sprite PanelSized(int width, int height, float radius = 28f) =>
        Get("panel-" + width + "x" + height + "r" + radius, () => Draw(width, height, (p, s) => RoundedBox(p, new Vector2(s.X / 2 - 1, s.Y / 2 - 1), radius), Color.White));

    private static Sprite Get(string name, Func<Sprite> make) => ArtCache.Current.Get(name, make);

    // p: pixel centre relative to the texture's centre, y up; the distance is negative inside
    private static Sprite Draw(int w, int h, Func<Vector2, Vector2, float> distance, Color colour) =>
        Paint(w, h, (p, s) => (colour, distance(p, s)));

    private static Sprite Paint(int w, int h, Func<Vector2, Vector2, (Color Colour, float Distance)> shade)
    {
        var texture = new Texture2D(w, h);
        var size = new Vector2(w, h);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                var p = new Vector2(x + 0.5f - w / 2f, y + 0.5f - h / 2f); // rows are stored bottom first
                var (c, d) = shade(p, size);
                float cover = Mathx.Clamp01(0.5f - d);
                texture.SetPixel(x, y, new Color(c.R, c.G, c.B, c.A * cover));
            }
        }

        texture.Apply();
        return Sprite.Create(texture);
    }

    private static Sprite Badge(Color ground, Func<Vector2, float> glyph) => Paint(IconSize, IconSize, (p, s) =>
    {
        float box = RoundedBox(p, new Vector2(s.X / 2 - 2), 28f);
        float mark = glyph(p);
        return mark < 0.5f && box < 0 ? (Blend(ground, Color.White, Mathx.Clamp01(0.5f - mark)), box) : (ground, box);
    });

    private static Sprite DiscArt(Color label) => Paint(IconSize, IconSize, (p, s) =>
    {
        float r = p.Length();
        float outer = r - (s.X / 2 - 2);
        float hole = 6f - r;
        var vinyl = new Color(0.1f, 0.09f, 0.14f);
        if (r < 26f)
        {
            return (label, MathF.Max(outer, hole));
        }

        // grooves, and a light streak on one side so the spin can be seen
        float groove = 0.85f + 0.15f * MathF.Sin(r * 0.9f);
        float angle = MathF.Atan2(p.Y, p.X);
        float streak = MathF.Max(0f, MathF.Cos(angle - 0.8f)) * 0.35f;
        var c = new Color(vinyl.R * groove + streak, vinyl.G * groove + streak, vinyl.B * groove + streak);
        return (c, outer);
    });

    private static Color Blend(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    // eight teeth around a ring with a hole in the middle
    private static float GearShape(Vector2 p)
    {
        float r = p.Length();
        float teeth = Mathx.Clamp01(MathF.Cos(8f * MathF.Atan2(p.Y, p.X)) * 3f + 0.5f);
        return MathF.Max(r - (40f + 14f * teeth), 17f - r);
    }

    private static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float PlayTriangle(Vector2 p)
    {
        // a triangle pointing right, about half the icon's height
        var a = new Vector2(-18f, 30f);
        var b = new Vector2(-18f, -30f);
        var c = new Vector2(32f, 0f);
        return MathF.Max(MathF.Max(Edge(p, a, b), Edge(p, b, c)), Edge(p, c, a));
    }

    private static float Padlock(Vector2 p)
    {
        float body = RoundedBox(p - new Vector2(0f, -12f), new Vector2(28f, 22f), 6f);
        float shackle = MathF.Abs((p - new Vector2(0f, 12f)).Length() - 18f) - 6f;
        shackle = MathF.Max(shackle, 8f - p.Y);
        return MathF.Min(body, shackle);
    }

    private static float Heart(Vector2 p)
    {
        // two round lobes over a point, in units of the icon's half size
        const float scale = 100f;
        p = new Vector2(MathF.Abs(p.X), p.Y + 48f) / scale;
        float d;
        if (p.X + p.Y > 1f)
        {
            d = (p - new Vector2(0.25f, 0.75f)).Length() - MathF.Sqrt(2f) / 4f;
        }
        else
        {
            float tip = (p - new Vector2(0f, 1f)).LengthSquared();
            float side = (p - new Vector2(0.5f * MathF.Max(p.X + p.Y, 0f))).LengthSquared();
            d = MathF.Sqrt(MathF.Min(tip, side)) * MathF.Sign(p.X - p.Y);
        }

        return d * scale;
    }

    private static float StarShape(Vector2 p)
    {
        // a five-pointed star as the union of its five triangles
        const float outer = 56f, inner = 23f;
        float best = float.MaxValue;
        for (int k = 0; k < 5; k++)
        {
            float a0 = MathF.PI / 2 + k * 2f * MathF.PI / 5f;
            var tip = new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * outer;
            var left = new Vector2(MathF.Cos(a0 + MathF.PI / 5f), MathF.Sin(a0 + MathF.PI / 5f)) * inner;
            var right = new Vector2(MathF.Cos(a0 - MathF.PI / 5f), MathF.Sin(a0 - MathF.PI / 5f)) * inner;
            float tri = MathF.Max(MathF.Max(Edge(p, tip, left), Edge(p, left, Vector2.Zero)), MathF.Max(Edge(p, Vector2.Zero, right), Edge(p, right, tip)));
            best = MathF.Min(best, tri);
        }

        return best;
    }

    private static float House(Vector2 p)
    {
        var roofTop = new Vector2(0f, 40f);
        var roofLeft = new Vector2(-40f, 4f);
        var roofRight = new Vector2(40f, 4f);
        float roof = MathF.Max(MathF.Max(Edge(p, roofTop, roofLeft), Edge(p, roofLeft, roofRight)), Edge(p, roofRight, roofTop));
        float body = RoundedBox(p - new Vector2(0f, -18f), new Vector2(26f, 24f), 3f);
        float door = RoundedBox(p - new Vector2(0f, -28f), new Vector2(8f, 14f), 2f);
        return MathF.Max(MathF.Min(roof, body), -door);
    }

    private static float TurnArrow(Vector2 p)
    {
        // three quarters of a ring, open at the top right, with a head at its upper end
        float ring = MathF.Abs(p.Length() - 28f) - 7f;
        float angle = MathF.Atan2(p.Y, p.X);
        float gap = angle > 0.2f && angle < 1.3f ? 1f : -1f;
        ring = gap > 0 ? MathF.Max(ring, 8f) : ring;
        var a = new Vector2(14f, 44f);
        var b = new Vector2(14f, 12f);
        var c = new Vector2(38f, 28f);
        float head = MathF.Max(MathF.Max(Edge(p, a, b), Edge(p, b, c)), Edge(p, c, a));
        return MathF.Min(ring, head);
    }

    private static float Linked(Vector2 p)
    {
        var top = new Vector2(24f, 26f);
        var bottom = new Vector2(24f, -26f);
        var left = new Vector2(-24f, 0f);
        float dots = MathF.Min(MathF.Min((p - top).Length(), (p - bottom).Length()), (p - left).Length()) - 12f;
        float lines = MathF.Min(Segment(p, left, top), Segment(p, left, bottom)) - 4f;
        return MathF.Min(dots, lines);
    }

    private static float FilmScreen(Vector2 p)
    {
        float frame = RoundedBox(p, new Vector2(38f, 28f), 8f);
        var a = new Vector2(-10f, 14f);
        var b = new Vector2(-10f, -14f);
        var c = new Vector2(16f, 0f);
        float mark = MathF.Max(MathF.Max(Edge(p, a, b), Edge(p, b, c)), Edge(p, c, a));
        return MathF.Max(frame, -mark);
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Mathx.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return (p - (a + ab * t)).Length();
    }

    // signed distance to the line through a and b, negative on the left of a->b (counter-clockwise inside)
    private static float Edge(Vector2 p, Vector2 a, Vector2 b)
    {
        var d = Vector2.Normalize(b - a);
        var n = new Vector2(d.Y, -d.X);
        return Vector2.Dot(p - a, n);
    }
}
