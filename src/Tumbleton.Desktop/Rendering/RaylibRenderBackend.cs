/*
 * Renders the engine's cameras through raylib's low-level GL layer, holding the GL state that
 * successive draws share. A frame runs BeginCameras, DrawCamera for each camera, then EndCameras;
 * the first picks the window or a smaller target, and the last stretches that target over the
 * window. DrawCamera sets viewport, matrices and depth state, builds a draw list each for opaque
 * and transparent objects, and hands them to DrawPass. That splits a list into runs, drawn singly
 * with raylib's mesh call or together as instances. DrawCamera puts back the matrices and the 2D
 * state afterwards, so raylib's own batched drawing can go on around it.
 */
using System.Numerics;
using Raylib_cs;
using Tumbleton.Engine;
using ECamera = Tumbleton.Engine.Camera;
using EColor = Tumbleton.Engine.Color;
using RlMaterial = Raylib_cs.Material;
using Texture2D = Raylib_cs.Texture2D;

namespace Tumbleton.Desktop.Rendering;

/// <summary>Draws the engine's cameras with raylib: GPU meshes, one lighting shader, transparent objects last.</summary>
/// <remarks>The engine's matrices are left-handed row-vector ones; raylib takes column-vector ones, hence the transposes.
/// Front faces are clockwise on screen in a left-handed world, so the 3D pass culls GL's front (counter-clockwise) faces.</remarks>
internal sealed unsafe class RaylibRenderBackend : IRenderBackend
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private static readonly Engine.Material DefaultMaterial = new(EColor.White);

    private readonly GpuResources gpu = GpuResources.Shared;
    private readonly DrawList opaqueList;
    private readonly DrawList transparentList;
    private LitShader? shader;
    private RlMaterial material;
    private Texture2D white;
    /// <summary>
    /// Starts at -1 so that the first camera sees a new frame even when the frame count is 0.
    /// </summary>
    private int lastFrame = -1;
    private RenderTexture2D scaled;
    /// <summary>
    /// True only between BeginCameras with a reduced scale and EndCameras; Surface reads it to size
    /// the viewport.
    /// </summary>
    private bool offscreen;
    /// <summary>
    /// Mirrors GL's blend switch so that Blend can skip redundant calls. It starts true because
    /// raylib enables blending at start-up; switching blending anywhere but in Blend would make the
    /// two disagree.
    /// </summary>
    private bool blending = true;
    /// <summary>
    /// Used by instanced draws only, which bypass raylib's matrix handling; DrawCamera must set it
    /// before either pass runs.
    /// </summary>
    private Matrix4x4 viewProjection;
    private float[] instanceData = new float[64 * InstanceFloats];

    public RaylibRenderBackend()
    {
        opaqueList = new DrawList(gpu);
        transparentList = new DrawList(gpu);
    }

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    public void DrawCamera(ECamera camera, IReadOnlyList<Renderer> opaque, IReadOnlyList<Renderer> transparent, ShaderGlobals globals)
    {
        EnsureLoaded();
        // Several cameras can draw in one frame, and the sweep runs only for the first of them.
        if (Time.FrameCount != lastFrame)
        {
            lastFrame = Time.FrameCount;
            gpu.Sweep();
        }

        // Shapes already batched must reach GL now, or they would be drawn with this camera's
        // matrices and viewport.
        Rlgl.DrawRenderBatchActive();
        DrawStats.Flushed();
        var px = camera.PixelRect;
        var (renderW, renderH) = Surface();
        // PixelRect is in window units, the viewport in surface pixels: a 1280-wide window over a
        // 640-wide surface gives sx = 0.5, so X = 640 becomes 320. Math.Max avoids dividing by
        // zero when the window has no size.
        float sx = renderW / (float)Math.Max(1, Width), sy = renderH / (float)Math.Max(1, Height);
        int vx = (int)(px.X * sx), vw = (int)(px.Width * sx), vh = (int)(px.Height * sy);
        // GL counts y from the bottom, PixelRect from the top. With renderH = 720, Y = 0 and a
        // height of 360, vy is 360: the upper half.
        int vy = renderH - (int)(px.Y * sy) - vh;
        bool partial = vx != 0 || vy != 0 || vw != renderW || vh != renderH;
        if (partial)
        {
            Rlgl.Viewport(vx, vy, vw, vh);
            // Clearing ignores the viewport but obeys the scissor, so without it Clear would wipe
            // the views of other cameras.
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(vx, vy, vw, vh);
        }

        Clear(camera);
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.WorldToCameraMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(CullFront);
        var eye = camera.Transform.Position;
        shader!.SetFrame(eye, globals);
        // The frustum takes the product in the engine's row-vector order, world to camera to clip,
        // so it is not transposed here.
        var view = new Frustum(camera.WorldToCameraMatrix * camera.ProjectionMatrix);
        var forward = camera.Transform.Forward;
        viewProjection = Matrix4x4.Transpose(camera.WorldToCameraMatrix * camera.ProjectionMatrix);
        // The depth test settles which opaque surface shows, so this list may be reordered to
        // bring like objects together.
        opaqueList.Build(opaque, view, eye, forward, regroup: true);
        DrawPass(opaqueList, opaquePass: true);
        // The opaque pass may have left blending off, and neither the transparent pass nor
        // raylib's later 2D drawing would switch it on through Blend.
        Blend(true);

        // the engine sorted these back to front: blending needs that order
        transparentList.Build(transparent, view, eye, forward, regroup: false);
        if (transparentList.Count > 0)
        {
            // Transparent objects are still tested against the opaque depth but leave none of
            // their own, so they cannot cut holes in each other. The mask must come back on, since
            // GL's depth clear and the next opaque pass both need it.
            Rlgl.DisableDepthMask();
            DrawPass(transparentList, opaquePass: false);
            Rlgl.EnableDepthMask();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedView);
        if (partial)
        {
            Rlgl.DisableScissorTest();
            Rlgl.Viewport(0, 0, renderW, renderH);
        }
    }

    /// <summary>The debug overlay's outlines as lines over the camera's view, seen through whatever hides them.</summary>
    public void DrawDebug(ECamera camera, IReadOnlyList<DebugShape> shapes)
    {
        // Sizes here come from the window's framebuffer and not from Surface, so this pass belongs
        // after EndCameras when a reduced scale is in use.
        Rlgl.DrawRenderBatchActive();
        var px = camera.PixelRect;
        int renderW = Raylib.GetRenderWidth(), renderH = Raylib.GetRenderHeight();
        float sx = renderW / (float)Math.Max(1, Width), sy = renderH / (float)Math.Max(1, Height);
        int vw = (int)(px.Width * sx), vh = (int)(px.Height * sy);
        Rlgl.Viewport((int)(px.X * sx), renderH - (int)(px.Y * sy) - vh, vw, vh);
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.WorldToCameraMatrix));
        Rlgl.DisableDepthTest();
        // Allocated once outside the loop, as stack memory is freed only on return; each shape
        // overwrites it and only its first n segments are read.
        Span<(Vector3 From, Vector3 To)> segments = stackalloc (Vector3, Vector3)[DebugShape.MaxSegments];
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            int n = shape.Outline(segments);
            // Each segment takes two vertices, so 12 segments reserve 24. A batch too full for
            // them is flushed here, before Begin.
            Rlgl.CheckRenderBatchLimit(2 * n);
            Rlgl.Begin(DrawMode.Lines);
            Rlgl.Color4ub(shape.Color.R8, shape.Color.G8, shape.Color.B8, shape.Color.A8);
            for (int k = 0; k < n; k++)
            {
                var (a, b) = segments[k];
                Rlgl.Vertex3f(a.X, a.Y, a.Z);
                Rlgl.Vertex3f(b.X, b.Y, b.Z);
            }

            Rlgl.End();
        }

        // The lines have only been queued so far; they must be flushed before the camera's
        // matrices are replaced.
        Rlgl.DrawRenderBatchActive();
        DrawStats.Flushed();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.Viewport(0, 0, renderW, renderH);
    }

    /// <summary>With a scale below 1 the cameras draw into a smaller target that <see cref="EndCameras"/> stretches over the window.</summary>
    public void BeginCameras(float resolutionScale)
    {
        // Scales within a thousandth of 1 count as full size and draw straight to the window.
        offscreen = resolutionScale < 0.999f;
        if (!offscreen)
        {
            return;
        }

        int w = Math.Max(1, (int)MathF.Round(Raylib.GetRenderWidth() * resolutionScale));
        int h = Math.Max(1, (int)MathF.Round(Raylib.GetRenderHeight() * resolutionScale));
        // The target is kept between frames and rebuilt only when its size changes, for example to
        // 1440 by 810 for a 1920 by 1080 window at 0.75. Before first use its size and id are 0,
        // so it is loaded with nothing to unload.
        if (scaled.Texture.Width != w || scaled.Texture.Height != h)
        {
            if (scaled.Id != 0)
            {
                Raylib.UnloadRenderTexture(scaled);
            }

            scaled = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(scaled.Texture, TextureFilter.Bilinear);
        }

        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(scaled);
        // A camera that does not clear colour would otherwise draw over the previous frame's
        // picture.
        Raylib.ClearBackground(Raylib_cs.Color.Black);
    }

    public void EndCameras()
    {
        if (!offscreen)
        {
            return;
        }

        Raylib.EndTextureMode();

        // render textures are stored bottom-up: a negative source height flips the picture
        var source = new Rectangle(0, 0, scaled.Texture.Width, -scaled.Texture.Height);
        var target = new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.DrawTexturePro(scaled.Texture, source, target, Vector2.Zero, 0f, Raylib_cs.Color.White);
        DrawStats.Batch(scaled.Texture.Id, 1);
        // From here Surface reports the window again, and a second EndCameras does nothing.
        offscreen = false;
    }

    private (int Width, int Height) Surface() =>
        offscreen ? (scaled.Texture.Width, scaled.Texture.Height) : (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    /// <summary>
    /// Runs after the scissor is set, so it touches only the camera's rectangle. The background's
    /// own alpha is ignored, and clear flags other than these two leave the buffers as they are.
    /// </summary>
    private static void Clear(ECamera camera)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                Rlgl.ClearColor(camera.Background.R8, camera.Background.G8, camera.Background.B8, 255);
                GlClear.Buffers(color: true);
                break;
            case CameraClearFlags.DepthOnly:
                GlClear.Buffers(color: false);
                break;
        }
    }

    // neighbours in the drawing order that share a mesh and an untextured variant draw as one instanced call: the
    // order within the call is theirs, so the picture is the same, with one draw's setup instead of many
    private void DrawPass(DrawList list, bool opaquePass)
    {
        int i = 0;
        while (i < list.Count)
        {
            // The run [i, end) grows while the mesh and key match: for entries A, A, B it is [0,
            // 2), drawn instanced, then [2, 3), drawn alone. Only neighbours are joined, so the
            // list's order holds.
            int key = KeyOf(list[i], out bool textured);
            int end = i + 1;
            uint vao = list[i].Mesh.VaoId;
            // The instanced path binds the mesh by its vertex array, so a mesh with id 0 is drawn
            // singly.
            if (vao != 0 && LitShader.Instanceable(key))
            {
                while (end < list.Count && list[end].Mesh.VaoId == vao && KeyOf(list[end], out _) == key)
                {
                    end++;
                }
            }

            if (end - i > 1)
            {
                DrawInstanced(list, i, end, key, opaquePass);
            }
            else
            {
                Draw(list[i], key, textured, opaquePass);
            }

            i = end;
        }
    }

    /// <summary>
    /// A destroyed texture counts as none, so Draw falls back to white instead of using a dead GPU
    /// handle.
    /// </summary>
    private int KeyOf(in DrawList.Entry item, out bool textured)
    {
        var m = item.Renderer.SharedMaterial ?? DefaultMaterial;
        textured = m.MainTexture is { IsDestroyed: false };
        return shader!.KeyOf(m, textured, item.Flat, item.Farthest);
    }

    // an opaque material is opaque whatever its colour's alpha (a tint with alpha 0 still shows, as a silhouette)
    private static Raylib_cs.Color ColorOf(Engine.Material? m)
    {
        var color = m?.Color ?? EColor.White;
        byte alpha = m is { Transparent: true } ? color.A8 : (byte)255;
        return new Raylib_cs.Color(color.R8, color.G8, color.B8, alpha);
    }

    private void Draw(in DrawList.Entry item, int key, bool textured, bool opaquePass)
    {
        var m = item.Renderer.SharedMaterial;
        // Maps points to memory shared by copies of the material struct, so these edits reach
        // DrawMesh. Colour and texture are both rewritten on every draw, leaving nothing from the
        // previous object.
        var map = &material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = ColorOf(m);
        bool opaqueTexture = true;
        map->Texture = textured ? gpu.Texture(m!.MainTexture!, out opaqueTexture) : white;
        // blending a pixel of alpha 1 gives the pixel: software GL saves reading and mixing what lies under it
        if (opaquePass)
        {
            Blend(!opaqueTexture);
        }

        material.Shader = shader!.For(m ?? DefaultMaterial, key);
        Raylib.DrawMesh(item.Mesh, material, Matrix4x4.Transpose(item.World));
        DrawStats.Mesh(item.Mesh.VertexCount);
    }

    // per instance: the world matrix (the engine's rows are GL's columns) and the colour, 20 floats
    private const int InstanceFloats = 20;
    /// <summary>
    /// A matrix attribute fills four consecutive slots, 8 to 11, which puts the colour at 12. The
    /// instanced shader's attribute locations must agree.
    /// </summary>
    private const int TransformLocation = 8;
    private const int ColorLocation = 12;

    /// <summary>
    /// Expects entries start to end - 1 to share one mesh and key, since the shader comes from the
    /// first alone; world matrix and colour are read per entry.
    /// </summary>
    private void DrawInstanced(DrawList list, int start, int end, int key, bool opaquePass)
    {
        var mesh = list[start].Mesh;
        var s = shader!.For(list[start].Renderer.SharedMaterial ?? DefaultMaterial, key + LitShader.Instanced, out int mvp);
        // raylib substitutes its default shader when one fails to compile. That one knows nothing
        // of the instance attributes, so the run is drawn one by one, in the same order.
        if (s.Id == Rlgl.GetShaderIdDefault())
        {
            for (int i = start; i < end; i++)
            {
                Draw(list[i], key, textured: false, opaquePass);
            }

            return;
        }

        int count = end - start;
        if (instanceData.Length < count * InstanceFloats)
        {
            // Capacity at least doubles: from 64 instances, a run of 100 gives 128 and a run of
            // 300 gives 300. Old contents can be dropped because the loop below refills from index
            // 0.
            instanceData = new float[Math.Max(count, instanceData.Length / InstanceFloats * 2) * InstanceFloats];
        }

        for (int i = 0; i < count; i++)
        {
            var item = list[start + i];
            var w = item.World;
            new ReadOnlySpan<float>(&w, 16).CopyTo(instanceData.AsSpan(i * InstanceFloats));
            var c = ColorOf(item.Renderer.SharedMaterial);
            instanceData[i * InstanceFloats + 16] = c.R / 255f;
            instanceData[i * InstanceFloats + 17] = c.G / 255f;
            instanceData[i * InstanceFloats + 18] = c.B / 255f;
            instanceData[i * InstanceFloats + 19] = c.A / 255f;
        }

        if (opaquePass)
        {
            Blend(false);
        }

        Rlgl.EnableShader(s.Id);
        Rlgl.SetUniformMatrix(mvp, viewProjection);
        // The vertex array must be bound first, because it records the attribute pointers set
        // below.
        Rlgl.EnableVertexArray(mesh.VaoId);
        uint vbo;
        fixed (float* p = instanceData)
        {
            // The new buffer stays bound, and the attribute calls below refer to it. Only the
            // filled part of the array is uploaded.
            vbo = Rlgl.LoadVertexBuffer(p, count * InstanceFloats * sizeof(float), false);
        }

        const int stride = InstanceFloats * sizeof(float);
        for (int c = 0; c < 4; c++)
        {
            Rlgl.EnableVertexAttribute((uint)(TransformLocation + c));
            // Rows lie at byte offsets 0, 16, 32 and 48 of an 80-byte stride, the colour at 64. A
            // divisor of 1 advances them once per instance, not per vertex.
            Rlgl.SetVertexAttribute((uint)(TransformLocation + c), 4, Rlgl.FLOAT, false, stride, c * 4 * sizeof(float));
            Rlgl.SetVertexAttributeDivisor((uint)(TransformLocation + c), 1);
        }

        Rlgl.EnableVertexAttribute(ColorLocation);
        Rlgl.SetVertexAttribute(ColorLocation, 4, Rlgl.FLOAT, false, stride, 16 * sizeof(float));
        Rlgl.SetVertexAttributeDivisor(ColorLocation, 1);
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);

        // the mesh's vertex array is drawn alone elsewhere: it keeps no trace of the instances
        for (int c = 0; c <= 4; c++)
        {
            Rlgl.DisableVertexAttribute((uint)(TransformLocation + c));
        }

        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
        // The buffer serves this one call, so it is freed at once; the attributes reading it were
        // disabled above.
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.DisableShader();
        DrawStats.Mesh(mesh.VertexCount * count);
    }

    private void Blend(bool on)
    {
        if (on != blending)
        {
            blending = on;
            if (on)
            {
                Rlgl.EnableColorBlend();
            }
            else
            {
                Rlgl.DisableColorBlend();
            }
        }
    }

    /// <summary>
    /// Runs on the first camera because shaders and textures need a live GL context; a non-null
    /// shader marks the loading as done.
    /// </summary>
    private void EnsureLoaded()
    {
        if (shader is not null)
        {
            return;
        }

        shader = new LitShader();
        material = Raylib.LoadMaterialDefault();

        // Wraps raylib's built-in white pixel, so an untextured material shows its plain colour.
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }
}
