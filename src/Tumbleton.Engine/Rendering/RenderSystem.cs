namespace Tumbleton.Engine;

/// <summary>Keeps the enabled cameras and renderers and hands them to the backend once per frame.</summary>
public sealed class RenderSystem : IEngineSystem
{
    private readonly List<MeshRenderer> renderers = new(256);
    private readonly List<Camera> cameras = new(4);
    private readonly List<Camera> sorted = new(4);

    public RenderSystem(IRenderBackend? backend) => Backend = backend;

    /// <summary>Null when headless: nothing is drawn, everything else behaves the same.</summary>
    public IRenderBackend? Backend { get; set; }

    /// <summary>The render system of the running loop (added on first use).</summary>
    public static RenderSystem Current => GameLoop.Current.GetSystem<RenderSystem>() ?? GameLoop.Current.AddSystem(new RenderSystem(null));

    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    public IReadOnlyList<Camera> Cameras => cameras;

    internal void Add(MeshRenderer r) => renderers.Add(r);

    internal void Remove(MeshRenderer r) => renderers.Remove(r);

    internal void Add(Camera c) => cameras.Add(c);

    internal void Remove(Camera c) => cameras.Remove(c);

    public void Draw()
    {
        if (Backend is null)
        {
            return;
        }

        sorted.Clear();
        sorted.AddRange(cameras);
        sorted.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        foreach (var cam in sorted)
        {
            Backend.DrawCamera(cam, renderers);
        }
    }
}
