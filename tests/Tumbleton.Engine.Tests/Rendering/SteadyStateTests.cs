/*
 * A scene of 50 meshes and a canvas of 20 labelled buttons is run for a few frames, then the
 * render collection, the UI update and a UI raycast are called directly in a loop. The same three
 * calls serve first as warm-up and then as the measured work, so the two loops must stay alike.
 */
using System.Numerics;
using Tumbleton.Engine;
using Tumbleton.Engine.Tests.Support;

namespace Tumbleton.Engine.Tests.Rendering;

public class SteadyStateTests
{
    [Fact]
    public void Culling_layout_and_pointer_routing_allocate_nothing_once_warm()
    {
        var host = new HeadlessHost();
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        var mesh = Mesh.CreateBox();
        for (int i = 0; i < 50; i++)
        {
            var r = new SceneObject("R" + i).AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            // Every third mesh is transparent, 17 of the 50, so there is something for both lists.
            r.SharedMaterial = new Material(Color.White) { Transparent = i % 3 == 0 };
            r.Transform.Position = new Vector3(i, 0, i % 7);
        }

        var canvas = Canvas.Create("Canvas", new Vector2(1280, 720));
        for (int i = 0; i < 20; i++)
        {
            var img = new SceneObject("I" + i, canvas.Transform).AddComponent<Image>();
            img.RectTransform.AnchoredPosition = new Vector2(i * 10, 0);
            img.SceneObject.AddComponent<Button>();
            var text = new SceneObject("T", img.Transform).AddComponent<Text>();
            text.Content = "label " + i;
        }

        host.Run(3);
        var ui = UISystem.Current;
        // Both lists are made outside the measured code and reused, so the warm-up can grow them
        // to their final capacity.
        var opaque = new List<Renderer>();
        var transparent = new List<Renderer>();
        // a first pass lets the runtime finish compiling the path (its tier-up stubs allocate on this thread)
        for (int i = 0; i < 100; i++)
        {
            RenderSystem.Current.Collect(cam, opaque, transparent);
            ui.AfterUpdate(0.016f);
            _ = ui.Raycast(new Vector2(640, 360));
        }

        Assert.Equal(0, Allocation.LeastOf(3, () =>
        {
            for (int i = 0; i < 100; i++)
            {
                RenderSystem.Current.Collect(cam, opaque, transparent);
                ui.AfterUpdate(0.016f);
                _ = ui.Raycast(new Vector2(640, 360));
            }
        }));
    }
}
