using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Engine.Tests.Physics;

// the engine's Physics type, not this folder's namespace
using Physics = Tumbleton.Engine.Physics;

/// <summary>Moves a kinematic rigid body with MovePosition every fixed step.</summary>
internal sealed class KinematicDriver : Behaviour
{
    public Vector3 Velocity;

    protected override void FixedUpdate()
    {
        var rb = GetComponent<Rigidbody>()!;
        rb.MovePosition(rb.Position + Velocity * Time.DeltaTime);
    }
}

public class KinematicTests
{
    // The platform starts at full speed: the box slips until friction (0.6) has brought it up to speed, about
    // v^2 / (2 mu g) = 0.085. Moves made per frame reach the 50 Hz step unevenly at 60 frames per second (one step
    // in five sees two frames of motion), so a box on a per-frame platform slips a little more.
    [Theory]
    [InlineData("transform", true, 0.1f)]   // a plain collider moved by its transform
    [InlineData("transform", false, 0.4f)]  // ... every frame, as an animation does
    [InlineData("kinematic", true, 0.1f)]   // a kinematic rigid body moved by its transform
    [InlineData("kinematic", false, 0.4f)]
    [InlineData("move", true, 0.1f)]        // a kinematic rigid body moved by MovePosition
    public void Moving_platform_carries_a_box_resting_on_it(string how, bool perStep, float slip)
    {
        var host = new HeadlessHost(frameTime: 1f / 60f); // frames and steps out of phase, as on the desktop
        Time.FixedDeltaTime = 0.02f;
        var platform = Scene3D.Box(new Vector3(0, 0, 0), new Vector3(4, 0.5f, 4), name: "platform");
        var box = new SceneObject("box");
        box.Transform.Position = new Vector3(0, 0.5f, 0);
        box.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        var rb = box.AddComponent<Rigidbody>();
        host.RunSeconds(1f); // settle (and fall asleep)

        var velocity = new Vector3(1, 0, 0);
        switch (how)
        {
            case "transform":
                platform.SceneObject.AddComponent(new Mover { Velocity = velocity, InFixedUpdate = perStep });
                break;
            case "kinematic":
                platform.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
                platform.SceneObject.AddComponent(new Mover { Velocity = velocity, InFixedUpdate = perStep });
                break;
            default:
                platform.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
                platform.SceneObject.AddComponent<KinematicDriver>().Velocity = velocity;
                break;
        }

        float startX = box.Transform.Position.X;
        host.RunSeconds(2f);

        float carried = box.Transform.Position.X - startX;
        float moved = platform.Transform.Position.X;
        Assert.InRange(moved, 1.9f, 2.1f);
        Assert.InRange(carried, moved - slip, moved + 0.02f);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(0, host.Loop.ErrorCount);
    }

    [Fact]
    public void Large_jump_of_a_platform_teleports_without_flinging_what_rests_on_it()
    {
        var host = Scene3D.Host();
        var platform = Scene3D.Box(new Vector3(0, 0, 0), new Vector3(4, 0.5f, 4), name: "platform");
        var ball = Scene3D.Ball(new Vector3(0, 0.75f, 0));
        host.RunSeconds(1f);

        platform.Transform.Position = new Vector3(0, -50, 0);
        host.Run(2);

        Assert.True(ball.Velocity.Length() < 1f, ball.Velocity.ToString());
        Assert.True(Physics.Raycast(new Vector3(0, -40, 0), -Vector3.UnitY, out var hit, 20f));
        Assert.Same(platform, hit.Collider);
    }
}
