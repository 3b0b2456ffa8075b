/*
 * Recomputes each child's x and y from its index and the clock, keeping only z.
 */
using System.Numerics;
using Tumbleton.Engine;
using Tumbleton.Gameplay;

namespace Tumbleton.Assets;

/// <summary>Rolls the crests of the water sideways and up and down.</summary>
public sealed class WaveMotion : Behaviour
{
    protected override void LateUpdate()
    {
        float t = Time.TimeSinceStart;
        var crests = Transform;
        for (int i = 0; i < crests.ChildCount; i++)
        {
            var c = crests.GetChild(i);
            var p = c.LocalPosition;
            // Child 17 is at 160 when t = 0, nears 180 after about 2.2 s, then wraps to -180.
            float x = -180f + ((i * 20f + t * 9f) % 360f);
            c.LocalPosition = new Vector3(x, 1.2f * MathF.Sin(t * 3f + i * 0.9f), p.Z);
        }
    }
}
