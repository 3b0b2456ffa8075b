/*
 * Holds triangle geometry as plain arrays and builds the basic shapes: box, sphere, cylinder,
 * plane and quad. Each builder fills vertices, outward normals, UVs and indices, then passes the
 * mesh to FixWinding, which needs the normals in place to judge which way a triangle faces. Code
 * that edits the arrays later must call MarkChanged, because the version number is what tells a
 * backend to upload again; RecalculateNormals does so itself.
 */
using System.Numerics;

namespace Tumbleton.Engine;

/// <summary>Triangle mesh data; a mesh whose vertices change is re-uploaded by the drawing backend.</summary>
public sealed class Mesh : Asset
{
    public Mesh() => Name = "Mesh";

    /// <summary>
    /// Vertices, Normals and UVs run in parallel, one entry per vertex; Triangles holds three
    /// indices into them per triangle. Writing to the arrays leaves Version as it was.
    /// </summary>
    public Vector3[] Vertices = [];
    public Vector3[] Normals = [];
    public Vector2[] UVs = [];
    public int[] Triangles = [];

    /// <summary>Bumped by <see cref="MarkChanged"/>; backends re-upload when it moves.</summary>
    public int Version { get; private set; }

    /// <summary>Hint: vertices change often (the jelly); backends keep a stream buffer and update it in place.</summary>
    public bool IsDynamic { get; private set; }

    /// <summary>The drawing backend's copy (GPU buffers); owned by the backend, null until first drawn.</summary>
    public object? NativeHandle { get; set; }

    /// <summary>Marks the mesh as changing every frame.</summary>
    public void MarkDynamic() => IsDynamic = true;

    /// <summary>Tells the drawing backend that vertices or normals changed.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Recomputes smooth vertex normals from the triangles.</summary>
    public void RecalculateNormals()
    {
        // The array is reused when its size fits, but it must then be zeroed, since the loop below
        // adds to what is there.
        if (Normals.Length != Vertices.Length)
        {
            Normals = new Vector3[Vertices.Length];
        }
        else
        {
            Array.Clear(Normals);
        }

        for (int i = 0; i + 2 < Triangles.Length; i += 3)
        {
            int a = Triangles[i], b = Triangles[i + 1], c = Triangles[i + 2];
            // The cross product is left unnormalised on purpose of weighting: its length is twice
            // the triangle's area, so large triangles pull a shared vertex's normal more than
            // small ones.
            var n = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            Normals[a] += n;
            Normals[b] += n;
            Normals[c] += n;
        }

        for (int i = 0; i < Normals.Length; i++)
        {
            // Vertices that no triangle uses, or whose triangles have no area, sum to about zero;
            // they get +Y instead of a division by zero.
            float len = Normals[i].Length();
            Normals[i] = len > 1e-12f ? Normals[i] / len : Vector3.UnitY;
        }

        MarkChanged();
    }

    /// <summary>A unit cube centred on the origin.</summary>
    public static Mesh CreateBox()
    {
        var m = new Mesh { Name = "Box" };
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // The helper axis must not be parallel to the face normal, or the cross product would
            // vanish: faces along Y use X, the others use Y.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var t1 = Vector3.Cross(n, u);
            var t2 = Vector3.Cross(n, t1);
            // Each face gets its own four vertices, 24 in all, because a corner shared by three
            // faces could not hold three different flat normals.
            int start = verts.Count;
            foreach (var (a, b) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                verts.Add((n + t1 * a + t2 * b) * 0.5f);
                norms.Add(n);
                uvs.Add(new Vector2((a + 1) / 2, (b + 1) / 2));
            }

            // This order makes the cross product point inwards. For the +X face, corners 0, 2, 1
            // give -X, so FixWinding swaps the last two indices.
            tris.AddRange([start, start + 2, start + 1, start, start + 3, start + 2]);
        }

        m.Vertices = verts.ToArray();
        m.Normals = norms.ToArray();
        m.UVs = uvs.ToArray();
        m.Triangles = tris.ToArray();
        FixWinding(m);
        return m;
    }

    /// <summary>A UV sphere of radius 0.5 centred on the origin.</summary>
    public static Mesh CreateSphere(int rings = 12, int segments = 16)
    {
        var m = new Mesh { Name = "Sphere" };
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            // The column at s = segments repeats the position of column 0 so that U can reach 1
            // there; sharing the vertices would squeeze the whole texture backwards into the last
            // strip. The defaults give 13 * 17 = 221 vertices.
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2 * MathF.PI * s / segments;
                verts.Add(new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta)) * 0.5f);
                uvs.Add(new Vector2((float)s / segments, (float)r / rings));
            }
        }

        var tris = new List<int>();
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                // A row holds segments + 1 vertices, so b lies directly below a on the next ring.
                // At the top pole a and a + 1 coincide, and the triangle a, a + 1, b has no area.
                int a = r * (segments + 1) + s, b = a + segments + 1;
                tris.AddRange([a, a + 1, b, a + 1, b + 1, b]);
            }
        }

        m.Vertices = verts.ToArray();
        m.UVs = uvs.ToArray();
        m.Triangles = tris.ToArray();
        // With the centre at the origin, a vertex's direction from it is also its outward normal.
        m.Normals = m.Vertices.Select(v => Vector3.Normalize(v)).ToArray();
        FixWinding(m);
        return m;
    }

    /// <summary>A cylinder of radius 0.5 and height 2 along Y, centred on the origin, with caps.</summary>
    public static Mesh CreateCylinder(int segments = 20)
    {
        var m = new Mesh { Name = "Cylinder" };
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        for (int s = 0; s <= segments; s++)
        {
            float a = MathF.Tau * s / segments;
            var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            verts.Add(n * 0.5f + new Vector3(0, -1, 0));
            verts.Add(n * 0.5f + new Vector3(0, 1, 0));
            norms.Add(n);
            norms.Add(n);
            uvs.Add(new Vector2((float)s / segments, 0));
            uvs.Add(new Vector2((float)s / segments, 1));
            if (s < segments)
            {
                // Every step adds a bottom vertex (even index) and a top one (odd), so i + 2 and i
                // + 3 are the pair of the next step. The last step only closes the seam and starts
                // no quad.
                int i = s * 2;
                tris.AddRange([i, i + 1, i + 2, i + 1, i + 3, i + 2]);
            }
        }

        foreach (float y in (ReadOnlySpan<float>)[-1f, 1f])
        {
            int centre = verts.Count;
            // The caps lie at y = -1 and y = 1, so the same vector serves as centre position and
            // as normal. The rim is duplicated here because the side's vertices carry sideways
            // normals.
            var n = new Vector3(0, y, 0);
            verts.Add(n);
            norms.Add(n);
            uvs.Add(new Vector2(0.5f, 0.5f));
            for (int s = 0; s <= segments; s++)
            {
                float a = MathF.Tau * s / segments;
                verts.Add(new Vector3(MathF.Cos(a) * 0.5f, y, MathF.Sin(a) * 0.5f));
                norms.Add(n);
                uvs.Add(new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
                if (s < segments)
                {
                    // Both caps use the same order, which faces down: it suits the bottom cap, and
                    // FixWinding reverses the top one.
                    tris.AddRange([centre, centre + 1 + s, centre + 2 + s]);
                }
            }
        }

        m.Vertices = verts.ToArray();
        m.Normals = norms.ToArray();
        m.UVs = uvs.ToArray();
        m.Triangles = tris.ToArray();
        FixWinding(m);
        return m;
    }

    /// <summary>A flat square of side 1 in the XZ plane facing +Y, split into a grid of cells.</summary>
    public static Mesh CreatePlane(int cells = 1)
    {
        var m = new Mesh { Name = "Plane" };
        // Zero or negative counts become one cell. Neighbouring cells share vertices: n = 2 gives
        // 9 vertices and 24 indices.
        int n = Math.Max(1, cells);
        m.Vertices = new Vector3[(n + 1) * (n + 1)];
        m.Normals = new Vector3[m.Vertices.Length];
        m.UVs = new Vector2[m.Vertices.Length];
        for (int z = 0; z <= n; z++)
        {
            for (int x = 0; x <= n; x++)
            {
                int i = z * (n + 1) + x;
                m.Vertices[i] = new Vector3((float)x / n - 0.5f, 0, (float)z / n - 0.5f);
                m.Normals[i] = Vector3.UnitY;
                m.UVs[i] = new Vector2((float)x / n, (float)z / n);
            }
        }

        m.Triangles = new int[n * n * 6];
        int t = 0;
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
            {
                int a = z * (n + 1) + x, b = a + n + 1;
                m.Triangles[t++] = a;
                m.Triangles[t++] = b;
                m.Triangles[t++] = a + 1;
                m.Triangles[t++] = a + 1;
                m.Triangles[t++] = b;
                m.Triangles[t++] = b + 1;
            }
        }

        FixWinding(m);
        return m;
    }

    /// <summary>A unit square in the XY plane facing -Z (towards a camera that looks along +Z).</summary>
    public static Mesh CreateQuad()
    {
        var m = new Mesh { Name = "Quad" };
        m.Vertices = [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)];
        m.Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
        m.UVs = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        // Both triangles face +Z as listed, against the normals, so FixWinding turns them into 0,
        // 2, 1 and 0, 3, 2.
        m.Triangles = [0, 1, 2, 0, 2, 3];
        FixWinding(m);
        return m;
    }

    // cross(b - a, c - a) points outwards (clockwise seen from outside in this left-handed world), so back-face culling keeps the outside
    private static void FixWinding(Mesh m)
    {
        for (int i = 0; i + 2 < m.Triangles.Length; i += 3)
        {
            int a = m.Triangles[i], b = m.Triangles[i + 1], c = m.Triangles[i + 2];
            var n = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
            // A negative dot product means the triangle faces against its vertex normals, and
            // swapping two indices reverses it. A triangle without area gives 0 and stays as it
            // is.
            if (Vector3.Dot(n, m.Normals[a] + m.Normals[b] + m.Normals[c]) < 0)
            {
                (m.Triangles[i + 1], m.Triangles[i + 2]) = (m.Triangles[i + 2], m.Triangles[i + 1]);
            }
        }
    }
}
