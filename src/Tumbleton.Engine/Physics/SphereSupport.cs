using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Tumbleton.Engine;

/// <summary>A sphere support map for overlap queries (no body, no allocation).</summary>
internal readonly struct SphereSupport(float radius) : ISupportMappable
{
    private readonly float radius = radius;

    public void SupportMap(in JVector direction, out JVector result)
    {
        float len = direction.Length();
        result = len > 1e-12f ? direction * (radius / len) : new JVector(radius, 0, 0);
    }

    public void GetCenter(out JVector point) => point = JVector.Zero;
}
