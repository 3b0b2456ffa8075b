using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Tumbleton.Engine;

public sealed partial class PhysicsSystem
{
    private void SyncRigidbodies(float dt)
    {
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            var rb = rigidbodies[i];
            var body = rb.body!;
            var t = rb.Transform;
            bool moved = t.version != rb.seenVersion;
            if (moved)
            {
                rb.seenVersion = t.version;
                RebuildScaledColliders(rb);
            }

            if (rb.IsKinematic)
            {
                if (rb.hasMoveTarget)
                {
                    DriveKinematic(body, rb.movePosition, rb.moveRotation, dt);
                }
                else if (moved || body.Velocity != JVector.Zero || body.AngularVelocity != JVector.Zero)
                {
                    DriveKinematic(body, t.Position, t.Rotation, dt);
                }

                continue;
            }

            if (moved)
            {
                // moved from code: teleport, keep the velocity; the jelly's points move a little every frame with
                // their rotation frozen
                var rotation = t.Rotation;
                if ((Quaternion)body.Orientation != rotation)
                {
                    body.Position = t.Position;
                    body.Orientation = rotation;
                }
                else
                {
                    Shift(body, t.Position);
                }
            }

            if (rb.pendingForce != Vector3.Zero || rb.pendingAcceleration != Vector3.Zero)
            {
                body.Velocity += (JVector)((rb.pendingForce / rb.Mass + rb.pendingAcceleration) * dt);
                rb.pendingForce = Vector3.Zero;
                rb.pendingAcceleration = Vector3.Zero;
            }
        }
    }

    /// <summary>Moves a body whose rotation stays.</summary>
    /// <remarks>
    /// Jitter's position setter takes every shape of the body out of the broad phase's tree and puts it back, which was
    /// a tenth of a step with the jelly's points moved every frame. While each shape's new box still lies inside its
    /// tree node's enlarged box, the tree already pairs the shape with everything the new box can touch, so refitting
    /// the boxes is enough; the step's own tree update re-inserts the shape once it leaves that box.
    /// </remarks>
    private void Shift(RigidBody body, Vector3 position)
    {
        if (!body.IsActive)
        {
            body.Position = position; // the setter also wakes it
            return;
        }

        var was = body.Data.Position;
        body.Data.Position = position;
        var nodes = world.DynamicTree.Nodes;
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            shape.UpdateWorldBoundingBox();
            int node = ((IDynamicTreeProxy)shape).NodePtr;
            if ((uint)node >= (uint)nodes.Length || !nodes[node].ExpandedBox.Contains(shape.WorldBoundingBox))
            {
                body.Data.Position = was;
                body.Position = position;
                return;
            }
        }
    }

    private void RebuildScaledColliders(Rigidbody rb)
    {
        var list = rb.colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Transform.LossyScale != c.builtScale)
            {
                Rehome(c);
                i = -1; // the list changed order; start over (rare: scale changes only)
            }
        }
    }

    private void SyncOwnBodies(float dt)
    {
        for (int i = 0; i < ownBodies.Count; i++)
        {
            var c = ownBodies[i];
            var t = c.Transform;
            if (t.version != c.seenVersion)
            {
                c.seenVersion = t.version;
                if (t.LossyScale != c.builtScale)
                {
                    Rehome(c);
                    // the rebuilt body sits at the new pose already; the list changed at i
                    i--;
                    continue;
                }

                var body = c.ownBody!;
                if (body.MotionType == MotionType.Static)
                {
                    body.MotionType = MotionType.Kinematic;
                }

                DriveKinematic(body, t.Position, t.Rotation, dt);
                c.moving = true;
            }
            else if (c.moving)
            {
                c.moving = false;
                var body = c.ownBody!;
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
        }
    }

    /// <summary>Sets a kinematic body's velocities so that the coming step takes it to the target pose.</summary>
    private void DriveKinematic(RigidBody body, Vector3 position, Quaternion rotation, float dt)
    {
        Vector3 current = body.Position;
        Vector3 delta = position - current;
        Quaternion q = body.Orientation;
        if (delta.LengthSquared() > TeleportDistance * TeleportDistance)
        {
            body.Position = position;
            body.Orientation = rotation;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            return;
        }

        body.Velocity = delta / dt;
        var dq = Quaternion.Normalize(rotation * Quaternion.Conjugate(q));
        if (dq.W < 0f)
        {
            dq = -dq;
        }

        var axis = new Vector3(dq.X, dq.Y, dq.Z);
        float sinHalf = axis.Length();
        if (sinHalf < 1e-7f)
        {
            body.AngularVelocity = JVector.Zero;
            return;
        }

        float angle = 2f * MathF.Atan2(sinHalf, dq.W);
        body.AngularVelocity = axis * (angle / (sinHalf * dt));
    }

    private void ApplySprings(float dt)
    {
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            var a = j.body;
            if (a is null || a.destroyed)
            {
                a = j.body = j.GetComponent<Rigidbody>();
            }

            var bodyA = a?.body;
            var b = j.ConnectedBody;
            RigidBody? bodyB = null;
            if (b is not null)
            {
                bodyB = b.destroyed ? null : b.body;
            }

            if (bodyA is null || (b is not null && bodyB is null))
            {
                DropConstraint(j); // an end is gone or switched off
                continue;
            }

            float rest = j.RestLength; // configures the far anchor on first use
            float lo = rest + j.MinDistance;
            float hi = MathF.Max(lo, rest + j.MaxDistance);
            if (j.EnablePreprocessing)
            {
                TuneConstraint(j, bodyA, bodyB, lo, hi, dt);
            }
            else
            {
                DropConstraint(j);
                ApplySpringImpulse(j, a!, bodyA, b, bodyB, lo, hi, dt);
            }
        }
    }

    /// <summary>Keeps the joint's soft distance limit in the solver in step with its bodies and settings.</summary>
    private void TuneConstraint(SpringJoint j, RigidBody bodyA, RigidBody? bodyB, float lo, float hi, float dt)
    {
        var other = bodyB ?? world.NullBody;
        var c = j.constraint;
        var want = new SpringJoint.SolverSettings(MathF.Max(0f, j.Spring), MathF.Max(0f, j.Damper), lo, hi,
            bodyB is null ? j.ConnectedAnchor : Vector3.Zero, dt);
        if (c is not null && c.IsValid && c.Body1 == bodyA && c.Body2 == other)
        {
            if (want == j.applied)
            {
                return;
            }

            if (want.Low == j.applied.Low && want.High == j.applied.High && want.Anchor == j.applied.Anchor)
            {
                SetSoftness(c, want, dt);
                j.applied = want;
                return;
            }
        }

        DropConstraint(j);
        Vector3 pa = bodyA.Position;
        Vector3 pb = bodyB is not null ? bodyB.Position : j.ConnectedAnchor;
        float d = Vector3.Distance(pa, pb);
        if (d < 1e-6f)
        {
            return; // no axis yet; try again next step
        }

        c = world.CreateConstraint<DistanceLimit>(bodyA, other);
        // limits are offsets from the distance at creation
        c.Initialize(pa, pb, new LinearLimit(lo - d, hi - d));
        SetSoftness(c, want, dt);
        j.constraint = c;
        j.applied = want;
    }

    // soft constraint of a spring k and damper c over a step h: compliance 1 / (c + h k), error reduction h k / (c + h k)
    private void SetSoftness(DistanceLimit c, SpringJoint.SolverSettings s, float dt)
    {
        float h = dt / world.SubstepCount;
        float denom = s.Damper + h * s.Spring;
        c.IsEnabled = denom > 0f;
        if (denom > 0f)
        {
            c.Softness = 1f / denom;
            c.Bias = h * s.Spring / denom;
        }
    }

    private void DropConstraint(SpringJoint j)
    {
        var c = j.constraint;
        if (c is null)
        {
            return;
        }

        j.constraint = null;
        j.applied = default;
        if (c.IsValid && !disposed)
        {
            world.Remove(c);
        }
    }

    private void ApplySpringImpulse(SpringJoint j, Rigidbody a, RigidBody bodyA, Rigidbody? b, RigidBody? bodyB, float lo, float hi, float dt)
    {
        float invA = bodyA.MotionType == MotionType.Dynamic ? 1f / a.Mass : 0f;
        float invB = bodyB is not null && bodyB.MotionType == MotionType.Dynamic ? 1f / b!.Mass : 0f;
        float w = invA + invB;
        if (w <= 0f)
        {
            return;
        }

        Vector3 pa = bodyA.Position;
        Vector3 pb = bodyB is not null ? bodyB.Position : j.ConnectedAnchor;
        Vector3 d = pb - pa;
        float len = d.Length();
        if (len < 1e-9f)
        {
            return; // no axis to push along
        }

        float x = len > hi ? len - hi : len < lo ? len - lo : 0f;
        if (x == 0f)
        {
            return;
        }

        Vector3 n = d / len;
        Vector3 va = bodyA.Velocity;
        Vector3 vb = bodyB is not null ? bodyB.Velocity : Vector3.Zero;
        // Jitter adds this step's gravity after the springs: solve against the velocity it will have
        Vector3 g = (Vector3)world.Gravity * dt;
        Vector3 ga = invA > 0f && bodyA.AffectedByGravity ? g : Vector3.Zero;
        Vector3 gb = invB > 0f && bodyB!.AffectedByGravity ? g : Vector3.Zero;
        float vpred = Vector3.Dot(vb + gb - va - ga, n);
        float k = MathF.Max(0f, j.Spring);
        float c = MathF.Max(0f, j.Damper);

        // backward Euler on the pair's relative coordinate: stable for any stiffness
        float m = 1f / w;
        float vNew = (m * vpred - dt * k * x) / (m + dt * c + dt * dt * k);
        float dv = vNew - vpred;
        float impulse = dv / w;
        if (!bodyA.IsActive || (bodyB is not null && !bodyB.IsActive))
        {
            // a sleeping end: leave a resting pair alone, wake both when the spring really pulls
            if (MathF.Abs(dv) < SpringWakeSpeed)
            {
                return;
            }

            bodyA.SetActivationState(true);
            bodyB?.SetActivationState(true);
        }

        if (invA > 0f)
        {
            bodyA.Velocity = va - n * (impulse * invA);
        }

        if (invB > 0f)
        {
            bodyB!.Velocity = vb + n * (impulse * invB);
        }
    }

    private void WriteBack()
    {
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            var rb = rigidbodies[i];
            var body = rb.body!;
            if (rb.IsKinematic)
            {
                if (rb.hasMoveTarget)
                {
                    rb.hasMoveTarget = false;
                    rb.Transform.SetPositionAndRotation(body.Position, body.Orientation);
                }
            }
            else if (body.IsActive)
            {
                rb.Transform.SetPositionAndRotation(body.Position, body.Orientation);
            }
        }

        // after all writes: a parent's write moves its children's transforms too
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            var rb = rigidbodies[i];
            rb.seenVersion = rb.Transform.version;
        }
    }
}
