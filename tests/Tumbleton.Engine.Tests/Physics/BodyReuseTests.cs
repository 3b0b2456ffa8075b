using System.Numerics;
using Jitter2.Dynamics;
using Tumbleton.Engine;

namespace Tumbleton.Engine.Tests.Physics;

/// <summary>Jitter bodies let go of stay in the world, inert, and are handed out again as if new.</summary>
public class BodyReuseTests
{
    // droplets of different settings that die and are replaced, some rescaled (their shape is rebuilt), a static
    // block switched off and on: with reuse on and off the same bits, and with it on the bodies really come back
    [Fact]
    public void Bodies_handed_out_again_move_as_new_ones_would()
    {
        var (reused, withReuse) = Churn(reuse: true);
        var (none, without) = Churn(reuse: false);

        Assert.True(reused >= 10, "bodies reused: " + reused);
        Assert.Equal(0, none);
        Assert.Equal(without, withReuse);
    }

    // a dynamic body's settings must not follow it into its next use, be that a rigid body or a static collider's own body
    [Fact]
    public void A_body_handed_out_again_has_a_new_ones_settings_and_a_newer_id()
    {
        var host = Scene3D.Host();
        Scene3D.Ground();
        var olds = new List<RigidBody>();
        for (int i = 0; i < 2; i++)
        {
            var old = Scene3D.Ball(new Vector3(i * 3f, 0.5f, 0), gravity: false);
            old.Drag = 4f;
            old.AngularDrag = 3f;
            old.Mass = 7f;
            old.Constraints = RigidbodyConstraints.FreezeRotation;
            old.Velocity = new Vector3(1, 2, 3);
            old.GetComponent<SphereCollider>()!.Material = new PhysicsMaterial(0.9f, 0.5f);
            host.Run(3);
            olds.Add(old.body!);
            EngineObject.Destroy(old.SceneObject);
        }

        host.Step();
        ulong before = Jitter2.World.RequestId();
        var again = Scene3D.Ball(new Vector3(3, 5, 0));
        var staticAgain = Scene3D.Box(new Vector3(8, 5, 0), Vector3.One);
        var fresh = Scene3D.Ball(new Vector3(-3, 5, 0));
        var staticFresh = Scene3D.Box(new Vector3(-8, 5, 0), Vector3.One);
        host.Run(2);

        Assert.Contains(again.body, olds);
        Assert.Contains(staticAgain.ownBody, olds);
        Assert.True(again.body!.RigidBodyId > before);
        Assert.True(staticAgain.ownBody!.RigidBodyId > again.body.RigidBodyId);
        Assert.True(fresh.body!.RigidBodyId > staticAgain.ownBody.RigidBodyId);
        Assert.Equal(Settings(fresh.body), Settings(again.body));
        // Jitter leaves a new static body flagged active and a re-made one not; nothing reads that flag of a body
        // that never moves (contacts and sleep go by the dynamic side)
        Assert.Equal(Settings(staticFresh.ownBody!, withActivity: false), Settings(staticAgain.ownBody, withActivity: false));
        Assert.Equal(fresh.Position.Y, again.Position.Y);
        Assert.Equal(0, host.Loop.ErrorCount);
    }

    // a body that was asleep wakes only at the next step: handed to a rigid body it would read still until then
    [Fact]
    public void A_body_let_go_of_asleep_serves_a_static_collider_only()
    {
        var host = Scene3D.Host();
        var sleeper = Scene3D.Ball(new Vector3(0, 5, 0), gravity: false);
        host.Run(2);
        sleeper.Sleep();
        host.Run(2);
        Assert.True(sleeper.IsSleeping);
        var body = sleeper.body;
        EngineObject.Destroy(sleeper.SceneObject);
        host.Step();

        var ball = Scene3D.Ball(new Vector3(3, 5, 0));
        ball.Velocity = new Vector3(0, 2, 0);
        var block = Scene3D.Box(new Vector3(-3, 5, 0), Vector3.One);

        Assert.Equal(new Vector3(0, 2, 0), ball.Velocity);
        Assert.NotSame(body, ball.body);
        Assert.Same(body, block.ownBody);
    }

    private static string Settings(RigidBody b, bool withActivity = true) => string.Join(" ", new object[]
    {
        b.MotionType, b.AffectedByGravity, b.AllowedMotion, b.Friction, b.Restitution, b.Damping, b.DeactivationTime,
        b.EnableCcd, b.EnableGyroscopicForces, b.Mass, b.InverseInertia, b.Velocity, b.AngularVelocity, withActivity && b.IsActive,
        b.Shapes.Count, b.Constraints.Count, b.Contacts.Count, b.Orientation,
    });

    private static (int Reused, List<string> Trace) Churn(bool reuse)
    {
        var host = Scene3D.Host();
        PhysicsSystem.Current.ReuseBodies = reuse;
        Scene3D.Ground(size: 40f);
        var block = Scene3D.Box(new Vector3(2f, 0.5f, 0f), Vector3.One, name: "block");
        var live = new List<Rigidbody>();
        var trace = new List<string>();
        for (int frame = 0; frame < 300; frame++)
        {
            if (frame % 10 == 0)
            {
                int k = frame / 10;
                var rb = Scene3D.Ball(new Vector3(k % 5 - 2f, 2f + k % 3, k % 4 * 0.3f), radius: 0.3f + 0.05f * (k % 3), name: "drop" + k);
                rb.Drag = k % 2 == 0 ? 0f : 1.5f;
                rb.UseGravity = k % 7 != 3;
                rb.Mass = 0.5f + k % 4;
                rb.Velocity = new Vector3(0.3f * (k % 3) - 0.3f, 0f, 0.2f);
                if (k % 5 == 1)
                {
                    rb.Transform.LocalScale = new Vector3(1.5f);
                }

                live.Add(rb);
            }

            if (frame % 14 == 13 && live.Count > 2)
            {
                EngineObject.Destroy(live[0].SceneObject);
                live.RemoveAt(0);
            }

            if (frame % 40 == 20)
            {
                block.SceneObject.SetActive(false);
            }
            else if (frame % 40 == 30)
            {
                block.SceneObject.SetActive(true);
            }

            host.Step();
            trace.Add(string.Join(" ", live.Select(b => Bits(b.Position) + "/" + Bits(b.Rotation) + "/" + Bits(b.Velocity))));
        }

        Assert.Equal(0, host.Loop.ErrorCount);
        return (PhysicsSystem.Current.BodiesReused, trace);
    }

    private static string Bits(Vector3 v) => $"{Bits(v.X)},{Bits(v.Y)},{Bits(v.Z)}";

    private static string Bits(Quaternion q) => $"{Bits(q.X)},{Bits(q.Y)},{Bits(q.Z)},{Bits(q.W)}";

    private static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8");
}
