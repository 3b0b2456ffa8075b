/*
 * Computes a sphere's world-space geometry for bounds and closest-point queries and supplies its
 * physics shape. Radius changes go through Rebuild, whereas world values are worked out from the
 * transform on each read.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tumbleton.Engine;

/// <summary>A sphere; its world radius is <see cref="Radius"/> times the largest axis of the lossy scale.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            if (radius != value)
            {
                radius = value;
                Rebuild();
            }
        }
    }

    /// <summary>Radius in world units.</summary>
    public float WorldRadius => MathF.Abs(radius) * MaxAbs(Transform.LossyScale);

    /// <summary>Centre in world space.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    public override Bounds Bounds => new(WorldCenter, new Vector3(2f * WorldRadius));

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var c = WorldCenter;
        var d = position - c;
        float len = d.Length();
        float r = WorldRadius;
        // A point inside, or exactly at the centre, is returned unchanged, so the division never
        // sees a zero length.
        return len <= r ? position : c + d * (r / len);
    }

    internal override RigidBodyShape BuildShape(Vector3 scale, RigidBodyShape? spare)
    {
        // Negative radii count by size, and tiny ones are raised to the minimum.
        float r = MathF.Max(MathF.Abs(radius) * MaxAbs(scale), PhysicsSystem.MinimumSize);
        // A spare sphere is resized and handed back instead of allocating another.
        if (spare is ColliderSphereShape s)
        {
            s.Radius = r;
            return s;
        }

        return new ColliderSphereShape(this, r);
    }
}
