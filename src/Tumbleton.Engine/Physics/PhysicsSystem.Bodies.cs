using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Tumbleton.Engine;

public sealed partial class PhysicsSystem
{
    private readonly Stack<RigidBody> spareBodies = new();
    private readonly Stack<RigidBody> spareStillBodies = new();
    private readonly List<Constraint> scratchConstraints = new();
    private BodySettings? fresh;

    /// <summary>Off: bodies let go of leave the world and new ones are made (for comparing the two).</summary>
    internal bool ReuseBodies { get; set; } = true;

    /// <summary>Bodies handed out again since the system started.</summary>
    internal int BodiesReused { get; private set; }

    internal void AddRigidbody(Rigidbody rb)
    {
        if (disposed || rb.body is not null)
        {
            return;
        }

        var t = rb.Transform;
        var body = NewBody(forStatic: false);
        body.Tag = rb;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.UseGravity;
        body.AllowedMotion = ToMotionAxes(rb.Constraints);
        body.Friction = PhysicsMaterial.DefaultFriction;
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
        RetireBody(body);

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
            var body = NewBody(forStatic: true);
            body.Tag = c;
            body.MotionType = MotionType.Static;
            shape = Place(c, c.Center * scale, Quaternion.Identity, scale);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            body.Position = t.Position;
            body.Orientation = t.Rotation;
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
            RetireBody(body);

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
            c.spareShape = c.shape;
            c.shape = null;
        }

        if (c.triggerIndex >= 0)
        {
            RemoveAt(triggers, c.triggerIndex, static (x, i) => x.triggerIndex = i);
            c.triggerIndex = -1;
        }
    }

    // a collider's shape comes back each time it is homed again (a pooled clone's next life, a rescale): resized in
    // place and given the id a new shape would have taken at this point, so the pairs sort as they would
    private static RigidBodyShape Place(Collider c, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var spare = c.spareShape is { RigidBody: null } s && ((IDynamicTreeProxy)s).NodePtr < 0 ? s : null;
        c.spareShape = null;
        var spareOffset = spare as ColliderOffsetShape;
        var spareRaw = spareOffset is not null ? spareOffset.OriginalShape : spare;
        var raw = c.BuildShape(scale, spareRaw);
        if (ReferenceEquals(raw, spareRaw))
        {
            ShapeIdOf(raw) = World.RequestId();
        }

        bool centred = offset.LengthSquared() < 1e-12f;
        bool aligned = MathF.Abs(MathF.Abs(rotation.W) - 1f) < 1e-6f;
        if (centred && aligned)
        {
            return raw;
        }

        var matrix = JMatrix.CreateFromQuaternion(rotation);
        if (spareOffset is not null && ReferenceEquals(spareOffset.OriginalShape, raw))
        {
            spareOffset.Translation = offset;
            spareOffset.Transformation = matrix;
            ShapeIdOf(spareOffset) = World.RequestId();
            return spareOffset;
        }

        return new ColliderOffsetShape(c, raw, offset, matrix);
    }

    // Jitter bodies are kept in the world when their component lets go of them, inert (static, no shapes, no
    // constraints), and handed out again as if new: the settings a new body has, and the id it would have taken
    // at this point, so everything that orders by id sorts as it would. A body that was asleep wakes only at the
    // next step, unlike a new one (its velocity would read zero until then): it serves static colliders only
    private RigidBody NewBody(bool forStatic)
    {
        var spares = forStatic && spareStillBodies.Count > 0 ? spareStillBodies : spareBodies;
        if (spares.Count == 0 || !ReuseBodies)
        {
            var created = world.CreateRigidBody();
            fresh ??= BodySettings.Of(created);
            Subscribe(created);
            return created;
        }

        var body = spares.Pop();
        BodiesReused++;
        BodyIdOf(body) = World.RequestId();
        SleepTimeOf(body) = 0f;
        fresh!.Value.ApplyTo(body);
        return body;
    }

    private void RetireBody(RigidBody body)
    {
        if (disposed)
        {
            return;
        }

        if (!ReuseBodies)
        {
            world.Remove(body);
            return;
        }

        while (body.Shapes.Count > 0)
        {
            body.RemoveShape(body.Shapes[0], MassInertiaUpdateMode.Preserve);
        }

        scratchConstraints.Clear();
        foreach (var constraint in body.Constraints)
        {
            scratchConstraints.Add(constraint);
        }

        foreach (var constraint in scratchConstraints)
        {
            world.Remove(constraint);
        }

        scratchConstraints.Clear();
        body.Tag = null;
        (body.IsActive ? spareBodies : spareStillBodies).Push(body);
        body.MotionType = MotionType.Static;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "RigidBodyId")]
    private static extern ref ulong BodyIdOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalSleepTime")]
    private static extern ref float SleepTimeOf(RigidBody body);

    // what CreateRigidBody gives a body, read off the first one made
    private readonly record struct BodySettings(
        MotionType Motion, bool Gravity, MotionAxes Axes, float Friction, float Restitution, (float, float) Damping,
        TimeSpan Deactivation, bool Ccd, bool Gyroscopic)
    {
        public static BodySettings Of(RigidBody b) => new(
            b.MotionType, b.AffectedByGravity, b.AllowedMotion, b.Friction, b.Restitution, b.Damping,
            b.DeactivationTime, b.EnableCcd, b.EnableGyroscopicForces);

        public void ApplyTo(RigidBody b)
        {
            b.MotionType = Motion;
            b.Position = JVector.Zero;
            b.Orientation = JQuaternion.Identity;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            b.Force = JVector.Zero;
            b.Torque = JVector.Zero;
            b.AffectedByGravity = Gravity;
            b.AllowedMotion = Axes;
            b.Friction = Friction;
            b.Restitution = Restitution;
            b.Damping = Damping;
            b.DeactivationTime = Deactivation;
            b.EnableCcd = Ccd;
            b.EnableGyroscopicForces = Gyroscopic;
            b.SetMassInertia();
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ShapeId")]
    private static extern ref ulong ShapeIdOf(Shape shape);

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
