using System.Numerics;
using Tumbleton.Engine;
using Tumbleton.Gameplay;

namespace Tumbleton.Assets;

/// <summary>
/// The level templates. Each is two floor halves that show on the beat (0.2 s after the level is cloned), shut under the
/// jelly that jumped on that beat, hold, and open again; the run controller runs a superseded level at 1.5 so it opens sooner. Child layout: 0 and 1 the halves,
/// 2 the anchor of the next level, 3 the score trigger, 4 the clean-up trigger, then coin slots and decoration.
/// </summary>
public static class LevelTemplates
{
    private enum Motion
    {
        Slide,
        Trapdoor,
        Crusher,
        Gear,
    }

    /// <summary>The four templates; entry 0 is the plain first one.</summary>
    public static List<SceneObject> Build(Material level, Material accent, Material hazard, SceneObject coinBurst)
    {
        return
        [
            Make("LevelSlide", Motion.Slide, level, accent, hazard, coinBurst, [Tuning.JellyRadius + 1.5f]),
            Make("LevelTrapdoor", Motion.Trapdoor, level, accent, hazard, coinBurst, [Tuning.JellyRadius + 1.5f]),
            Make("LevelCrusher", Motion.Crusher, level, accent, hazard, coinBurst, [Tuning.JellyRadius + 1.5f, Tuning.JellyRadius + 8f]),
            Make("LevelGear", Motion.Gear, level, accent, hazard, coinBurst, [Tuning.JellyRadius + 1.5f, Tuning.JellyRadius + 8f]),
        ];
    }

    private static SceneObject Make(string name, Motion motion, Material level, Material accent, Material hazard, SceneObject coinBurst, float[] coinHeights)
    {
        var root = SceneObject.CreateTemplate(name);
        var t = root.Transform;
        bool hinge = motion == Motion.Trapdoor;
        Half(t, "HalfL", -1f, hinge, level, accent, hazard, motion == Motion.Crusher);
        Half(t, "HalfR", 1f, hinge, level, accent, hazard, motion == Motion.Crusher);
        var next = new SceneObject("Next", t).Transform;
        next.LocalPosition = new Vector3(0f, Tuning.LevelSpacing - Tuning.MinLevelOffset, 0f);
        next.SetSiblingIndex(LevelSpawner.AnchorChildIndex);

        var score = new SceneObject("Score", t);
        score.Transform.LocalPosition = new Vector3(0f, Tuning.JellyRadius, 0f);
        Art.Collider(score, new Vector3(2f * Tuning.HalfWidth, 3f, Tuning.SlabDepth), true, "Untagged", GameLayers.LevelTrigger);
        score.AddComponent<GetScoreTrigger>();

        var cleanUp = new SceneObject("CleanUp", t);
        // high up: the water removes a level only once it is close to the next floor, so a live anchor is never lost
        cleanUp.Transform.LocalPosition = new Vector3(0f, Tuning.LevelSpacing - 10f, 0f);
        Art.Collider(cleanUp, new Vector3(2f * Tuning.HalfWidth, 2f, Tuning.SlabDepth), true, "Untagged", GameLayers.CleanUp);
        cleanUp.AddComponent<HideObject>();

        foreach (var h in coinHeights)
        {
            EffectTemplates.CoinSlot(t, new Vector3(0f, h, 0f), coinBurst);
        }

        var animation = root.AddComponent<Animation>();
        animation.Clip = Clip(name, motion);
        animation.PlayAutomatically = true;
        if (motion == Motion.Gear)
        {
            Gear(t, "GearL", -1f, accent);
            Gear(t, "GearR", 1f, accent);
        }

        return root;
    }

    /// <summary>One half: a pivot (animated) holding the "Ground" slab, its deadly inner edge and its bottom trigger.</summary>
    private static void Half(Transform level, string name, float side, bool hinge, Material material, Material accent, Material hazard, bool spiked)
    {
        float w = Tuning.HalfWidth, th = Tuning.SlabThickness, d = Tuning.SlabDepth;
        var pivot = new SceneObject(name, level);
        // slide pivots sit at the inner edge, hinge pivots at the wall
        float inner = hinge ? -side * w : 0f;
        pivot.Transform.LocalPosition = new Vector3(hinge ? side * w : 0f, 0f, 0f);
        var p = pivot.Transform;

        var top = Art.Part(p, "Top", Art.Box, material, new Vector3(inner + side * w / 2f, -th / 2f, 0f), new Vector3(w, th, d));
        // the ground box runs on past the inner edge, under the other half: closed halves overlap, and no joint lies
        // under the jelly for a hard landing to wedge its lowest points into
        float lip = Tuning.SeamOverlap;
        Art.Collider(top, new Vector3((w + lip) / w, 1f, 1f), false, "Ground", GameLayers.Ground, new Vector3(-side * lip / (2f * w), 0f, 0f));
        Art.Part(p, "Trim", Art.Box, accent, new Vector3(inner + side * w / 2f, -0.15f, -d / 2f - 0.05f), new Vector3(w, 0.6f, 0.2f));

        var edge = Art.Part(p, "Edge", Art.Box, hazard, new Vector3(inner + side * 0.9f, -th + 1.5f, 0f), new Vector3(spiked ? 2.4f : 1.8f, 2.5f, d + 0.4f));
        Art.Collider(edge, Vector3.One, true, "DeathPlane", GameLayers.Hazard);
        if (spiked)
        {
            for (int i = 0; i < 3; i++)
            {
                var spike = Art.Part(p, "Spike", Art.Box, hazard, new Vector3(inner - side * 0.6f, -th / 2f, (i - 1) * d / 3f), new Vector3(2.2f, 2.2f, 2.2f));
                spike.Transform.LocalRotation = Mathx.Euler(45f, 0f, 45f);
            }
        }

        var bottom = new SceneObject("Bottom", p);
        bottom.Transform.LocalPosition = new Vector3(inner + side * w / 2f, -th - 1f, 0f);
        Art.Collider(bottom, new Vector3(w - 1f, 2f, d), true, "Untagged", GameLayers.LevelTrigger);
        bottom.AddComponent<BottomTrigger>();
    }

    private static void Gear(Transform level, string name, float side, Material accent)
    {
        var gear = Art.Part(level, name, Art.Cylinder, accent, new Vector3(side * (Tuning.HalfWidth + 4f), -Tuning.SlabThickness / 2f, -Tuning.SlabDepth / 2f - 1.5f), new Vector3(7f, 0.8f, 7f));
        gear.Transform.LocalRotation = Mathx.Euler(90f, 0f, 0f);
        for (int i = 0; i < 4; i++)
        {
            var tooth = Art.Part(gear.Transform, "Tooth", Art.Box, accent, Vector3.Zero, new Vector3(1.25f, 1f, 0.2f));
            tooth.Transform.LocalRotation = Mathx.Euler(0f, i * 45f, 0f);
        }
    }

    /// <summary>Close on the beat, hold, open: the same timeline for every template, with its own motion.</summary>
    private static AnimationClip Clip(string name, Motion motion)
    {
        var clip = new AnimationClip(name + "Beat") { WrapMode = WrapMode.Once };
        float peek = Tuning.PeekTime, shut = Tuning.CloseTime - Tuning.SlideTime, close = Tuning.CloseTime;
        float open = Tuning.OpenTime, end = Tuning.OpenTime + Tuning.OpenDuration;
        for (int s = 0; s < 2; s++)
        {
            float side = s == 0 ? -1f : 1f;
            string path = s == 0 ? "HalfL" : "HalfR";
            switch (motion)
            {
                case Motion.Trapdoor:
                {
                    var home = new Vector3(side * Tuning.HalfWidth, 0f, 0f);
                    var hanging = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * MathF.PI / 2f);
                    // a flap a fifth of the way up still leaves the column clear
                    var peeking = Quaternion.Slerp(hanging, Quaternion.Identity, 0.22f);
                    clip.SetPositionKeys(path, CurveInterpolation.Linear, (0f, home), (end, home));
                    clip.SetRotationKeys(path, CurveInterpolation.Linear, (0f, hanging), (peek, peeking), (shut, peeking), (close, Quaternion.Identity), (open, Quaternion.Identity), (end, hanging));
                    break;
                }

                case Motion.Crusher:
                {
                    var away = new Vector3(side * Tuning.SlideDistance, -14f, 0f);
                    var peeking = away * (1f - Tuning.PeekFraction);
                    clip.SetPositionKeys(path, CurveInterpolation.Linear, (0f, away), (peek, peeking), (shut, peeking), (close, Vector3.Zero), (open, Vector3.Zero), (end, away));
                    break;
                }

                default:
                {
                    var away = new Vector3(side * Tuning.SlideDistance, 0f, 0f);
                    var peeking = away * (1f - Tuning.PeekFraction);
                    var interpolation = motion == Motion.Gear ? CurveInterpolation.Smooth : CurveInterpolation.Linear;
                    clip.SetPositionKeys(path, interpolation, (0f, away), (peek, peeking), (shut, peeking), (close, Vector3.Zero), (open, Vector3.Zero), (end, away));
                    break;
                }
            }
        }

        if (motion == Motion.Gear)
        {
            // a quarter turn per key keeps every step shorter than half a turn
            var face = Mathx.Euler(90f, 0f, 0f);
            for (int s = 0; s < 2; s++)
            {
                float turn = s == 0 ? 1f : -1f;
                var keys = new (float, Quaternion)[9];
                for (int k = 0; k < keys.Length; k++)
                {
                    keys[k] = (end * k / 8f, face * Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * k * MathF.PI / 4f));
                }

                clip.SetRotationKeys(s == 0 ? "GearL" : "GearR", CurveInterpolation.Linear, keys);
            }
        }

        return clip;
    }
}
