using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Tumbleton.Engine;

/// <summary>Base of the physics shapes attached to scene objects: solid or trigger, on the object's layer.</summary>
/// <remarks>
/// An enabled collider belongs to the nearest rigid body on its object or a parent; without one it has a body of
/// its own that is static until its transform moves, and then follows the transform as a kinematic body.
/// Sizes follow the transform's lossy scale.
/// </remarks>
public abstract class Collider : Behaviour
{
    private bool isTrigger;
    private Vector3 center;
    private PhysicsMaterial? material;

    // live physics state; a clone starts without any
    [NotCloned] internal RigidBodyShape? shape;
    [NotCloned] internal RigidBody? ownBody;
    [NotCloned] internal Rigidbody? attached;
    [NotCloned, KeptOnReuse] internal Collision? collisionCache;
    // the last shape taken out of the world, rebuilt in place next time (see PhysicsSystem.Place)
    [NotCloned, KeptOnReuse] internal RigidBodyShape? spareShape;
    [NotCloned] internal PhysicsSystem? system;
    internal int id;
    internal int ownIndex = -1;
    internal int triggerIndex = -1;
    internal int seenVersion;
    internal bool moving;
    internal Vector3 builtScale;

    /// <summary>A trigger reports overlaps but does not push bodies.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger != value)
            {
                isTrigger = value;
                Rebuild();
            }
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (center != value)
            {
                center = value;
                Rebuild();
            }
        }
    }

    /// <summary>Surface friction and bounciness; null uses the defaults.</summary>
    public PhysicsMaterial? Material
    {
        get => material;
        set
        {
            material = value;
            Rebuild();
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static (or transform-driven) collider.</summary>
    public Rigidbody? AttachedRigidbody => attached;

    /// <summary>World-space axis-aligned box around the collider.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The point of the collider nearest to <paramref name="position"/>; the position itself when inside.</summary>
    public abstract Vector3 ClosestPoint(Vector3 position);

    /// <summary>Builds the Jitter shape in the object's frame, sized for <paramref name="scale"/>, without the centre offset.</summary>
    internal abstract RigidBodyShape BuildShape(Vector3 scale, RigidBodyShape? spare);

    internal int LayerBit => 1 << (owner!.Layer & 31);

    protected override void OnEnable() => PhysicsSystem.Current.Register(this);

    protected override void OnDisable() => system?.Unregister(this);

    protected override void OnCloned(CloneMap map)
    {
        shape = null;
        ownBody = null;
        attached = null;
        if (!map.IsReuse)
        {
            collisionCache = null;
            spareShape = null;
        }

        system = null;
        id = 0;
        ownIndex = -1;
        triggerIndex = -1;
        moving = false;
    }

    /// <summary>Rebuilds the live shape after a setting changed.</summary>
    protected void Rebuild()
    {
        if (system is not null && id != 0)
        {
            system.Rehome(this);
        }
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
