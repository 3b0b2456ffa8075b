/*
 * Answers ray casts and sphere overlaps from the Jitter world's dynamic tree, turning the proxies
 * it finds back into colliders through IColliderShape. Raycast filters inside the tree walk, by
 * callbacks that read the mask and trigger choice from fields. OverlapSphere instead collects
 * candidates by bounding box, then filters and tests each one itself. After shutdown both report
 * nothing.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tumbleton.Engine;

public sealed partial class PhysicsSystem
{
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    /// <summary>
    /// Raycast sets these two just before the tree walk and RayPreFilter reads them during it, so
    /// casts on one system must not nest or run in parallel.
    /// </summary>
    private int queryMask;
    private bool queryTriggers;

    /// <summary>The nearest collider along a ray, ignoring colliders that contain the origin.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        float len = direction.Length();
        // The negated comparisons are also true for NaN, so a NaN direction or distance counts as
        // a miss.
        if (disposed || !(len > 0f) || !float.IsFinite(len) || !(maxDistance > 0f))
        {
            return false;
        }

        // With a unit direction lambda is a distance: (0, 0, 5) hitting a face 3 units away gives
        // 3, not 0.6.
        var dir = direction / len;
        queryMask = layerMask;
        queryTriggers = HitsTriggers(triggers);
        bool found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.RayCast(origin, dir, rayPre, rayPost, out var proxy, out var normal, out var lambda)
            : world.DynamicTree.RayCast(origin, dir, maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        if (debugOverlay)
        {
            RecordRay(origin, dir, maxDistance, found && proxy is IColliderShape, lambda);
        }

        if (!found || proxy is not IColliderShape cs)
        {
            return false;
        }

        hit.Collider = cs.Collider;
        hit.Distance = lambda;
        hit.Point = origin + dir * lambda;
        hit.Normal = normal;
        return true;
    }

    /// <summary>Fills <paramref name="results"/> with the colliders touching a sphere; returns how many (at most its length).</summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask, QueryTriggerInteraction triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (disposed || !(radius >= 0f))
        {
            return 0;
        }

        bool withTriggers = HitsTriggers(triggers);
        var r = MathF.Max(radius, MinimumSize);
        var box = new JBoundingBox(center - new Vector3(r), center + new Vector3(r));
        candidates.Clear();
        // The box is only a coarse test: for radius 1, a tiny collider offset by (0.9, 0.9, 0.9)
        // is inside it but about 1.56 away, so NarrowPhase decides below.
        world.DynamicTree.Query(candidates, in box);
        var sphere = new SphereSupport(r);
        var identity = JQuaternion.Identity;
        JVector c = center;
        int n = 0;
        // A full array ends the search, and what it holds then follows tree order, not nearness.
        for (int i = 0; i < candidates.Count && n < results.Length; i++)
        {
            if (candidates[i] is not IColliderShape cs)
            {
                continue;
            }

            var col = cs.Collider;
            if ((layerMask & col.LayerBit) == 0 || (col.IsTrigger && !withTriggers))
            {
                continue;
            }

            var shape = (RigidBodyShape)candidates[i];
            var body = shape.RigidBody!;
            var ori = body.Orientation;
            var pos = body.Position;
            if (NarrowPhase.Overlap(in sphere, in shape, in identity, in ori, in c, in pos))
            {
                results[n++] = col;
            }
        }

        candidates.Clear();
        return n;
    }

    private bool HitsTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => QueriesHitTriggers,
    };

    /// <summary>
    /// Rejecting here, before the shape is tested, lets the ray go on to colliders behind an
    /// excluded one.
    /// </summary>
    private bool RayPreFilter(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape cs && (queryMask & cs.Collider.LayerBit) != 0 && (queryTriggers || !cs.Collider.IsTrigger);

    // a ray starting inside a collider does not hit it (lambda 0, no normal)
    private bool RayPostFilter(DynamicTree.RayCastResult result) => result.Lambda > 0f;
}
