namespace Tumbleton.Engine;

/// <summary>Draws what the render system hands it; the desktop has a raylib backend, headless runs have none.</summary>
public interface IRenderBackend
{
    /// <summary>Window size in pixels.</summary>
    int Width { get; }

    int Height { get; }

    /// <summary>Draws one camera's view: opaque renderers first, then the transparent ones back to front (both already culled).</summary>
    void DrawCamera(Camera camera, IReadOnlyList<Renderer> opaque, IReadOnlyList<Renderer> transparent, ShaderGlobals globals);
}
