using System.Numerics;
using Tumbleton.Engine;
using RlMesh = Raylib_cs.Mesh;

namespace Tumbleton.Desktop.Rendering;

/// <summary>One camera's renderers that its view can show, with their GPU meshes, in the order they are drawn.</summary>
/// <remarks>
/// Opaque ones go nearest first where that cannot change a pixel: software GL tests depth before it shades, so what
/// hides behind a nearer surface costs little. Renderers whose depth spans along the view overlap (a slab against its
/// wall, with faces in one plane) form one group drawn in the engine's order, as before: which of two equal depths
/// wins stays the same. Groups apart in depth go nearest first.
/// </remarks>
internal sealed class DrawList
{
    private static readonly Comparison<Entry> ByFront = static (a, b) =>
    {
        int c = a.Front.CompareTo(b.Front);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    };

    private static readonly IComparer<Entry> ByOrder = Comparer<Entry>.Create(static (a, b) => a.Order.CompareTo(b.Order));

    private readonly List<Entry> items = new(256);
    private readonly GpuResources gpu;

    public DrawList(GpuResources gpu) => this.gpu = gpu;

    public int Count => items.Count;

    public Entry this[int index] => items[index];

    /// <summary>Keeps the renderers whose bounds reach into the view; in depth groups nearest first when <paramref name="regroup"/>, else in their given order.</summary>
    public void Build(IReadOnlyList<Renderer> renderers, in Frustum view, Vector3 eye, Vector3 forward, bool regroup)
    {
        items.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.DrawnMesh is not { } mesh || !gpu.Mesh(mesh, out var rl, out var bounds, out bool flat))
            {
                continue;
            }

            var world = r.Transform.LocalToWorld;
            var centre = Vector3.Transform(bounds.Centre, world);
            if (!view.Reaches(centre, world, bounds.HalfSize))
            {
                continue;
            }

            float depth = Vector3.Dot(centre - eye, forward);
            float reach = Frustum.Reach(world, bounds.HalfSize, forward);
            float farthest = Vector3.Distance(centre, eye) + Frustum.Radius(world, bounds.HalfSize);
            items.Add(new Entry(r, rl, world, depth - reach, depth + reach, i, flat, farthest));
        }

        if (regroup)
        {
            Regroup(items);
        }
    }

    /// <summary>Sorts <paramref name="items"/> into depth groups, nearest group first, each group in the engine's order.</summary>
    internal static void Regroup(List<Entry> items)
    {
        items.Sort(ByFront);
        int start = 0;
        float back = float.NegativeInfinity;
        for (int i = 0; i < items.Count; i++)
        {
            // a gap the depth buffer can resolve: well above its steps at that distance
            if (i > start && items[i].Front > back + 0.01f + 0.005f * MathF.Abs(back))
            {
                items.Sort(start, i - start, ByOrder);
                start = i;
            }

            back = i == start ? items[i].Back : MathF.Max(back, items[i].Back);
        }

        items.Sort(start, items.Count - start, ByOrder);
    }

    /// <summary>
    /// A renderer to draw: its GPU mesh, its world matrix, the span of its depth along the view, its place in the
    /// engine's list, whether its mesh's triangles are flat, and a bound on its farthest point from the eye.
    /// </summary>
    internal readonly record struct Entry(Renderer Renderer, RlMesh Mesh, Matrix4x4 World, float Front, float Back, int Order,
        bool Flat = false, float Farthest = float.PositiveInfinity);
}

/// <summary>The six planes of a camera's view volume, facing inwards.</summary>
internal readonly struct Frustum
{
    private readonly Vector4 left, right, bottom, top, near, far;

    /// <summary>From a world-to-clip matrix in row-vector form (clip = world point × matrix), clip depth −w to w.</summary>
    public Frustum(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = Normalised(c4 + c1);
        right = Normalised(c4 - c1);
        bottom = Normalised(c4 + c2);
        top = Normalised(c4 - c2);
        near = Normalised(c4 + c3);
        far = Normalised(c4 - c3);
    }

    /// <summary>How far a box (centre at the origin, <paramref name="halfSize"/> in the space of <paramref name="world"/>) reaches along <paramref name="direction"/>.</summary>
    public static float Reach(in Matrix4x4 world, Vector3 halfSize, Vector3 direction) =>
        MathF.Abs(world.M11 * direction.X + world.M12 * direction.Y + world.M13 * direction.Z) * halfSize.X
        + MathF.Abs(world.M21 * direction.X + world.M22 * direction.Y + world.M23 * direction.Z) * halfSize.Y
        + MathF.Abs(world.M31 * direction.X + world.M32 * direction.Y + world.M33 * direction.Z) * halfSize.Z;

    /// <summary>A bound on how far any corner of a box (<paramref name="halfSize"/> in the space of <paramref name="world"/>) lies from its centre.</summary>
    public static float Radius(in Matrix4x4 world, Vector3 halfSize) =>
        new Vector3(world.M11, world.M12, world.M13).Length() * halfSize.X
        + new Vector3(world.M21, world.M22, world.M23).Length() * halfSize.Y
        + new Vector3(world.M31, world.M32, world.M33).Length() * halfSize.Z;

    /// <summary>False only when the transformed box lies wholly outside one of the planes.</summary>
    public bool Reaches(Vector3 centre, in Matrix4x4 world, Vector3 halfSize) =>
        Inside(left, centre, world, halfSize) && Inside(right, centre, world, halfSize)
        && Inside(bottom, centre, world, halfSize) && Inside(top, centre, world, halfSize)
        && Inside(near, centre, world, halfSize) && Inside(far, centre, world, halfSize);

    private static bool Inside(Vector4 plane, Vector3 centre, in Matrix4x4 world, Vector3 halfSize)
    {
        var n = new Vector3(plane.X, plane.Y, plane.Z);
        return Vector3.Dot(n, centre) + plane.W >= -Reach(world, halfSize, n);
    }

    // a degenerate plane (a flat projection) keeps everything rather than nothing
    private static Vector4 Normalised(Vector4 p)
    {
        float length = MathF.Sqrt(p.X * p.X + p.Y * p.Y + p.Z * p.Z);
        return length > 1e-12f ? p / length : new Vector4(0, 0, 0, 1);
    }
}
