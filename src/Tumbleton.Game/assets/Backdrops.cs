/*
 * Builds a background as a "bgr" root with one object per layer, whose direct children are the
 * pieces. City and Galaxy scatter the pieces with a seeded random generator, then pass each filled
 * layer to Layer, which sets its climbing pace and has Backdrop record the children's heights for
 * wrapping. Pieces must therefore be parented before Layer runs, since later ones are not
 * recorded. Sky adds a plain wall behind them.
 */
using System.Numerics;
using Tumbleton.Engine;
using Tumbleton.Frontend;

namespace Tumbleton.Assets;

/// <summary>The backgrounds: City skylines of boxes in two palettes, and the Galaxy's stars and planets.</summary>
public static class Backdrops
{
    /// <summary>A City skyline: a sky wall and two rows of towers in one palette (named "bgr": clean-up leaves it alone).</summary>
    public static SceneObject City(string sky, string far, string near, string windows, int seed)
    {
        var root = new SceneObject("bgr");
        // The seed fixes the skyline; adding, removing or reordering a NextDouble call changes
        // every draw after it.
        var rng = new Random(seed);
        var set = new SceneObject("Towers", root.Transform);
        var farMat = Art.Unlit("TowerFar", Color.ParseHtml(far));
        var nearMat = Art.Lit("TowerNear", near);
        var windowMat = Art.Unlit("Windows", Color.ParseHtml(windows));
        for (int i = 0; i < 26; i++)
        {
            float x = -300f + i * 24f + (float)rng.NextDouble() * 10f;
            float h = 160f + (float)rng.NextDouble() * 320f;
            float y = (float)rng.NextDouble() * 900f - 450f;
            Art.Part(set.Transform, "Far", Art.Box, farMat, new Vector3(x, y, 300f), new Vector3(18f + (float)rng.NextDouble() * 14f, h, 20f));
        }

        for (int i = 0; i < 16; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            // The whole-number i / 2 makes pairs step outward: i = 4 and i = 5 both start at 70 +
            // 2 * 26 = 122, on opposite sides. No near tower is centred closer than 70, so the
            // middle stays open.
            float x = side * (70f + (i / 2) * 26f + (float)rng.NextDouble() * 8f);
            float h = 120f + (float)rng.NextDouble() * 260f;
            float y = (float)rng.NextDouble() * 900f - 450f;
            float w = 16f + (float)rng.NextDouble() * 12f;
            Art.Part(set.Transform, "Near", Art.Box, nearMat, new Vector3(x, y, 140f), new Vector3(w, h, 24f));
            // The tower's front face is at 140 - 12 = 128 and the strip ends at 127.75, just in
            // front of it.
            Art.Part(set.Transform, "Lights", Art.Box, windowMat, new Vector3(x, y + h * 0.2f, 127.5f), new Vector3(w * 0.6f, 3f, 0.5f));
        }

        // The band equals the 900 range y was drawn from, so wrapping keeps the spread.
        Layer(set, 0.75f, 900f);
        Sky(root, sky);
        return root;
    }

    /// <summary>The Galaxy: unlit stars drifting slowly and a few ringed planets drifting faster.</summary>
    public static SceneObject Galaxy(int seed)
    {
        var root = new SceneObject("bgr");
        var rng = new Random(seed);
        var stars = new SceneObject("Stars", root.Transform);
        var starMat = Art.Unlit("Star", new Color(0.95f, 0.95f, 1f));
        var dimMat = Art.Unlit("StarDim", new Color(0.55f, 0.6f, 0.9f));
        for (int i = 0; i < 140; i++)
        {
            float s = 0.8f + (float)rng.NextDouble() * 1.6f;
            Art.Part(stars.Transform, "Star", Art.Box, i % 3 == 0 ? dimMat : starMat,
                new Vector3((float)rng.NextDouble() * 700f - 350f, (float)rng.NextDouble() * 800f - 400f, 320f), new Vector3(s, s, s));
        }

        Layer(stars, 0.95f, 800f);

        var planets = new SceneObject("Planets", root.Transform);
        string[] colours = ["#FF6B6B", "#4ECDC4", "#FFE66D", "#A06CD5"];
        for (int i = 0; i < 4; i++)
        {
            var mat = Art.Lit("Planet", colours[i], 0.5f);
            float size = 30f + (float)rng.NextDouble() * 40f;
            float x = (i % 2 == 0 ? -1f : 1f) * (90f + (float)rng.NextDouble() * 80f);
            // Heights are -300, -100, 100 and 300; with the 800 band below, the gap across the
            // wrap is 200 too.
            var planet = Art.Part(planets.Transform, "Planet", Art.Sphere, mat, new Vector3(x, i * 200f - 300f, 200f), new Vector3(size));
            if (i % 2 == 1)
            {
                // Scaled by its planet: at size 50 the ring is 95 across and 1 thick. Being the
                // planet's child, it is not recorded as a piece and simply moves along.
                var ring = Art.Part(planet.Transform, "Ring", Art.Cylinder, Art.Unlit("Ring", Color.ParseHtml("#E0D5FF"), true), Vector3.Zero, new Vector3(1.9f, 0.01f, 1.9f));
                ring.Transform.LocalRotation = Mathx.Euler(20f, 0f, 15f);
            }
        }

        Layer(planets, 0.85f, 800f);
        Sky(root, "#070720");
        return root;
    }

    private static void Sky(SceneObject root, string colour)
    {
        // Backdrop moves a layer's children, so the wall needs a parent to be the layer.
        var holder = new SceneObject("SkyHolder", root.Transform);
        Art.Part(holder.Transform, "Sky", Art.Box, Art.Unlit("Sky", Color.ParseHtml(colour)), new Vector3(0f, 0f, 420f), new Vector3(2400f, 1600f, 1f));
        // Pace 1 keeps the wall level with the camera, and the huge band leaves it unwrapped
        // within 500000 units either way.
        Layer(holder, 1f, 1e6f);
    }

    // a layer climbing at parallaxEff of the camera's pace (far layers nearer 1: they seem to move least),
    // its pieces wrapped around the camera
    private static void Layer(SceneObject layer, float parallaxEff, float band)
    {
        layer.AddComponent<MoveBgr>().parallaxEff = parallaxEff;
        var wrap = layer.AddComponent<Backdrop>();
        wrap.band = band;
        wrap.Capture();
    }
}
