using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tumbleton.Engine;

public sealed partial class PhysicsSystem
{
    private enum ContactKind
    {
        TriggerEnter,
        TriggerStay,
        TriggerExit,
        CollisionEnter,
    }

    private struct TriggerPair
    {
        public Collider A;
        public Collider B;
        public int Stamp;
    }

    private readonly record struct ContactEvent(ContactKind Kind, Collider A, Collider B);

    private readonly Dictionary<ulong, TriggerPair> triggerPairs = new(64);
    private readonly List<(ulong Shape1, ulong Shape2)> beginPairs = new(32);
    private Action<Arbiter>? beginCollide;
    private readonly List<IDynamicTreeProxy> candidates = new(32);
    private readonly List<ContactEvent> enters = new(16);
    private readonly List<ContactEvent> stays = new(64);
    private readonly List<ContactEvent> exits = new(16);
    private readonly List<ContactEvent> collisions = new(16);
    private int stamp;

    // the shapes of rigid bodies' colliders, the only ones a level's trigger pairs with, their boxes and the box around all
    private readonly List<(JBoundingBox Box, IDynamicTreeProxy Shape)> carried = new(64);
    private JBoundingBox carriedBounds;

    /// <summary>Number of trigger overlaps found in the last step.</summary>
    public int TriggerPairCount => triggerPairs.Count;

    // one handler for every body: a closure per body would be made for every droplet and level part
    private void Subscribe(RigidBody body) => body.BeginCollide += beginCollide ??= OnBeginCollide;

    // Jitter raises the event on both bodies of a new pair (all of them are subscribed): the second copy is dropped
    // after the sort
    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        beginPairs.Add((data.Key.Key1, data.Key.Key2));
    }

    private static ulong PairKey(Collider a, Collider b) =>
        a.id < b.id ? ((ulong)(uint)a.id << 32) | (uint)b.id : ((ulong)(uint)b.id << 32) | (uint)a.id;

    // a trigger's overlaps are reported in the order their colliders were made, as collisions are: the tree's own
    // order follows its layout, which depends on how bodies happened to move through it
    private static readonly Comparison<IDynamicTreeProxy> byColliderId = static (x, y) =>
        (x is IColliderShape a ? a.Collider.id : -1).CompareTo(y is IColliderShape b ? b.Collider.id : -1);

    private void FindTriggerPairs()
    {
        stamp++;
        var tree = world.DynamicTree;
        if (!TriggersBetweenStaticColliders)
        {
            FillCarried();
        }

        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            var shapeT = t.shape!;
            var box = shapeT.WorldBoundingBox;
            bool staticOnly = t.attached is null && !TriggersBetweenStaticColliders;
            candidates.Clear();
            if (staticOnly)
            {
                // a level's trigger pairs only with a rigid body's collider: those few are tried directly, where the
                // tree would hand back mostly the level's own parts
                if (JBoundingBox.Disjoint(box, carriedBounds))
                {
                    continue;
                }

                var shapes = CollectionsMarshal.AsSpan(carried);
                for (int k = 0; k < shapes.Length; k++)
                {
                    if (!JBoundingBox.Disjoint(box, shapes[k].Box))
                    {
                        candidates.Add(shapes[k].Shape);
                    }
                }
            }
            else
            {
                tree.Query(candidates, in box);
            }

            if (candidates.Count > 1)
            {
                candidates.Sort(byColliderId);
            }

            var bodyT = shapeT.RigidBody!;
            for (int k = 0; k < candidates.Count; k++)
            {
                if (candidates[k] is not IColliderShape cs)
                {
                    continue;
                }

                var o = cs.Collider;
                if (o == t || (o.IsTrigger && o.id < t.id))
                {
                    continue; // two triggers: the one with the lower id reports the pair
                }

                var shapeO = (RigidBodyShape)candidates[k];
                if (ReferenceEquals(bodyT, shapeO.RigidBody) || !LayersCollide(t, o))
                {
                    continue;
                }

                if (!Overlaps(shapeT, shapeO))
                {
                    continue;
                }

                ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(triggerPairs, PairKey(t, o), out bool exists);
                if (!exists)
                {
                    pair.A = t;
                    pair.B = o;
                    enters.Add(new ContactEvent(ContactKind.TriggerEnter, t, o));
                }

                pair.Stamp = stamp;
                stays.Add(new ContactEvent(ContactKind.TriggerStay, t, o));
            }
        }

        candidates.Clear();
        foreach (var (key, pair) in triggerPairs)
        {
            if (pair.Stamp != stamp)
            {
                exits.Add(new ContactEvent(ContactKind.TriggerExit, pair.A, pair.B));
                triggerPairs.Remove(key);
            }
        }
    }

    private void FillCarried()
    {
        carried.Clear();
        var bounds = JBoundingBox.SmallBox;
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            var list = rigidbodies[i].colliders;
            for (int k = 0; k < list.Count; k++)
            {
                if (list[k].shape is IDynamicTreeProxy shape && shape.NodePtr != DynamicTree.NullNode)
                {
                    var box = shape.WorldBoundingBox;
                    carried.Add((box, shape));
                    JBoundingBox.CreateMerged(bounds, box, out bounds);
                }
            }
        }

        carriedBounds = bounds;
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody!;
        var bb = b.RigidBody!;
        var oa = ba.Orientation;
        var ob = bb.Orientation;
        var pa = ba.Position;
        var pb = bb.Position;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }

    private void FindCollisionEnters()
    {
        // Jitter raises new contacts in its broad phase's hash order, which is seeded per process: sort so that
        // collision callbacks (and whatever random numbers they draw) come in the same order in every run
        beginPairs.Sort(static (x, y) => x.Shape1 != y.Shape1 ? x.Shape1.CompareTo(y.Shape1) : x.Shape2.CompareTo(y.Shape2));
        for (int i = 0; i < beginPairs.Count; i++)
        {
            var (k1, k2) = beginPairs[i];
            if (i > 0 && beginPairs[i - 1] == (k1, k2))
            {
                continue;
            }

            if (shapeOwners.TryGetValue(k1, out var a) && shapeOwners.TryGetValue(k2, out var b) && !a.IsTrigger && !b.IsTrigger)
            {
                collisions.Add(new ContactEvent(ContactKind.CollisionEnter, a, b));
            }
        }

        beginPairs.Clear();
    }

    /// <summary>Forgets the overlaps of a collider that leaves the world (no exit callbacks, as in common engines).</summary>
    private void DropTriggerPairs(Collider c)
    {
        if (triggerPairs.Count == 0)
        {
            return;
        }

        foreach (var (key, pair) in triggerPairs)
        {
            if (pair.A == c || pair.B == c)
            {
                triggerPairs.Remove(key);
            }
        }
    }

    private void Deliver()
    {
        try
        {
            DeliverAll(enters);
            DeliverAll(stays);
            DeliverAll(exits);
            DeliverAll(collisions);
        }
        finally
        {
            enters.Clear();
            stays.Clear();
            exits.Clear();
            collisions.Clear();
        }
    }

    private void DeliverAll(List<ContactEvent> events)
    {
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.A.destroyed || e.B.destroyed)
            {
                continue;
            }

            if (e.Kind == ContactKind.CollisionEnter)
            {
                DeliverCollision(e.A, e.B);
                DeliverCollision(e.B, e.A);
            }
            else
            {
                SendToSides(e.Kind, e.A, e.B, null);
                if (!e.A.destroyed && !e.B.destroyed)
                {
                    SendToSides(e.Kind, e.B, e.A, null);
                }
            }
        }
    }

    private void DeliverCollision(Collider self, Collider other)
    {
        if (self.destroyed || other.destroyed)
        {
            return;
        }

        var col = other.collisionCache ??= new Collision(other);
        col.Collider = other;
        // the contact point costs a narrow-phase query: only for a side that listens (a wall does, a jelly point does not)
        var own = self.owner;
        var rbOwner = self.attached?.owner;
        if ((own is not null && Listens(own, CallbackMask.CollisionEnter)) || (rbOwner is not null && rbOwner != own && Listens(rbOwner, CallbackMask.CollisionEnter)))
        {
            FillContact(col, self, other);
            SendToSides(ContactKind.CollisionEnter, self, other, col);
        }
    }

    private static void FillContact(Collision col, Collider self, Collider other)
    {
        var sa = self.shape;
        var sb = other.shape;
        if (sa?.RigidBody is not { } ba || sb?.RigidBody is not { } bb)
        {
            col.Point = other.ClosestPoint(self.Transform.Position);
            col.Normal = Vector3.Zero;
            col.RelativeVelocity = Vector3.Zero;
            return;
        }

        var oa = ba.Orientation;
        var ob = bb.Orientation;
        var pa = ba.Position;
        var pb = bb.Position;
        NarrowPhase.Collision(in sa, in sb, in oa, in ob, in pa, in pb, out JVector pointA, out JVector pointB, out JVector normal, out _);
        col.Point = ((Vector3)pointA + (Vector3)pointB) * 0.5f;
        Vector3 n = normal;
        Vector3 ca = sa.WorldBoundingBox.Center;
        Vector3 cb = sb.WorldBoundingBox.Center;
        if (Vector3.Dot(n, ca - cb) < 0f)
        {
            n = -n;
        }

        col.Normal = n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.Zero;
        col.RelativeVelocity = (Vector3)ba.Velocity - (Vector3)bb.Velocity;
    }

    /// <summary>Calls the behaviours of the collider's object, and of its rigid body's object when that is another one.</summary>
    private void SendToSides(ContactKind kind, Collider self, Collider other, Collision? col)
    {
        var own = self.owner;
        if (own is null)
        {
            return;
        }

        Send(own, kind, other, col);
        var rbOwner = self.attached?.owner;
        if (rbOwner is not null && rbOwner != own)
        {
            Send(rbOwner, kind, other, col);
        }
    }

    private static CallbackMask MaskOf(ContactKind kind) => kind switch
    {
        ContactKind.TriggerEnter => CallbackMask.TriggerEnter,
        ContactKind.TriggerStay => CallbackMask.TriggerStay,
        ContactKind.TriggerExit => CallbackMask.TriggerExit,
        _ => CallbackMask.CollisionEnter,
    };

    // a behaviour whose mask was never worked out is called as before
    private static bool Listens(Behaviour b, CallbackMask kind) => (b.callbacks & CallbackMask.Known) == 0 || (b.callbacks & kind) != 0;

    /// <summary>Whether a live behaviour on the object would be called for the contact.</summary>
    private static bool Listens(SceneObject target, CallbackMask kind)
    {
        if (target.destroyed || !target.activeInHierarchy)
        {
            return false;
        }

        foreach (var c in target.components)
        {
            if (c is Behaviour { awoken: true, destroyed: false } b && Listens(b, kind))
            {
                return true;
            }
        }

        return false;
    }

    private static void Send(SceneObject target, ContactKind kind, Collider other, Collision? col)
    {
        var mask = MaskOf(kind);
        if (!Listens(target, mask))
        {
            return; // most objects in a contact (a jelly point, a wall segment) have no behaviour listening
        }

        // a snapshot: a callback that destroys a component must not make the walk skip the next one
        var comps = contactTargets;
        int start = comps.Count;
        foreach (var c in target.components)
        {
            comps.Add(c);
        }

        for (int i = start; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour { awoken: true, destroyed: false } b || !Listens(b, mask))
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case ContactKind.TriggerEnter: b.CallOnTriggerEnter(other); break;
                    case ContactKind.TriggerStay: b.CallOnTriggerStay(other); break;
                    case ContactKind.TriggerExit: b.CallOnTriggerExit(other); break;
                    case ContactKind.CollisionEnter: b.CallOnCollisionEnter(col!); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e);
                GameLoop.Current.CountError(e);
            }
        }

        comps.RemoveRange(start, comps.Count - start);
    }

    // shared by nested sends (a callback may cause another contact to be sent); each send uses its own tail
    private static readonly List<Component> contactTargets = new(16);
}
