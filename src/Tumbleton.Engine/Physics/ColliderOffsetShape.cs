using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tumbleton.Engine;

/// <summary>A shape placed off the body's origin (a collider's centre, or a child collider on a rigid body).</summary>
internal sealed class ColliderOffsetShape(Collider collider, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider Collider { get; } = collider;
}
