using System.Numerics;
using Tumbleton.Engine;
using Tumbleton.Gameplay;

namespace Tumbleton.Assets;

/// <summary>Splash droplet and splat, coin slot and coin burst.</summary>
public static class EffectTemplates
{
    /// <summary>Coin slots sit in the jelly's column: the coin disc turns about the world's vertical axis and bobs.</summary>
    public static SceneObject CoinSlot(Transform level, Vector3 localPosition, SceneObject coinBurst)
    {
        var slot = new SceneObject("CoinSlot", level);
        slot.Transform.LocalPosition = localPosition;
        var coin = new SceneObject("Coin", slot.Transform) { Tag = "Untagged", Layer = GameLayers.LevelTrigger };
        var sphere = coin.AddComponent<SphereCollider>();
        sphere.Radius = 3.5f;
        sphere.IsTrigger = true;
        coin.AddComponent<GetCoin>().coinDestroyParticle = coinBurst;
        coin.AddComponent<CoinController>();
        var disc = Art.Part(coin.Transform, "Disc", Art.Cylinder, Materials.Current.Coin, Vector3.Zero, new Vector3(5f, 0.35f, 5f));
        disc.Transform.LocalRotation = Mathx.Euler(90f, 0f, 0f);
        var star = Art.Part(coin.Transform, "Mark", Art.Box, Materials.Current.CoinMark, new Vector3(0f, 0f, -0.4f), new Vector3(1.6f, 1.6f, 0.2f));
        star.Transform.LocalRotation = Mathx.Euler(0f, 0f, 45f);
        return slot;
    }

    /// <summary>Eight golden chips that fly out and shrink over half a second (destroyed by the coin after 2 s).</summary>
    public static SceneObject CoinBurst()
    {
        var root = SceneObject.CreateTemplate("CoinBurst");
        var clip = new AnimationClip("Burst") { WrapMode = WrapMode.Once };
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            var chip = Art.Part(root.Transform, "Chip" + i, Art.Box, Materials.Current.Coin, Vector3.Zero, new Vector3(1.4f));
            chip.Transform.LocalRotation = Mathx.Euler(0f, 0f, a * Mathx.Rad2Deg + 45f);
            clip.SetPositionKeys(chip.Name, CurveInterpolation.Smooth, (0f, Vector3.Zero), (0.25f, dir * 9f), (0.5f, dir * 12f));
            clip.SetScaleKeys(chip.Name, CurveInterpolation.Linear, (0f, new Vector3(1.4f)), (0.5f, Vector3.Zero));
        }

        var animation = root.AddComponent<Animation>();
        animation.Clip = clip;
        return root;
    }

    /// <summary>The splat a droplet leaves on ground: a flat disc whose shared material takes the droplet's colour.</summary>
    public static SceneObject Splat()
    {
        var root = SceneObject.CreateTemplate("Splat");
        Art.Part(root.Transform, "Blot", Art.Cylinder, Materials.Current.Splat, Vector3.Zero, new Vector3(3f, 0.08f, 3f));
        return root;
    }

    /// <summary>A droplet: a small dynamic sphere that lands on ground (leaving a splat) or vanishes in hazards.</summary>
    public static SceneObject Droplet(SceneObject splat, Material splashMaterial)
    {
        var root = SceneObject.CreateTemplate("Droplet");
        root.Layer = GameLayers.Splash;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 0.15f;
        body.FreezeRotation = true;
        var sphere = root.AddComponent<SphereCollider>();
        sphere.Radius = 0.9f;
        root.AddComponent<Splash>().splashOnGRoundPrefab = splat;
        Art.Part(root.Transform, "Drop", Art.Sphere, splashMaterial, Vector3.Zero, new Vector3(1.8f));
        return root;
    }
}
