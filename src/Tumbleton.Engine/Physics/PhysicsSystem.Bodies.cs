using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tumbleton.Engine;

public sealed partial class PhysicsSystem
{
    internal void AddRigidbody(Rigidbody rb)
    {
        if (disposed || rb.body is not null)
        {
            return;
        }

        var t = rb.Transform;
        var body = world.CreateRigidBody();
        body.Tag = rb;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.UseGravity;
        body.AllowedMotion = ToMotionAxes(rb.Constraints);
        body.Friction = PhysicsMaterial.DefaultFriction;
        Subscribe(body);
        rb.body = body;
        rb.system = this;
        rb.index = rigidbodies.Count;
        rigidbodies.Add(rb);
        rb.seenVersion = t.version;
        RefreshDamping(rb);
        if (!rb.IsKinematic)
        {
            body.Velocity = rb.StoredVelocity;
            body.AngularVelocity = rb.StoredAngularVelocity;
        }

        // adopt the enabled colliders of this subtree whose nearest carrier is now this body
        scratchColliders.Clear();
        rb.SceneObject.GetComponentsInChildren(false, scratchColliders);
        foreach (var c in scratchColliders)
        {
            if (c.system == this && c.attached != rb && FindCarrier(c) == rb)
            {
                Unhome(c);
                Home(c);
            }
        }

        scratchColliders.Clear();
        RefreshMass(rb);
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        var body = rb.body;
        if (body is null)
        {
            return;
        }

        rb.AngularVelocity = rb.AngularVelocity;
        rb.Velocity = rb.Velocity;
        // a list of our own: a body goes away each time a droplet ends
        var carried = carriedLists.Count > 0 ? carriedLists.Pop() : new List<Collider>(4);
        carried.AddRange(rb.colliders);
        foreach (var c in carried)
        {
            DetachShape(c);
        }

        rb.colliders.Clear();
        rb.body = null;
        if (!disposed)
        {
            world.Remove(body);
        }

        RemoveAt(rigidbodies, rb.index, static (r, i) => r.index = i);
        rb.index = -1;
        rb.system = null;
        rb.hasMoveTarget = false;

        // colliders that stay enabled fall back to a parent body or a body of their own
        foreach (var c in carried)
        {
            if (c.system == this && StaysEnabled(c))
            {
                Home(c);
            }
        }

        carried.Clear();
        carriedLists.Push(carried);
    }

    internal void Register(Collider c)
    {
        if (disposed || c.system is not null)
        {
            return;
        }

        c.system = this;
        c.id = ++nextColliderId;
        Home(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.system != this)
        {
            return;
        }

        Unhome(c);
        DropTriggerPairs(c);
        c.system = null;
        c.id = 0;
    }

    /// <summary>Rebuilds a collider's shape (its size, centre, trigger flag or material changed).</summary>
    internal void Rehome(Collider c)
    {
        Unhome(c);
        Home(c);
    }

    internal void AddJoint(SpringJoint j)
    {
        if (disposed || j.system is not null)
        {
            return;
        }

        j.system = this;
        j.index = joints.Count;
        joints.Add(j);
    }

    internal void RemoveJoint(SpringJoint j)
    {
        if (j.system != this)
        {
            return;
        }

        DropConstraint(j);
        RemoveAt(joints, j.index, static (x, i) => x.index = i);
        j.index = -1;
        j.system = null;
    }

    internal void RefreshMass(Rigidbody rb)
    {
        rb.body?.SetMassInertia(rb.Mass);
    }

    internal void RefreshDamping(Rigidbody rb)
    {
        if (rb.body is null)
        {
            return;
        }

        float dt = dampingDt;
        float lin = rb.Drag * dt / (1f + rb.Drag * dt);
        float ang = rb.AngularDrag * dt / (1f + rb.AngularDrag * dt);
        rb.body.Damping = (lin, ang);
    }

    internal void RefreshMotionType(Rigidbody rb)
    {
        var body = rb.body;
        if (body is null)
        {
            return;
        }

        rb.hasMoveTarget = false;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (rb.IsKinematic)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }

        RefreshMass(rb);
    }

    /// <summary>The nearest live rigid body on the collider's object or a parent.</summary>
    private static Rigidbody? FindCarrier(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.parent)
        {
            var comps = t.SceneObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody { body: not null, destroyed: false } rb)
                {
                    return rb;
                }
            }
        }

        return null;
    }

    private static bool StaysEnabled(Collider c)
    {
        if (c.destroyed || c.dying || !c.IsActiveAndEnabled)
        {
            return false;
        }

        // an ancestor being deactivated right now: its children are switched off next
        for (var t = c.Transform.parent; t is not null; t = t.parent)
        {
            if (!t.SceneObject.activeInHierarchy || t.SceneObject.dying)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Gives a registered collider a shape: on the nearest rigid body, else on a body of its own.</summary>
    private void Home(Collider c)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        c.builtScale = scale;
        var rb = FindCarrier(c);
        RigidBodyShape shape;
        if (rb is not null)
        {
            var rbt = rb.Transform;
            var inv = Quaternion.Inverse(rbt.Rotation);
            var offset = Vector3.Transform(t.TransformPoint(c.Center) - rbt.Position, inv);
            var relRot = Quaternion.Normalize(inv * t.Rotation);
            shape = Place(c, offset, relRot, scale);
            rb.body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            rb.colliders.Add(c);
            c.attached = rb;
            ApplyMaterial(rb.body, rb);
            RefreshMass(rb);
        }
        else
        {
            var body = world.CreateRigidBody();
            body.Tag = c;
            body.MotionType = MotionType.Static;
            shape = Place(c, c.Center * scale, Quaternion.Identity, scale);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            body.Position = t.Position;
            body.Orientation = t.Rotation;
            Subscribe(body);
            ApplyMaterial(body, c);
            c.ownBody = body;
            c.ownIndex = ownBodies.Count;
            ownBodies.Add(c);
            c.seenVersion = t.version;
            c.moving = false;
        }

        c.shape = shape;
        shapeOwners[shape.ShapeId] = c;
        if (c.IsTrigger)
        {
            c.triggerIndex = triggers.Count;
            triggers.Add(c);
        }
    }

    /// <summary>Takes a collider's shape out of the world (it stays registered).</summary>
    private void Unhome(Collider c)
    {
        if (c.ownBody is not null)
        {
            var body = c.ownBody;
            c.ownBody = null;
            if (!disposed)
            {
                world.Remove(body);
            }

            RemoveAt(ownBodies, c.ownIndex, static (x, i) => x.ownIndex = i);
            c.ownIndex = -1;
            ForgetShape(c);
        }
        else if (c.attached is { } rb)
        {
            if (rb.body is not null && c.shape is not null && !disposed)
            {
                rb.body.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
                rb.colliders.Remove(c);
                RefreshMass(rb);
                ApplyMaterial(rb.body, rb);
            }

            DetachShape(c);
        }
    }

    /// <summary>Forgets a collider's shape on a rigid body whose Jitter body goes away (or already dropped it).</summary>
    private void DetachShape(Collider c)
    {
        c.attached = null;
        ForgetShape(c);
    }

    private void ForgetShape(Collider c)
    {
        if (c.shape is not null)
        {
            shapeOwners.Remove(c.shape.ShapeId);
            c.shape = null;
        }

        if (c.triggerIndex >= 0)
        {
            RemoveAt(triggers, c.triggerIndex, static (x, i) => x.triggerIndex = i);
            c.triggerIndex = -1;
        }
    }

    private static RigidBodyShape Place(Collider c, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var raw = c.BuildShape(scale);
        bool centred = offset.LengthSquared() < 1e-12f;
        bool aligned = MathF.Abs(MathF.Abs(rotation.W) - 1f) < 1e-6f;
        if (centred && aligned)
        {
            return raw;
        }

        return new ColliderOffsetShape(c, raw, offset, JMatrix.CreateFromQuaternion(rotation));
    }

    private static void ApplyMaterial(RigidBody body, Collider c)
    {
        var m = c.Material;
        body.Friction = m?.Friction ?? PhysicsMaterial.DefaultFriction;
        body.Restitution = Math.Clamp(m?.Bounciness ?? 0f, 0f, 1f);
    }

    // Jitter keeps friction per body: a rigid body takes the material of its first solid collider that has one
    private static void ApplyMaterial(RigidBody body, Rigidbody rb)
    {
        PhysicsMaterial? m = null;
        foreach (var c in rb.colliders)
        {
            if (!c.IsTrigger && c.Material is not null)
            {
                m = c.Material;
                break;
            }
        }

        body.Friction = m?.Friction ?? PhysicsMaterial.DefaultFriction;
        body.Restitution = Math.Clamp(m?.Bounciness ?? 0f, 0f, 1f);
    }

    private static void RemoveAt<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        if (index < 0 || index >= list.Count)
        {
            return;
        }

        int last = list.Count - 1;
        if (index != last)
        {
            var moved = list[last];
            list[index] = moved;
            setIndex(moved, index);
        }

        list.RemoveAt(last);
    }
}
