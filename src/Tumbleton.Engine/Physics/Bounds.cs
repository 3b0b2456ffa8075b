/*
 * Stores an axis-aligned box as centre and half size, and derives Size, Min and Max on each read,
 * so both tests reduce to comparing distances per axis.
 */
using System.Numerics;

namespace Tumbleton.Engine;

/// <summary>An axis-aligned box in world space.</summary>
public struct Bounds
{
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = size * 0.5f;
    }

    public Vector3 Center;

    /// <summary>Half the size.</summary>
    public Vector3 Extents;

    public readonly Vector3 Size => Extents * 2f;

    public readonly Vector3 Min => Center - Extents;

    public readonly Vector3 Max => Center + Extents;

    public readonly bool Contains(Vector3 point)
    {
        var d = Vector3.Abs(point - Center);
        return d.X <= Extents.X && d.Y <= Extents.Y && d.Z <= Extents.Z;
    }

    public readonly bool Intersects(Bounds other)
    {
        // Touching counts as overlap: half sizes 1 and 2 with centres 3 apart on an axis still
        // meet.
        var d = Vector3.Abs(other.Center - Center);
        var e = Extents + other.Extents;
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    public override readonly string ToString() => "Center " + Center + ", Extents " + Extents;
}
