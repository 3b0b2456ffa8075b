using System.Numerics;

namespace Tumbleton.Engine;

/// <summary>Keeps the enabled cameras and renderers, culls and sorts them per camera and hands them to the backend once per frame.</summary>
public sealed class RenderSystem : IEngineSystem
{
    private readonly List<Renderer> renderers = new(256);
    private readonly List<Camera> cameras = new(4);
    private readonly List<Camera> sorted = new(4);
    private readonly List<Renderer> opaque = new(256);
    private readonly List<Renderer> transparent = new(32);
    private readonly List<(float Depth, Renderer Renderer)> depthSort = new(32);

    private float resolutionScale = 1f;

    public RenderSystem(IRenderBackend? backend) => Backend = backend;

    /// <summary>Null when headless: nothing is drawn, everything else behaves the same.</summary>
    public IRenderBackend? Backend { get; set; }

    /// <summary>The render system of the running loop (installed with the loop).</summary>
    public static RenderSystem Current => GameLoop.Current.GetSystem<RenderSystem>() ?? EngineSystems.Reinstalled<RenderSystem>();

    public IReadOnlyList<Renderer> Renderers => renderers;

    /// <summary>Enabled cameras in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>The debug overlay drawn over the main camera's view (collected headless too).</summary>
    public DebugDraw Debug { get; } = new();

    /// <summary>Global shader values ("_CamPos").</summary>
    public ShaderGlobals Globals { get; } = new();

    /// <summary>Smallest <see cref="ResolutionScale"/>.</summary>
    public const float MinimumResolutionScale = 0.25f;

    /// <summary>
    /// The share of the window's pixels the 3D picture is drawn with (a quality setting: 1 is full resolution, 0.5 draws
    /// a quarter of the pixels and stretches them); the UI always draws at full resolution. Kept within 0.25 to 1.
    /// </summary>
    public float ResolutionScale
    {
        get => resolutionScale;
        set => resolutionScale = float.IsFinite(value) ? Math.Clamp(value, MinimumResolutionScale, 1f) : 1f;
    }

    internal void Add(Renderer r) => renderers.Add(r);

    internal void Remove(Renderer r) => renderers.Remove(r);

    internal void Add(Camera c) => cameras.Add(c);

    internal void Remove(Camera c) => cameras.Remove(c);

    /// <summary>The enabled cameras in drawing order (ascending depth, then enabling order).</summary>
    internal List<Camera> CamerasInDrawOrder()
    {
        sorted.Clear();
        sorted.AddRange(cameras);
        // insertion sort: stable, no allocation, a handful of cameras
        for (int i = 1; i < sorted.Count; i++)
        {
            var c = sorted[i];
            int j = i - 1;
            while (j >= 0 && sorted[j].Depth > c.Depth)
            {
                sorted[j + 1] = sorted[j];
                j--;
            }

            sorted[j + 1] = c;
        }

        return sorted;
    }

    /// <summary>What <paramref name="camera"/> draws: the opaque renderers it sees, and the transparent ones sorted back to front.</summary>
    public void Collect(Camera camera, List<Renderer> opaqueOut, List<Renderer> transparentOut)
    {
        opaqueOut.Clear();
        transparentOut.Clear();
        depthSort.Clear();
        var camPos = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        foreach (var r in renderers)
        {
            if (r.DrawnMesh is null || !r.IsActiveAndEnabled || !camera.SeesLayer(r.SceneObject.Layer))
            {
                continue;
            }

            if (r.SharedMaterial?.Transparent == true)
            {
                depthSort.Add((Vector3.Dot(r.Transform.Position - camPos, forward), r));
            }
            else
            {
                opaqueOut.Add(r);
            }
        }

        depthSort.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        foreach (var (_, r) in depthSort)
        {
            transparentOut.Add(r);
        }
    }

    public void Draw()
    {
        if (Debug.IsOn)
        {
            Debug.Collect();
        }

        if (Backend is null)
        {
            return;
        }

        foreach (var r in renderers)
        {
            if (r is SkinnedMeshRenderer s && s.IsActiveAndEnabled)
            {
                s.UpdateSkin();
            }
        }

        var ordered = CamerasInDrawOrder();
        Backend.BeginCameras(ResolutionScale);
        for (int i = 0; i < ordered.Count; i++)
        {
            var cam = ordered[i];
            Collect(cam, opaque, transparent);
            Backend.DrawCamera(cam, opaque, transparent, Globals);
        }

        Backend.EndCameras();
        if (Debug.IsOn && Camera.Main is { } main)
        {
            Backend.DrawDebug(main, Debug.Shapes);
        }
    }
}
