/*
 * Checks the order of calls a render backend receives during one frame and the range the
 * resolution scale is held to. A recording backend is installed through GameLoop.Reset, the frame
 * is run once, and the recorded calls are compared as a list.
 */
using Tumbleton.Engine;

namespace Tumbleton.Engine.Tests.Rendering;

public class ResolutionScaleTests
{
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.1f, 0.25f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void The_backend_hears_the_scale_before_the_cameras_and_the_end_after_them(float asked, float used)
    {
        var backend = new Recording();
        var loop = GameLoop.Reset(new EngineBackends(Render: backend));
        new SceneObject("A").AddComponent<Camera>().Depth = 0;
        new SceneObject("B").AddComponent<Camera>().Depth = 1;
        // The scale is limited to 0.25 to 1, so 0.1 becomes 0.25 and 3 becomes 1. NaN fails every
        // ordered comparison and could slip through a plain clamp, so it has its own case and
        // gives 1.
        RenderSystem.Current.ResolutionScale = asked;
        loop.Frame(1f / 60f);

        Assert.Equal(["begin " + used, "camera A", "camera B", "end"], backend.Calls);
        Assert.Equal(used, RenderSystem.Current.ResolutionScale);

        // The scale belongs to the loop, so a reset brings back 1.
        GameLoop.Reset();
        Assert.Equal(1f, RenderSystem.Current.ResolutionScale);
    }

    private sealed class Recording : IRenderBackend
    {
        public List<string> Calls { get; } = new();

        public int Width => 640;

        public int Height => 360;

        public void DrawCamera(Camera camera, IReadOnlyList<Renderer> opaque, IReadOnlyList<Renderer> transparent, ShaderGlobals globals) =>
            Calls.Add("camera " + camera.SceneObject.Name);

        public void BeginCameras(float resolutionScale) =>
            Calls.Add("begin " + resolutionScale.ToString(System.Globalization.CultureInfo.InvariantCulture));

        public void EndCameras() => Calls.Add("end");
    }
}
