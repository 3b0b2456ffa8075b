/*
 * Checks how the camera follows, shakes and publishes its position by running frames of a game
 * world and reading the camera after them. Each test builds its camera first, creates the run
 * controller afterwards and then steps the world. Tests that need a spawned character take the run
 * live, which hands the camera a new target. xUnit creates the class anew for each test, so the
 * world is never shared between tests.
 */
using Tumbleton.Game.Tests.Support;
using System.Numerics;
using Tumbleton.Engine;
using Tumbleton.Gameplay;

namespace Tumbleton.Game.Tests.gameplay;

public sealed class CameraControllerTests : IDisposable
{
    private static readonly Vector3 Offset = new(0, 5, -10);
    private readonly GameWorld stage = new(1f / 60f, 7);

    public void Dispose() => stage.Dispose();

    /// <summary>
    /// The camera is placed before its component is added. The start object stays at the origin, so
    /// the gap between the two equals Offset.
    /// </summary>
    private CameraController SceneCamera()
    {
        var start = new SceneObject("PlayerStart");
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = Offset;
        var camera = cameraObject.AddComponent<CameraController>();
        camera.playerTransform = start.Transform;
        return camera;
    }

    [Fact]
    public void Follows_the_spawned_character_at_the_start_offset_only_while_Playing()
    {
        var camera = SceneCamera();
        var gm = stage.CreateRunController(GameWorld.CharacterTemplate([], new Vector3(0, 20, 0)));
        stage.Host.Run(3);
        Assert.Equal(Offset, camera.Transform.Position); // Prepare: no follow
        Assert.Equal(Offset, camera.originalDistance);

        stage.GoLive(gm);
        Assert.Equal("Jelly", camera.playerTransform!.SceneObject.Name);
        float firstGap = Vector3.Distance(camera.Transform.Position, new Vector3(0, 20, 0) + Offset);
        stage.Host.Run(6); // 0.1 s: one smoothing time
        float gap = Vector3.Distance(camera.Transform.Position, new Vector3(0, 20, 0) + Offset);
        // Bounds on both sides show eased motion: the camera has moved, yet has not jumped to its
        // target at (0, 25, -10).
        Assert.InRange(gap, 0.1f * firstGap, 0.9f * firstGap);
        stage.Host.RunSeconds(1f);
        Assert.Equal(25f, camera.Transform.Position.Y, 2);
        Assert.Equal(-10f, camera.Transform.Position.Z, 2);

        // Leaving Playing first stops the follow, which would otherwise pull the camera off the
        // reset position during the three frames.
        gm.GameState = GameState.Prepare;
        camera.ResetPos();
        stage.Host.Run(3);
        Assert.Equal(Offset, camera.Transform.Position);
        // No frame runs between this call and the check, so the jump to the target is immediate.
        camera.FixPosition();
        Assert.Equal(new Vector3(0, 25, -10), camera.Transform.Position);
    }

    [Fact]
    public void Publishes_its_position_as_CamPos_every_frame_in_every_state()
    {
        var camera = SceneCamera();
        stage.CreateRunController();
        stage.Host.Step();
        Assert.Equal(new Vector4(Offset, 0), Shader.GetGlobalVector("_CamPos"));

        camera.Transform.Position = new Vector3(1, 2, 3);
        stage.Host.Step();
        Assert.Equal(new Vector4(1, 2, 3, 0), Shader.GetGlobalVector("_CamPos"));
    }

    [Fact]
    public void A_shake_stays_within_its_radius_lasts_a_third_of_a_second_and_returns_to_where_it_began()
    {
        var camera = SceneCamera();
        stage.CreateRunController();
        stage.Host.Step();
        camera.ShakeCamera();
        int shakenFrames = 0;
        // The cap of 100 ends the loop if the timer never runs out; the count check below then
        // fails.
        while (camera.currentShakeDuration > 0f && shakenFrames < 100)
        {
            Assert.InRange(Vector3.Distance(camera.Transform.Position, Offset), 0f, camera.shakeAmount + 1e-5f);
            stage.Host.Step();
            shakenFrames++;
        }

        // 0.1 s of timer run down at 0.3 per second: 1/3 s, 20 frames at 60 per second
        Assert.InRange(shakenFrames, 19, 21);
        stage.Host.Step();
        Assert.Equal(Offset, camera.Transform.Position);
        Assert.Equal(Offset, camera.originalPos);
    }

    [Fact]
    public void Without_a_start_object_the_offset_stays_zero()
    {
        var cameraObject = new SceneObject("Main Camera");
        cameraObject.Transform.Position = Offset;
        var camera = cameraObject.AddComponent<CameraController>();
        var gm = stage.CreateRunController(GameWorld.CharacterTemplate([], new Vector3(0, 20, 0)));
        stage.GoLive(gm);
        stage.Host.RunSeconds(2f);
        Assert.Equal(Vector3.Zero, camera.originalDistance);
        // With a zero offset the camera settles at the character's own height, 20, not 25.
        Assert.Equal(20f, camera.Transform.Position.Y, 2);
    }
}
