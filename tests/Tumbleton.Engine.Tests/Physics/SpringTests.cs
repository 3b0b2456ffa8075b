/*
 * Checks that spring joints settle at the right length, stay idle within their slack, hold a body
 * to the world and keep a soft body in shape. Bodies are placed first and joined second, because
 * the joint takes its rest length from the distance at that time. Tests then displace a body or
 * let gravity act, run for some seconds, and look at distances and remaining speed. Several cases
 * run with preprocessing both on and off and expect the same result.
 */
using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Engine.Tests.Physics;

public class SpringTests
{
    /// <summary>
    /// The joint component lives on the first body and points to the second, so the first body's
    /// object owns it. Both bodies must already stand at the wanted rest distance.
    /// </summary>
    private static SpringJoint Join(Rigidbody a, Rigidbody b, float spring, float damper)
    {
        var j = a.SceneObject.AddComponent<SpringJoint>();
        j.ConnectedBody = b;
        j.Spring = spring;
        j.Damper = damper;
        return j;
    }

    [Theory]
    [InlineData(true, 50f, 2f)]
    [InlineData(false, 50f, 2f)]
    [InlineData(true, 1e6f, 10f)]  // far too stiff for an explicit force step: both ways hold
    [InlineData(false, 1e6f, 10f)]
    public void Stretched_pair_settles_at_rest_length(bool preprocessing, float spring, float damper)
    {
        var host = Scene3D.Host();
        var a = Scene3D.Ball(new Vector3(0, 5, 0), 0.1f, gravity: false, name: "a");
        var b = Scene3D.Ball(new Vector3(2, 5, 0), 0.1f, gravity: false, name: "b");
        var j = Join(a, b, spring, damper);
        j.EnablePreprocessing = preprocessing;
        Assert.Equal(2f, j.RestLength, 5);

        // Moving the body after joining stretches the spring by 1 and leaves the rest length at 2.
        // With equal bodies the midpoint is then (0 + 3) / 2 = 1.5.
        b.Position = new Vector3(3, 5, 0);
        host.RunSeconds(6f);

        Assert.Equal(2f, j.CurrentDistance, 2);
        Assert.True(b.Velocity.Length() < 0.01f, b.Velocity.ToString());
        // momentum is conserved: the pair's midpoint stays where it was
        Assert.Equal(1.5f, (a.Position.X + b.Position.X) / 2f, 2);
    }

    [Fact]
    public void Inside_the_slack_range_the_spring_does_nothing_outside_it_pulls_back_into_the_range()
    {
        var host = Scene3D.Host();
        var a = Scene3D.Ball(new Vector3(0, 5, 0), 0.1f, gravity: false, name: "a");
        var b = Scene3D.Ball(new Vector3(2, 5, 0), 0.1f, gravity: false, name: "b");
        var j = Join(a, b, 100f, 5f);
        // The limits are offsets from the rest length, not distances: with a rest length of 2 they
        // allow 1.5 to 2.5. At 2.4 the spring is idle, while at 4 it pulls.
        j.MinDistance = -0.5f;
        j.MaxDistance = 0.5f;

        b.Position = new Vector3(2.4f, 5, 0);
        host.RunSeconds(1f);
        Assert.Equal(2.4f, j.CurrentDistance, 4);

        b.Position = new Vector3(4f, 5, 0);
        host.RunSeconds(6f);
        // Once back inside the slack nothing pulls towards one length, so the pair may stop
        // anywhere in the range. The extra 0.02 is tolerance at the upper edge.
        Assert.InRange(j.CurrentDistance, 1.5f, 2.52f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Spring_to_the_world_holds_a_body_under_gravity(bool preprocessing)
    {
        var host = Scene3D.Host();
        var a = Scene3D.Ball(new Vector3(0, 5, 0), 0.1f);
        // No connected body is set, so the joint ties the ball to a fixed world point, the place
        // where it stood when the joint was added.
        var j = a.SceneObject.AddComponent<SpringJoint>();
        j.EnablePreprocessing = preprocessing;
        j.Spring = 100f;
        j.Damper = 5f;

        host.RunSeconds(5f);

        // hangs below the anchor by m g / k
        Assert.Equal(new Vector3(0, 5, 0), j.ConnectedAnchor);
        // The stretch is 9.81 / 100, about 0.098 for a mass of 1, so the ball comes to rest near
        // 4.90.
        Assert.Equal(5f - 9.81f / 100f, a.Position.Y, 2);
    }

    [Fact]
    public void Blob_of_thirty_spheres_holds_its_shape_resting_on_ground()
    {
        var host = Scene3D.Host();
        Scene3D.Ground();
        var blob = new SceneObject("blob");
        var points = new List<Rigidbody>();
        // A fixed seed makes the points, and so the joints, the same from run to run.
        var rand = new Random(7);
        while (points.Count < 30)
        {
            // Points are drawn from a cube and those outside the unit ball are drawn again: (0.9,
            // 0.9, 0) has length 1.27 and is rejected.
            var p = new Vector3(rand.NextSingle() * 2 - 1, rand.NextSingle() * 2 - 1, rand.NextSingle() * 2 - 1);
            if (p.Length() <= 1f && points.TrueForAll(q => Vector3.Distance(q.Transform.LocalPosition, p) > 0.3f))
            {
                var rb = Scene3D.Ball(new Vector3(0, 3, 0) + p, 0.05f, name: "p" + points.Count, parent: blob.Transform);
                rb.Mass = 0.1f;
                rb.Drag = 1f; // a round blob would otherwise roll on for ever
                rb.AngularDrag = 0.01f;
                points.Add(rb);
            }
        }

        // short springs to the neighbours and long ones across the body, as a soft body is built
        var joints = new List<SpringJoint>();
        for (int i = 0; i < points.Count; i++)
        {
            for (int k = i + 1; k < points.Count; k++)
            {
                float d = Vector3.Distance(points[i].Position, points[k].Position);
                if (d < 0.8f || d > 1.2f)
                {
                    joints.Add(Join(points[i], points[k], 200f, 2f));
                }
            }
        }

        // ToArray copies the positions now. A lazy query would be read after the run and compare
        // the final shape with itself.
        var start = points.Select(p => p.Position).ToArray();

        host.RunSeconds(6f);

        Assert.Equal(0, host.Loop.ErrorCount);
        // the shape holds: every pair of points (joined or not) keeps its distance, whatever way the blob turned
        for (int i = 0; i < points.Count; i++)
        {
            for (int k = i + 1; k < points.Count; k++)
            {
                float before = Vector3.Distance(start[i], start[k]);
                Assert.InRange(Vector3.Distance(points[i].Position, points[k].Position), before * 0.95f, before * 1.05f);
            }
        }

        float lowest = points.Min(p => p.Position.Y);
        // The spheres have radius 0.05, so a centre near that height means contact without sinking
        // in.
        Assert.InRange(lowest, 0.03f, 0.1f); // the bottom spheres rest on the ground
        Assert.True(points.TrueForAll(p => p.Velocity.Length() < 0.05f));
    }
}
