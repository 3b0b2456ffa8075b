/*
 * Keeps a record of GPU state on each engine object it uploads, in NativeHandle, and lists the
 * same records for clean-up. The Texture and Mesh calls reuse a record whose shape still matches,
 * resend its contents when the version differs, and otherwise upload afresh. The lists hold their
 * owners only weakly, so caching does not keep an engine object alive; Sweep later frees what such
 * objects leave behind. These methods make GL calls, so they need the window's context current on
 * the calling thread.
 */
using System.Numerics;
using Raylib_cs;
using EMesh = Tumbleton.Engine.Mesh;
using ETexture = Tumbleton.Engine.Texture2D;

namespace Tumbleton.Desktop.Rendering;

/// <summary>GPU copies of engine textures and meshes: uploaded on first use, updated when their version moves, freed once the engine object is destroyed or collected.</summary>
internal sealed class GpuResources
{
    private readonly List<GpuTexture> textures = new(64);
    private readonly List<GpuMesh> meshes = new(64);
    private int frame;
    private bool warnedLargeMesh;

    public static GpuResources Shared { get; } = new();

    /// <summary>Once per frame: frees what the engine no longer holds (checked every second or so).</summary>
    public void Sweep()
    {
        // Runs on calls 60, 120, 180 and so on; a dead object's GPU memory may therefore stay for
        // up to 60 calls.
        if (++frame % 60 != 0)
        {
            return;
        }

        // Goes backwards so that RemoveAt shifts only entries already visited.
        for (int i = textures.Count - 1; i >= 0; i--)
        {
            var g = textures[i];
            if (!g.Owner.TryGetTarget(out var t) || t.IsDestroyed)
            {
                Raylib.UnloadTexture(g.Texture);
                // A destroyed owner may still be referenced; clearing its handle makes a later use
                // upload again instead of drawing with a freed texture.
                if (t is not null)
                {
                    t.NativeHandle = null;
                }

                textures.RemoveAt(i);
            }
        }

        for (int i = meshes.Count - 1; i >= 0; i--)
        {
            var g = meshes[i];
            if (!g.Owner.TryGetTarget(out var m) || m.IsDestroyed)
            {
                Raylib.UnloadMesh(g.Mesh);
                if (m is not null)
                {
                    m.NativeHandle = null;
                }

                meshes.RemoveAt(i);
            }
        }
    }

    /// <summary>The GPU texture of <paramref name="tex"/>, and whether every one of its pixels has alpha 1.</summary>
    public Texture2D Texture(ETexture tex, out bool opaque)
    {
        // Must come first: it leaves a current GpuTexture in NativeHandle, which the cast below
        // relies on.
        var t = Texture(tex);
        opaque = ((GpuTexture)tex.NativeHandle!).Opaque;
        return t;
    }

    public unsafe Texture2D Texture(ETexture tex)
    {
        // The size must match because UpdateTexture overwrites the pixels in the existing storage
        // and cannot resize it.
        if (tex.NativeHandle is GpuTexture g && g.Texture.Width == tex.Width && g.Texture.Height == tex.Height)
        {
            if (g.Version != tex.Version)
            {
                fixed (byte* p = tex.RawData)
                {
                    Raylib.UpdateTexture(g.Texture, p);
                }

                g.Version = tex.Version;
                g.Opaque = AllOpaque(tex.RawData);
            }
        }
        else
        {
            // Reached with an old record when the size has changed. It leaves the list as well, or
            // Sweep would unload the same texture a second time.
            if (tex.NativeHandle is GpuTexture old)
            {
                Raylib.UnloadTexture(old.Texture);
                textures.Remove(old);
            }

            uint id;
            fixed (byte* p = tex.RawData)
            {
                id = Rlgl.LoadTexture(p, tex.Width, tex.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            }

            g = new GpuTexture(new WeakReference<ETexture>(tex))
            {
                Texture = new Texture2D { Id = id, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
                Version = tex.Version,
                Opaque = AllOpaque(tex.RawData),
            };
            tex.NativeHandle = g;
            textures.Add(g);
            // Set to differ from the texture's own mode, so that the block below applies both
            // filter and wrap to a new upload.
            g.Filter = (Engine.FilterMode)(-1);
        }

        if (g.Filter != tex.FilterMode || g.Wrap != tex.WrapMode)
        {
            // Modes other than Point become bilinear, and wraps other than Repeat become clamp.
            Raylib.SetTextureFilter(g.Texture, tex.FilterMode == Engine.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(g.Texture, tex.WrapMode == Engine.TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            g.Filter = tex.FilterMode;
            g.Wrap = tex.WrapMode;
        }

        return g.Texture;
    }

    /// <summary>The GPU mesh and its bounding box in the mesh's space, or false when it cannot be drawn (empty, or more vertices than 16-bit indices reach).</summary>
    public bool Mesh(EMesh m, out Mesh mesh, out Box bounds) => Mesh(m, out mesh, out bounds, out _);

    /// <summary>As <see cref="Mesh(EMesh, out Mesh, out Box)"/>, and whether each triangle has one normal at its three corners.</summary>
    public unsafe bool Mesh(EMesh m, out Mesh mesh, out Box bounds, out bool flat)
    {
        mesh = default;
        bounds = default;
        flat = false;
        int n = m.Vertices.Length;
        if (n == 0 || m.Triangles.Length < 3)
        {
            return false;
        }

        // 16-bit indices run from 0 to 65535, so exactly 65536 vertices still pass.
        if (n > ushort.MaxValue + 1)
        {
            // One warning per instance, not per mesh: this path is met again at each request for
            // such a mesh.
            if (!warnedLargeMesh)
            {
                Engine.Log.Warning("mesh " + m.Name + " has " + n + " vertices; at most 65536 can be drawn");
                warnedLargeMesh = true;
            }

            return false;
        }

        // Triangles is compared by reference: assigning another array rebuilds the mesh even if
        // its contents are equal. The update path below sends vertex data only, never indices.
        if (m.NativeHandle is GpuMesh g && g.VertexCount == n && g.Triangles == m.Triangles)
        {
            if (g.Version != m.Version)
            {
                // The second argument is raylib's buffer slot: 0 for positions, 1 for texture
                // coordinates, 2 for normals. Normals or UVs whose length does not match are not
                // sent, and the buffer keeps what it had.
                Raylib.UpdateMeshBuffer(g.Mesh, 0, (ReadOnlySpan<Vector3>)m.Vertices, 0);
                if (m.Normals.Length == n)
                {
                    Raylib.UpdateMeshBuffer(g.Mesh, 2, (ReadOnlySpan<Vector3>)m.Normals, 0);
                }

                if (m.UVs.Length == n)
                {
                    Raylib.UpdateMeshBuffer(g.Mesh, 1, (ReadOnlySpan<Vector2>)m.UVs, 0);
                }

                g.Version = m.Version;
                g.Bounds = Box.Around(m.Vertices);
                // a mesh that moves its vertices keeps the per-pixel light: no check of its normals every frame
                g.Flat = false;
            }

            mesh = g.Mesh;
            bounds = g.Bounds;
            flat = g.Flat;
            return true;
        }

        if (m.NativeHandle is GpuMesh stale)
        {
            Raylib.UnloadMesh(stale.Mesh);
            meshes.Remove(stale);
        }

        // Whole triangles only: 7 indices give 2 triangles, and the seventh is dropped.
        var rl = new Mesh(n, m.Triangles.Length / 3);
        rl.AllocVertices();
        rl.AllocNormals();
        rl.AllocTexCoords();
        rl.AllocIndices();
        // The Alloc calls made native memory that belongs to the raylib mesh; UnloadMesh frees it
        // together with the GPU buffers.
        m.Vertices.AsSpan().CopyTo(new Span<Vector3>(rl.Vertices, n));
        var normals = new Span<Vector3>(rl.Normals, n);
        if (m.Normals.Length == n)
        {
            m.Normals.AsSpan().CopyTo(normals);
        }
        else
        {
            // Native memory is not cleared on allocation, so missing normals need a value; here
            // they point up.
            normals.Fill(Vector3.UnitY);
        }

        var uvs = new Span<Vector2>(rl.TexCoords, n);
        if (m.UVs.Length == n)
        {
            m.UVs.AsSpan().CopyTo(uvs);
        }
        else
        {
            uvs.Clear();
        }

        int indexCount = rl.TriangleCount * 3;
        var idx = new Span<ushort>(rl.Indices, indexCount);
        for (int i = 0; i < indexCount; i++)
        {
            // Keeps indices within the vertex buffer: with 4 vertices, 9 becomes 3 and -1 becomes
            // 0.
            idx[i] = (ushort)Math.Clamp(m.Triangles[i], 0, n - 1);
        }

        // Fills in the GPU buffer ids through the ref, so it must run before rl is copied into the
        // record and returned.
        Raylib.UploadMesh(ref rl, m.IsDynamic);
        g = new GpuMesh(new WeakReference<EMesh>(m))
        {
            Mesh = rl, VertexCount = n, Triangles = m.Triangles, Version = m.Version, Bounds = Box.Around(m.Vertices),
            Flat = !m.IsDynamic && m.Normals.Length == n && FlatNormals(m.Triangles, m.Normals),
        };
        m.NativeHandle = g;
        meshes.Add(g);
        mesh = rl;
        bounds = g.Bounds;
        flat = g.Flat;
        return true;
    }

    /// <summary>True when every triangle has the same normal at its three corners: its light is then the same per vertex as per pixel.</summary>
    internal static bool FlatNormals(int[] triangles, Vector3[] normals)
    {
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            // The cast turns a negative index into a huge number, so one comparison catches both
            // ends of the range.
            if ((uint)a >= (uint)normals.Length || (uint)b >= (uint)normals.Length || (uint)c >= (uint)normals.Length)
            {
                return false;
            }

            var n = normals[a];
            if (!Same(n, normals[b]) || !Same(n, normals[c]))
            {
                return false;
            }
        }

        return true;

        // The limit is on the squared distance: normals less than 0.00001 apart count as equal.
        static bool Same(Vector3 x, Vector3 y) => Vector3.DistanceSquared(x, y) < 1e-10f;
    }

    /// <summary>True when every pixel of an RGBA buffer has alpha 255: drawn opaque, it needs no blending.</summary>
    internal static bool AllOpaque(ReadOnlySpan<byte> rgba)
    {
        // Alpha is the fourth byte of each pixel, hence the start at 3. An empty buffer counts as
        // opaque.
        for (int i = 3; i < rgba.Length; i += 4)
        {
            if (rgba[i] != 255)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>An axis-aligned box: its centre and half its size.</summary>
    internal readonly record struct Box(Vector3 Centre, Vector3 HalfSize)
    {
        public static Box Around(Vector3[] vertices)
        {
            // Starts inside out so that the first vertex sets both corners. The array must not be
            // empty, which Mesh checks before calling. With x from -1 to 3, the centre is 1 and
            // the half size 2.
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var v in vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }

            return new Box((min + max) * 0.5f, (max - min) * 0.5f);
        }
    }

    private sealed class GpuTexture(WeakReference<ETexture> owner)
    {
        public WeakReference<ETexture> Owner { get; } = owner;

        public Texture2D Texture;
        public int Version;
        public Engine.FilterMode Filter;
        public Engine.TextureWrapMode Wrap;
        public bool Opaque;
    }

    /// <summary>
    /// VertexCount and Triangles decide whether the buffers can be kept, Version whether their
    /// contents are current; Bounds and Flat must be renewed along with Version.
    /// </summary>
    private sealed class GpuMesh(WeakReference<EMesh> owner)
    {
        public WeakReference<EMesh> Owner { get; } = owner;

        public Mesh Mesh;
        public int VertexCount;
        public int[] Triangles = [];
        public int Version;
        public Box Bounds;
        public bool Flat;
    }
}
