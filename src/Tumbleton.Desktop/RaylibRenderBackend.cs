/*
 * Draws one camera's view by transforming and lighting each vertex on the CPU and feeding it to
 * raylib's batch. DrawCamera filters the renderers, draws the opaque ones at once and holds the
 * transparent ones back in a list that is reused from call to call. DrawMesh does the work for
 * both groups.
 */
using System.Numerics;
using Raylib_cs;
using Tumbleton.Engine;
using EColor = Tumbleton.Engine.Color;

namespace Tumbleton.Desktop;

/// <summary>Draws meshes through raylib's immediate-mode batch with a simple directional light.</summary>
internal sealed class RaylibRenderBackend : IRenderBackend
{
    /// <summary>
    /// The direction the light travels; DrawMesh negates it to compare it with a surface normal.
    /// </summary>
    private static readonly Vector3 lightDir = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.6f));
    private readonly List<MeshRenderer> transparent = new(32);

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    public void DrawCamera(Camera camera, IReadOnlyList<MeshRenderer> renderers)
    {
        var t = camera.Transform;
        var cam = new Camera3D
        {
            Position = t.Position,
            Target = t.Position + t.Forward,
            Up = t.Up,
            FovY = camera.Orthographic ? camera.OrthographicSize * 2 : camera.FieldOfView,
            Projection = camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        // Cameras with a depth above 0 draw over the picture already there, so they must not clear
        // it.
        if (camera.Depth <= 0)
        {
            Raylib.ClearBackground(ToRl(camera.Background));
        }

        Raylib.BeginMode3D(cam);
        transparent.Clear();
        foreach (var r in renderers)
        {
            if (!Visible(camera, r))
            {
                continue;
            }

            if (r.SharedMaterial?.Transparent == true)
            {
                transparent.Add(r);
                continue;
            }

            DrawMesh(r);
        }

        // Drawn last so that they blend with the opaque meshes behind them.
        foreach (var r in transparent)
        {
            DrawMesh(r);
        }

        Raylib.EndMode3D();
    }

    /// <summary>
    /// The layer number picks one bit of the mask: layer 3 tests bit value 8.
    /// </summary>
    private static bool Visible(Camera camera, MeshRenderer r) =>
        r.Mesh is not null && r.IsActiveAndEnabled && (camera.CullingMask & (1 << r.SceneObject.Layer)) != 0;

    private static void DrawMesh(MeshRenderer r)
    {
        var mesh = r.Mesh!;
        var m = r.Transform.LocalToWorld;
        var color = r.SharedMaterial?.Color ?? EColor.White;
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var tris = mesh.Triangles;
        Rlgl.Begin(4); // triangles
        // The bound drops an incomplete triangle at the end of the index list.
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            // Makes room for a whole triangle before its first vertex, so a full batch is not
            // flushed halfway through one.
            Rlgl.CheckRenderBatchLimit(3);
            for (int k = 0; k < 3; k++)
            {
                int idx = tris[i + k];
                var p = Vector3.Transform(v[idx], m);
                var normal = n.Length > idx ? Vector3.Normalize(Vector3.TransformNormal(n[idx], m)) : Vector3.UnitY;
                // Ranges from 0.45 for faces turned away to 1 for those facing the light; an
                // upward normal gets about 0.9.
                float light = 0.45f + 0.55f * MathF.Max(0f, Vector3.Dot(normal, -lightDir));
                Rlgl.Color4ub(Shade(color.R, light), Shade(color.G, light), Shade(color.B, light), color.A8);
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }
        }

        Rlgl.End();
    }

    /// <summary>
    /// Clamped before the cast, so a channel above 1 saturates at 255 instead of wrapping.
    /// </summary>
    private static byte Shade(float c, float light) => (byte)Math.Clamp((int)(c * light * 255f), 0, 255);

    internal static Raylib_cs.Color ToRl(EColor c) => new(c.R8, c.G8, c.B8, c.A8);
}
