using System.Numerics;

namespace Tumbleton.Engine;

/// <summary>One outline of the debug overlay, in world space (see <see cref="DebugShapeKind"/> for what each member means).</summary>
public readonly record struct DebugShape(DebugShapeKind Kind, Vector3 Position, Vector3 Extent, Quaternion Rotation, Color Color)
{
    /// <summary>Segments a circle of a sphere's outline is drawn with.</summary>
    public const int CircleSegments = 24;

    /// <summary>Most segments one shape is drawn with (a sphere: three circles).</summary>
    public const int MaxSegments = 3 * CircleSegments;

    private static readonly (int A, int B)[] BoxEdges =
    [
        (0, 1), (1, 3), (3, 2), (2, 0), (4, 5), (5, 7), (7, 6), (6, 4), (0, 4), (1, 5), (2, 6), (3, 7),
    ];

    /// <summary>The outline as segments in world space, into <paramref name="segments"/> (at least <see cref="MaxSegments"/> long); returns how many.</summary>
    public int Outline(Span<(Vector3 From, Vector3 To)> segments)
    {
        switch (Kind)
        {
            case DebugShapeKind.Line:
                segments[0] = (Position, Extent);
                return 1;
            case DebugShapeKind.Box:
                Span<Vector3> corners = stackalloc Vector3[8];
                var half = Extent * 0.5f;
                for (int i = 0; i < 8; i++)
                {
                    var local = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                    corners[i] = Position + Vector3.Transform(local, Rotation);
                }

                for (int e = 0; e < BoxEdges.Length; e++)
                {
                    segments[e] = (corners[BoxEdges[e].A], corners[BoxEdges[e].B]);
                }

                return BoxEdges.Length;
            default:
                // three great circles, one around each axis
                float r = Extent.X;
                int n = 0;
                for (int axis = 0; axis < 3; axis++)
                {
                    var previous = Position + CirclePoint(axis, 0, r);
                    for (int k = 1; k <= CircleSegments; k++)
                    {
                        var next = Position + CirclePoint(axis, k, r);
                        segments[n++] = (previous, next);
                        previous = next;
                    }
                }

                return n;
        }
    }

    private static Vector3 CirclePoint(int axis, int step, float radius)
    {
        float angle = step * (MathF.Tau / CircleSegments);
        float c = MathF.Cos(angle) * radius, s = MathF.Sin(angle) * radius;
        return axis switch
        {
            0 => new Vector3(0f, c, s),
            1 => new Vector3(c, 0f, s),
            _ => new Vector3(c, s, 0f),
        };
    }
}
