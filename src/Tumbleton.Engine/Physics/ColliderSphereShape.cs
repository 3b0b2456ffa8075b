/*
 * Lets code holding a Jitter sphere get back to its collider.
 */
using Jitter2.Collision.Shapes;

namespace Tumbleton.Engine;

internal sealed class ColliderSphereShape(Collider collider, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; } = collider;
}
