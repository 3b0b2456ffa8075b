using System.Numerics;

namespace Tumbleton.Engine;

/// <summary>Placement of a scene object and its place in the hierarchy (child index = order in the list).</summary>
public sealed class Transform : Component
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 world = Matrix4x4.Identity;
    private bool worldDirty = true;
    internal Transform? parent;
    internal readonly List<Transform> children = new();

    /// <summary>Bumped on every change of this transform or an ancestor; lets physics see moves cheaply.</summary>
    internal int version;

    public Transform? Parent => parent;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>The children in order; do not change the list.</summary>
    public IReadOnlyList<Transform> Children => children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null)
            {
                t = t.parent;
            }

            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => ToEuler(localRotation);
        set => LocalRotation = Mathx.Euler(value);
    }

    /// <summary>Local-to-world matrix (row vectors, as System.Numerics).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (worldDirty)
            {
                var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
                world = parent is null ? local : local * parent.LocalToWorld;
                worldDirty = false;
            }

            return world;
        }
    }

    public Vector3 Position
    {
        get
        {
            var m = LocalToWorld;
            return new Vector3(m.M41, m.M42, m.M43);
        }
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => parent is null ? localRotation : Quaternion.Normalize(parent.Rotation * localRotation);
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => ToEuler(Rotation);
        set => Rotation = Mathx.Euler(value);
    }

    /// <summary>World scale, ignoring shear.</summary>
    public Vector3 LossyScale => parent is null ? localScale : localScale * parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(worldPoint, inv);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Rotates by Euler degrees about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * Mathx.Euler(eulerDegrees);

    /// <summary>Rotates by Euler degrees about the world axes.</summary>
    public void RotateWorld(Vector3 eulerDegrees) => Rotation = Mathx.Euler(eulerDegrees) * Rotation;

    /// <summary>Moves this object under a new parent (null: root of its scene).</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent)
        {
            return;
        }

        for (var p = newParent; p is not null; p = p.parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException("a transform cannot become a child of its own descendant");
            }
        }

        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;
        parent?.children.Remove(this);
        var oldParentObject = parent?.SceneObject;
        parent = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
        }

        SceneObject.OnParentChanged(oldParentObject);
        if (worldPositionStays)
        {
            localPosition = newParent is null ? pos : newParent.InverseTransformPoint(pos);
            localRotation = newParent is null ? rot : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * rot);
            localScale = LocalScaleFor(scale);
        }

        MarkDirty();

        // enable/disable callbacks last: they see the object already placed under its new parent
        SceneObject.RefreshActive();
    }

    /// <summary>Index of this transform among its parent's children (0 for a root).</summary>
    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? 0;

    /// <summary>Moves this transform to a position among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            return;
        }

        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    /// <summary>The descendant with this name at any depth (depth first, child order), or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var c in children)
        {
            if (c.SceneObject.Name == name)
            {
                return c;
            }

            var deeper = c.Find(name);
            if (deeper is not null)
            {
                return deeper;
            }
        }

        return null;
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    // the local scale that gives this world scale under the current parent
    private Vector3 LocalScaleFor(Vector3 worldScale)
    {
        var ps = parent?.LossyScale ?? Vector3.One;
        return new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
    }

    internal void KeepWorldScale(Vector3 worldScale) => LocalScale = LocalScaleFor(worldScale);

    /// <summary>A pooled transform starts over as a new one and takes the template's local placement (its place in the tree is kept).</summary>
    internal void ResetFrom(Transform template)
    {
        destroyed = false;
        destroyPending = false;
        dying = false;
        incarnation++;
        world = Matrix4x4.Identity;
        worldDirty = true;
        version = 0;
        LocalPosition = template.localPosition;
        LocalRotation = template.localRotation;
        LocalScale = template.localScale;
    }

    private void MarkDirty()
    {
        version++;
        if (worldDirty && children.Count == 0)
        {
            return;
        }

        worldDirty = true;
        foreach (var c in children)
        {
            c.MarkDirty();
        }
    }

    /// <summary>Euler degrees (X pitch, Y yaw, Z roll) of a rotation.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // inverse of CreateFromYawPitchRoll (Z, then X, then Y), from the rotation matrix R = Ry Rx Rz; in double and
        // in forms that do not assume a unit length, since near +-90 degrees of pitch yaw and roll come from tiny terms
        double x = q.X, y = q.Y, z = q.Z, w = q.W;
        double r10 = 2 * (x * y + w * z);
        double r11 = w * w - x * x + y * y - z * z;
        double r12 = 2 * (y * z - w * x);
        double cosPitch = Math.Sqrt(r10 * r10 + r11 * r11);
        double pitch = Math.Atan2(-r12, cosPitch);
        double yaw, roll;
        if (cosPitch > 1e-6)
        {
            yaw = Math.Atan2(2 * (x * z + w * y), w * w - x * x - y * y + z * z);
            roll = Math.Atan2(r10, r11);
        }
        else
        {
            // looking straight up or down: yaw and roll turn about the same axis, so all of it goes to yaw
            yaw = Math.Atan2(2 * (w * y - x * z), w * w + x * x - y * y - z * z);
            roll = 0;
        }

        const double toDegrees = 180 / Math.PI;
        return new Vector3(Wrap((float)(pitch * toDegrees)), Wrap((float)(yaw * toDegrees)), Wrap((float)(roll * toDegrees)));
    }

    private static float Wrap(float deg) => deg < 0 ? deg + 360f : deg;
}
