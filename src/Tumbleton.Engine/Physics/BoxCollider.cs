/*
 * Gives a collider the form of a box: a changed Size goes through Rebuild to replace the live
 * shape, while Bounds and ClosestPoint are computed from the current transform on each call,
 * without asking the physics engine.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tumbleton.Engine;

/// <summary>A box aligned with its object's axes; its world size is <see cref="Size"/> times the lossy scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            if (size != value)
            {
                size = value;
                Rebuild();
            }
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var t = Transform;
            var scale = t.LossyScale;
            var half = Vector3.Abs(size * scale) * 0.5f;
            // Rows of this matrix are the box's turned axes, so each world extent sums one column.
            // A quarter turn about Y swaps the X and Z half sizes.
            var m = Matrix4x4.CreateFromQuaternion(t.Rotation);
            // extents of a rotated box: |R| * half
            var ext = new Vector3(
                MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
                MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
                MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
            return new Bounds { Center = t.TransformPoint(Center), Extents = ext };
        }
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var t = Transform;
        var scale = t.LossyScale;
        var rot = t.Rotation;
        var inv = Quaternion.Inverse(rot);
        // work in the box's rotated but unscaled frame, so distances stay metric
        var c = Center * scale;
        // Abs keeps the lower clamp limit below the upper one when a scale is negative.
        var half = Vector3.Abs(size * scale) * 0.5f;
        var q = Vector3.Transform(position - t.Position, inv);
        var clamped = Vector3.Clamp(q, c - half, c + half);
        return t.Position + Vector3.Transform(clamped, rot);
    }

    internal override RigidBodyShape BuildShape(Vector3 scale, RigidBodyShape? spare)
    {
        var s = Vector3.Abs(size * scale);
        // A flat or zero-scaled box still gets at least this size on each axis.
        float min = PhysicsSystem.MinimumSize;
        var built = new JVector(MathF.Max(s.X, min), MathF.Max(s.Y, min), MathF.Max(s.Z, min));
        if (spare is ColliderBoxShape box)
        {
            // Resizing in place and returning the same object tells PhysicsSystem.Place, which
            // compares references, that the spare was reused and needs a new id.
            box.Size = built;
            return box;
        }

        return new ColliderBoxShape(this, built);
    }
}
