using System.Numerics;

namespace Tumbleton.Engine;

public sealed partial class PhysicsSystem : IDebugDrawSource
{
    /// <summary>Outline of a solid collider.</summary>
    public static readonly Color SolidOutline = new(0.35f, 1f, 0.45f);

    /// <summary>Outline of a trigger.</summary>
    public static readonly Color TriggerOutline = new(1f, 0.6f, 0.15f);

    /// <summary>A spring between the centres of its two ends.</summary>
    public static readonly Color SpringOutline = new(0.35f, 0.75f, 1f);

    /// <summary>A ray cast that hit, to its hit point.</summary>
    public static readonly Color RayHitOutline = new(1f, 0.25f, 0.35f);

    /// <summary>A ray cast that missed, to its end.</summary>
    public static readonly Color RayMissOutline = new(1f, 1f, 1f);

    // a miss of an endless ray is drawn this long
    private const float EndlessRayLength = 1000f;

    // the rays of one frame; a frame that casts many (a query loop) keeps the first ones
    private const int MaxRaysKept = 1024;

    private readonly List<(Vector3 From, Vector3 To, bool Hit)> castRays = new();
    private bool debugOverlay;

    /// <summary>
    /// Shows the colliders (solid and trigger apart), the springs and the frame's ray casts in the render system's
    /// debug overlay. Off, the ray casts record nothing.
    /// </summary>
    public bool DebugOverlay
    {
        get => debugOverlay;
        set
        {
            if (value == debugOverlay)
            {
                return;
            }

            debugOverlay = value;
            castRays.Clear();
            RenderSystem.Current.Debug.Show(this, value);
        }
    }

    void IDebugDrawSource.AddShapes(DebugDraw draw)
    {
        var live = GameLoop.Current.LiveComponents;
        for (int i = 0; i < live.Count; i++)
        {
            if (live[i] is not Collider c || c.system != this)
            {
                continue;
            }

            var colour = c.IsTrigger ? TriggerOutline : SolidOutline;
            switch (c)
            {
                case SphereCollider sphere:
                    draw.Sphere(sphere.WorldCenter, sphere.WorldRadius, colour);
                    break;
                case BoxCollider box:
                    var t = box.Transform;
                    draw.Box(t.TransformPoint(box.Center), Vector3.Abs(box.Size * t.LossyScale), t.Rotation, colour);
                    break;
            }
        }

        foreach (var joint in joints)
        {
            draw.Line(joint.EndA(), joint.EndB(), SpringOutline);
        }

        foreach (var (from, to, hit) in castRays)
        {
            draw.Line(from, to, hit ? RayHitOutline : RayMissOutline);
        }

        castRays.Clear();
    }

    private void RecordRay(Vector3 origin, Vector3 direction, float maxDistance, bool hit, float distance)
    {
        if (castRays.Count < MaxRaysKept)
        {
            float length = hit ? distance : MathF.Min(maxDistance, EndlessRayLength);
            castRays.Add((origin, origin + direction * length, hit));
        }
    }
}
