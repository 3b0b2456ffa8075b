/*
 * Ties a Jitter box to its collider, which trigger searches read back.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tumbleton.Engine;

internal sealed class ColliderBoxShape(Collider collider, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Collider { get; } = collider;
}
