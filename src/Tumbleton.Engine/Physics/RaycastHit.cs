using System.Numerics;

namespace Tumbleton.Engine;

/// <summary>What a ray cast hit: the point, the surface normal, the distance along the ray and the collider.</summary>
public struct RaycastHit
{
    public Vector3 Point;

    /// <summary>Surface normal at the hit, pointing out of the collider.</summary>
    public Vector3 Normal;

    /// <summary>Distance from the ray's origin to the hit.</summary>
    public float Distance;

    public Collider? Collider;

    /// <summary>The rigid body that carries the collider, or null for a static one.</summary>
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    public readonly Transform? Transform => Collider?.Transform;
}
