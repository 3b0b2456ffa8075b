/*
 * Drives rigid bodies through simulated time and checks velocity, pose and contacts against
 * figures worked out by hand. A test makes the host first, then builds bodies through Scene3D,
 * changes settings, advances time with Run (a count of steps) or RunSeconds, and only then
 * asserts. The expected values rest on a fixed step of 0.02 s, so 50 steps are one second.
 * Collision callbacks are observed through ContactRecorder components placed on the objects that
 * take part.
 */
using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Engine.Tests.Physics;

// the engine's Physics type, not this folder's namespace
using Physics = Tumbleton.Engine.Physics;

public class RigidbodyTests
{
    [Theory]
    [InlineData(ForceMode.Impulse, 2f)]        // J / m
    [InlineData(ForceMode.VelocityChange, 4f)]
    [InlineData(ForceMode.Force, 0.04f)]       // F / m * dt, over the next step
    [InlineData(ForceMode.Acceleration, 0.08f)]
    public void Add_force_changes_velocity_by_mode(ForceMode mode, float expected)
    {
        var host = Scene3D.Host();
        var rb = Scene3D.Ball(Vector3.Zero, gravity: false);
        rb.Mass = 2f;
        rb.AngularDrag = 0f;
        host.Run(1);

        // With a vector of 4 and a mass of 2, Impulse gives 4 / 2 = 2 and VelocityChange gives 4
        // whatever the mass. The two continuous modes act over one step: 4 / 2 * 0.02 = 0.04 and 4
        // * 0.02 = 0.08.
        rb.AddForce(new Vector3(4, 0, 0), mode);
        host.Run(1);

        Assert.Equal(expected, rb.Velocity.X, 4);
    }

    [Fact]
    public void Setting_the_velocity_of_a_sleeping_body_wakes_it()
    {
        var host = Scene3D.Host();
        var rb = Scene3D.Ball(Vector3.Zero, gravity: false);
        PhysicsSystem.Current.AllowSleep = true;
        host.Run(600, () => rb.IsSleeping); // a body left still falls asleep on its own
        // Without this check a body that never fell asleep would pass the wake-up assertions
        // below.
        Assert.True(rb.IsSleeping);

        rb.Velocity = new Vector3(0, 5, 0);
        host.Run(1);

        Assert.False(rb.IsSleeping);
        // One step at speed 5 moves the body 5 * 0.02 = 0.1, so half of that proves it moved in
        // the very step that woke it.
        Assert.True(rb.Position.Y > 0.05f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(10f)]
    public void Drag_divides_velocity_each_step(float drag)
    {
        var host = Scene3D.Host();
        var rb = Scene3D.Ball(Vector3.Zero, gravity: false);
        rb.Drag = drag;
        rb.Velocity = new Vector3(5, 0, 0);

        host.Run(10);

        // A step divides by 1 + drag * dt, so velocity shrinks but cannot change sign however
        // large the drag is. After ten steps, drag 0 leaves 5, drag 1 leaves about 4.10 and drag
        // 10 about 0.81.
        Assert.Equal(5f * MathF.Pow(1f / (1f + drag * 0.02f), 10), rb.Velocity.X, 3);
    }

    [Fact]
    public void Falling_ball_lands_on_ground_writes_pose_to_transform_and_reports_one_collision_to_both_sides()
    {
        var host = Scene3D.Host();
        var ground = Scene3D.Ground();
        var groundSide = ground.AddComponent<ContactRecorder>();
        var rb = Scene3D.Ball(new Vector3(0, 3, 0));
        var ballSide = rb.SceneObject.AddComponent<ContactRecorder>();

        host.RunSeconds(0.5f);
        // This gives about 1.77, still well above the resting height of 0.5, so the ground has not
        // yet had any influence.
        Assert.Equal(3f - 0.5f * 9.81f * 0.5f * 0.5f, rb.Transform.Position.Y, 1); // free fall, in the transform
        host.RunSeconds(2f);

        Assert.Equal(0.5f, rb.Transform.Position.Y, 1);
        Assert.Equal(1, ballSide.Collisions);
        Assert.Equal(1, groundSide.Collisions);
        Assert.Same(ground.GetComponent<BoxCollider>(), ballSide.CollidedWith.Single());
        Assert.Same(rb.GetComponent<SphereCollider>(), groundSide.CollidedWith.Single());
        Assert.True(ballSide.LastNormal.Y > 0.9f, ballSide.LastNormal.ToString()); // from the ground towards the ball
        Assert.True(groundSide.LastNormal.Y < -0.9f, groundSide.LastNormal.ToString());
    }

    [Fact]
    public void Ignored_layers_pass_through_without_collisions()
    {
        var host = Scene3D.Host();
        var ground = Scene3D.Ground(layer: 8);
        var rb = Scene3D.Ball(new Vector3(0, 3, 0));
        rb.SceneObject.Layer = 9;
        Physics.IgnoreLayerCollision(8, 9);
        var side = rb.SceneObject.AddComponent<ContactRecorder>();

        host.RunSeconds(2f);

        // Two seconds of free fall from 3 end near -16.6, so -5 is reached only if nothing held
        // the ball up.
        Assert.True(rb.Position.Y < -5f);
        Assert.Equal(0, side.Collisions);
    }

    [Fact]
    public void Gravity_is_a_world_setting()
    {
        var host = Scene3D.Host();
        Physics.Gravity = new Vector3(0, 0, 10);
        var rb = Scene3D.Ball(Vector3.Zero);
        var floating = Scene3D.Ball(new Vector3(5, 0, 0), name: "floating", gravity: false);

        host.RunSeconds(1f);

        // Fifty steps at 10 give 10, and a step's delay takes off 10 * 0.02 = 0.2, leaving 9.8.
        // The range admits both.
        Assert.InRange(rb.Velocity.Z, 9.75f, 10.05f); // Jitter folds gravity into the velocity one step late
        Assert.Equal(Vector3.Zero, floating.Velocity);
    }

    [Fact]
    public void Child_collider_moves_with_its_parents_body_and_transform_moves_teleport()
    {
        var host = Scene3D.Host();
        var root = new SceneObject("root");
        var rb = root.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var arm = root.CreateChild("arm", new Vector3(3, 0, 0));
        var c = arm.AddComponent<BoxCollider>();
        host.Run(1);
        Assert.Same(rb, c.AttachedRigidbody);

        root.Transform.Position = new Vector3(0, 10, 0); // teleport from code
        rb.Velocity = new Vector3(0, 0, 1);
        // Fifty steps at speed 1 add 1 along z to the teleported position, which puts the arm at
        // (3, 10, 1).
        host.Run(50);

        // The ray comes down on the arm's expected place, so this checks the collider in the
        // physics world, while the next position check covers the transform.
        Assert.True(Physics.Raycast(new Vector3(3, 20, 1), -Vector3.UnitY, out var hit));
        Assert.Same(c, hit.Collider);
        Assert.Equal(new Vector3(3, 10, 1), arm.Transform.Position, new ApproxVec(1e-3f));

        EngineObject.DestroyImmediate(rb);
        Assert.Null(c.AttachedRigidbody);
        Assert.True(Physics.Raycast(new Vector3(3, 20, 1), -Vector3.UnitY)); // now a static collider of its own
    }

    private sealed class ApproxVec(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;

        /// <summary>
        /// Vectors that count as equal must share a hash code, and with a tolerance no hash of the
        /// coordinates can promise that, so a constant is used.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
