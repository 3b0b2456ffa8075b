using System.Numerics;

namespace Tumbleton.Engine;

/// <summary>What a behaviour learns when its collider begins touching another solid collider.</summary>
/// <remarks>The engine reuses these objects between calls: copy what you need to keep.</remarks>
public sealed class Collision
{
    internal Collision(Collider collider) => Collider = collider;

    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; internal set; }

    /// <summary>The rigid body carrying the other collider, or null.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>A world point where the two colliders touch.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>Contact normal, pointing from the other collider towards this one.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>This side's velocity minus the other side's, at the time of contact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}
