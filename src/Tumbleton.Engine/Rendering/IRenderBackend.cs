namespace Tumbleton.Engine;

/// <summary>Draws what the render system hands it; the desktop has a raylib backend, headless runs have none.</summary>
public interface IRenderBackend
{
    /// <summary>Window size in pixels.</summary>
    int Width { get; }

    int Height { get; }

    /// <summary>Draws one camera's view: opaque renderers first, then the transparent ones back to front (both already culled).</summary>
    void DrawCamera(Camera camera, IReadOnlyList<Renderer> opaque, IReadOnlyList<Renderer> transparent, ShaderGlobals globals);

    /// <summary>Before the frame's cameras: their picture is drawn at <paramref name="resolutionScale"/> of the window's pixels.</summary>
    void BeginCameras(float resolutionScale)
    {
    }

    /// <summary>After the frame's cameras, before the UI: a scaled picture is stretched over the window.</summary>
    void EndCameras()
    {
    }

    /// <summary>After the cameras, before the UI, only while the debug overlay is on: its outlines over <paramref name="camera"/>'s view.</summary>
    void DrawDebug(Camera camera, IReadOnlyList<DebugShape> shapes)
    {
    }
}
