/*
 * Checks two kinds of motion in a headless world: background layers that follow a share of the
 * camera's height, and the extra pull on a free body. A test places its objects, adds the
 * component, steps the host and compares positions or speed with values worked out by hand. The
 * layer tests hand over no camera, so the layer has to find the one that MainCamera makes.
 */
using System.Numerics;
using Tumbleton.Assets;
using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Game.Tests.Support;

namespace Tumbleton.Game.Tests.frontend;

/// <summary>Background layers climbing at a share of the camera's height, and the shaped fall of a free body.</summary>
public sealed class BackgroundMotionTests
{
    private static Camera MainCamera(float height)
    {
        var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
        o.Transform.Position = new Vector3(0f, height, -50f);
        return o.AddComponent<Camera>();
    }

    /// <summary>
    /// The rise is share times camera height: 0.25 of -8 is -2. A share of 0 leaves the layer in
    /// place, and 1 moves it as far as the camera.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 10f, 5f)]
    [InlineData(0f, 10f, 0f)]
    [InlineData(1f, 10f, 10f)]
    [InlineData(0.25f, -8f, -2f)]
    public void A_layer_stands_its_share_of_the_cameras_height_above_its_start_from_the_first_step(float share, float cameraHeight, float above)
    {
        using var world = new GameWorld();
        MainCamera(cameraHeight);
        var layer = new SceneObject("Layer");
        layer.Transform.Position = new Vector3(7f, 3f, 120f);
        layer.AddComponent<MoveBgr>().parallaxEff = share;

        world.Host.Step();

        Assert.Equal(new Vector3(7f, 3f + above, 120f), layer.Transform.Position);
    }

    [Fact]
    public void A_layer_follows_the_camera_as_it_climbs()
    {
        using var world = new GameWorld();
        var camera = MainCamera(0f);
        var layer = new SceneObject("Layer");
        layer.AddComponent<MoveBgr>().parallaxEff = 0.75f;
        // This step fixes the layer's start with the camera at 0. The climb to 40 then lifts it by
        // 0.75 * 40 = 30.
        world.Host.Step();

        camera.Transform.Position = new Vector3(0f, 40f, -50f);
        world.Host.Step();

        Assert.Equal(30f, layer.Transform.Position.Y, 4);
    }

    [Fact]
    public void Wrapped_pieces_stay_near_the_camera_however_high_it_climbs()
    {
        using var world = new GameWorld();
        var camera = MainCamera(0f);
        var layer = new SceneObject("Layer");
        for (int i = 0; i < 4; i++)
        {
            new SceneObject("Piece", layer.Transform).Transform.LocalPosition = new Vector3(0f, i * 100f - 150f, 0f);
        }

        layer.AddComponent<MoveBgr>().parallaxEff = 0.5f;
        var wrap = layer.AddComponent<Backdrop>();
        wrap.band = 400f;
        // Capture takes the pieces as they stand, so it comes after they are placed and the band
        // is set.
        wrap.Capture();

        camera.Transform.Position = new Vector3(0f, 5000f, -50f);
        world.Host.Step();

        foreach (var piece in layer.Transform.Children)
        {
            // At half share the layer rises by 2500, which leaves the lowest piece at 2350. Seven
            // bands of 400 bring it to 5150, 150 above the camera and within half a band of it.
            Assert.InRange(piece.Position.Y - 5000f, -200f, 200f);
        }
    }

    [Theory]
    [InlineData(-3f, false, 2.5f)] // falling
    [InlineData(0f, false, 2f)] // at rest, released: the low-jump pull
    [InlineData(4f, false, 2f)] // rising, released
    [InlineData(4f, true, 1f)] // rising with the button held: no change
    public void A_free_body_gets_extra_gravity_by_its_motion_and_the_button(float vy, bool held, float totalGravity)
    {
        using var world = new GameWorld(frameTime: 0.05f);
        Physics.Gravity = new Vector3(0f, -10f, 0f);
        var o = new SceneObject("Body");
        var body = o.AddComponent<Rigidbody>();
        body.UseGravity = false; // only the shaping's pull
        o.AddComponent<SphereCollider>();
        var falling = o.AddComponent<Falling>();
        // The component gets one step to start up. Button and speed are set after it, so just the
        // next step acts on them.
        world.Host.Step();
        Input.Source = new HeldButton(held);
        body.Velocity = new Vector3(0f, vy, 0f);

        world.Host.Step();

        Assert.Same(body, falling.rd);
        // The body's own gravity is off, so only the part above 1 shows: falling at -3 with a
        // total of 2.5 gives -3 - 10 * 1.5 * 0.05 = -3.75.
        Assert.Equal(vy - 10f * (totalGravity - 1f) * 0.05f, body.Velocity.Y, 3);
    }

    /// <summary>
    /// Writes the same button state at each sampling, so it lasts for as many steps as a test runs.
    /// </summary>
    private sealed class HeldButton(bool held) : IInputSource
    {
        public void Sample(InputState state) => state.Touch = held;
    }
}
