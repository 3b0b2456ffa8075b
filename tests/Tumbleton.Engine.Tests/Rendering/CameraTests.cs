/*
 * Checks how a camera maps between world and screen, and what the render system picks for it and
 * in which order. The mapping tests run over a shared set of poses, perspective and orthographic,
 * and derive their points from the camera's own axes so that the same assertions hold for any of
 * them. The render system tests ask for the collected renderers or the camera order directly,
 * without drawing to a backend. A HeadlessHost is made first in each test, since
 * RenderSystem.Current and Screen are reached through static members.
 */
using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The angles are in degrees and passed in x, y, z order.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, bool orthographic = false)
    {
        var o = new SceneObject("Cam");
        o.Transform.Position = position;
        o.Transform.Rotation = Mathx.Euler(euler.X, euler.Y, euler.Z);
        var c = o.AddComponent<Camera>();
        c.Orthographic = orthographic;
        return c;
    }

    /// <summary>
    /// The last two poses differ only in projection, so a failure in just one of them points to the
    /// projection and not to the rotation.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool> Poses => new()
    {
        { Vector3.Zero, Vector3.Zero, false },
        { new Vector3(0, 4, -10), new Vector3(15, 0, 0), false },
        { new Vector3(3, -2, 7), new Vector3(-30, 120, 10), false },
        { new Vector3(3, -2, 7), new Vector3(-30, 120, 10), true },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_point_straight_ahead_is_at_the_screen_centre_and_right_of_the_camera_is_right_on_screen(Vector3 pos, Vector3 euler, bool ortho)
    {
        _ = new HeadlessHost();
        var cam = MakeCamera(pos, euler, ortho);
        var t = cam.Transform;

        var ahead = cam.WorldToScreenPoint(pos + t.Forward * 8);
        Assert.Equal(Screen.Width / 2f, ahead.X, 2);
        Assert.Equal(Screen.Height / 2f, ahead.Y, 2);
        // The third component is the distance along the camera's forward axis in world units, not
        // a normalised depth. ScreenToWorldPoint needs it to get back to the same point.
        Assert.Equal(8f, ahead.Z, 3);

        var right = cam.WorldToScreenPoint(pos + t.Forward * 8 + t.Right);
        var up = cam.WorldToScreenPoint(pos + t.Forward * 8 + t.Up);
        Assert.True(right.X > ahead.X + 1, "+X of the camera must show right of the centre");
        Assert.True(up.Y < ahead.Y - 1, "+Y of the camera must show above the centre (screen Y grows down)");
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_screen_point_and_its_ray_lead_back_to_the_same_world_point(Vector3 pos, Vector3 euler, bool ortho)
    {
        _ = new HeadlessHost();
        var cam = MakeCamera(pos, euler, ortho);
        // The point lies off the centre on both axes, so a flipped or swapped axis would show up
        // here.
        var world = pos + cam.Transform.Forward * 6 + cam.Transform.Right * 1.5f - cam.Transform.Up * 0.7f;

        var screen = cam.WorldToScreenPoint(world);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var back = cam.ScreenToWorldPoint(screen);

        Assert.True(Vector3.Distance(back, world) < 1e-3f, "ScreenToWorldPoint: " + back + " vs " + world);
        var toWorld = world - ray.Origin;
        // Both vectors have unit length, so the length of their cross product is the sine of the
        // angle between them, and it is near 0 when the ray runs through the point.
        Assert.True(Vector3.Cross(Vector3.Normalize(toWorld), ray.Direction).Length() < 1e-3f, "the ray misses the point");
        // The cross product is also 0 for a ray pointing the opposite way, so the sign of the dot
        // product has to rule that out.
        Assert.True(Vector3.Dot(toWorld, ray.Direction) > 0);
    }

    [Fact]
    public void The_culling_mask_decides_which_layers_a_camera_draws_and_transparent_ones_come_back_to_front()
    {
        var host = new HeadlessHost();
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        // Clears bit 5 and leaves the others set, so everything is drawn except layer 5.
        cam.CullingMask = ~(1 << 5);
        var mesh = Mesh.CreateBox();
        MeshRenderer Make(string name, int layer, float z, bool transparent)
        {
            var o = new SceneObject(name) { Layer = layer };
            o.Transform.Position = new Vector3(0, 0, z);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = new Material(Color.White) { Transparent = transparent };
            return r;
        }

        var ground = Make("ground", 0, 5, false);
        var preview = Make("preview", 5, 5, false);
        var nearWater = Make("nearWater", 0, 3, true);
        var farWater = Make("farWater", 0, 9, true);
        var hiddenWater = Make("hiddenWater", 5, 6, true);
        var off = Make("off", 0, 4, false);
        off.Enabled = false;
        host.Step();
        var opaque = new List<Renderer>();
        var transparent = new List<Renderer>();

        RenderSystem.Current.Collect(cam, opaque, transparent);

        Assert.Equal([ground], opaque);
        // Farthest first, z 9 before z 3, because a blended surface needs what lies behind it to
        // be drawn already.
        Assert.Equal([farWater, nearWater], transparent);

        cam.CullingMask = 1 << 5;
        // The same lists are passed again without clearing them. Collect has to replace their
        // contents, or the earlier renderers would still be in the results.
        RenderSystem.Current.Collect(cam, opaque, transparent);
        Assert.Equal([preview], opaque);
        Assert.Equal([hiddenWater], transparent);
    }

    [Fact]
    public void Cameras_draw_by_ascending_depth_and_a_viewport_narrows_the_screen_mapping()
    {
        _ = new HeadlessHost();
        var overlay = MakeCamera(Vector3.Zero, Vector3.Zero);
        overlay.Depth = 2;
        var main = MakeCamera(Vector3.Zero, Vector3.Zero);
        main.Depth = -1;
        var mid = MakeCamera(Vector3.Zero, Vector3.Zero);
        mid.Depth = 2;

        // Two cameras share depth 2, and the tie goes to the one made first.
        Assert.Equal([main, overlay, mid], RenderSystem.Current.CamerasInDrawOrder());

        main.Viewport = new Rect(0.5f, 0, 0.5f, 1);
        var centre = main.WorldToScreenPoint(new Vector3(0, 0, 5));
        // The viewport starts at 0.5 and is 0.5 wide, so its centre lies at 0.5 + 0.25 = 0.75 of
        // the screen width.
        Assert.Equal(Screen.Width * 0.75f, centre.X, 2);
    }
}
