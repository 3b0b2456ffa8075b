/*
 * Assembles the water under one root whose origin is the surface, so moving the root carries the
 * trigger, the translucent body, the foam and the wave crests together.
 */
using System.Numerics;
using Tumbleton.Engine;
using Tumbleton.Gameplay;

namespace Tumbleton.Assets;

/// <summary>Rising water: a translucent body that is a "DeathPlane" trigger from its surface down; a kinematic body lets it touch the (static) clean-up triggers.</summary>
public static class WaterBuilder
{
    public static SceneObject Build(string name, Color body, Color surface, Vector3 position)
    {
        var water = new SceneObject(name);
        water.Transform.Position = position;
        var rb = water.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        water.AddComponent<Water>();

        float depth = Tuning.WaterDepth;
        var deadly = new SceneObject("Depths", water.Transform);
        // Centred half its depth down, so the trigger's top face lies at the root's y = 0.
        Art.Collider(deadly, new Vector3(600f, depth, 80f), true, "DeathPlane", GameLayers.Water, new Vector3(0f, -depth / 2f, 0f));

        Art.Part(water.Transform, "Body", Art.Box, Art.Unlit("WaterBody", body, true), new Vector3(0f, -depth / 2f, 10f), new Vector3(900f, depth, 140f));
        // Spans z -62 to -60, flush against the body's front face at 10 - 70 = -60.
        Art.Part(water.Transform, "Foam", Art.Box, Art.Unlit("WaterFoam", surface, true), new Vector3(0f, -0.6f, -61f), new Vector3(900f, 1.2f, 2f));
        var waves = new SceneObject("Waves", water.Transform);
        waves.AddComponent<WaveMotion>();
        var crest = Art.Unlit("WaveCrest", surface, true);
        // 18 crests 20 apart fill the 360 units WaveMotion wraps over; changing only the count or
        // spacing leaves a gap or overlap.
        for (int i = 0; i < 18; i++)
        {
            Art.Part(waves.Transform, "Wave", Art.Sphere, crest, new Vector3(-170f + i * 20f, 0f, -60f), new Vector3(16f, 5f, 3f));
        }

        return water;
    }
}
