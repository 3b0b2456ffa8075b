/*
 * A small character of three spring-joined bodies is built as a template, cloned, and taken apart
 * in different orders, while the counters of PhysicsSystem.Current show which bodies and joints
 * are left. Each test makes its host first, then its objects, and reads the counters after the
 * change or after some frames. The last test fills a trigger with clones and measures that further
 * fixed steps allocate no memory.
 */
using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Engine.Tests.Physics;

// the engine's Physics type, not this folder's namespace
using Physics = Tumbleton.Engine.Physics;
using Tumbleton.Engine.Tests.Support;

public class LifetimeTests
{
    // a character-like template: root > armature > three control points, each a body + sphere + springs to the others
    private static SceneObject Template()
    {
        var root = SceneObject.CreateTemplate("character");
        var armature = new SceneObject("armature", root.Transform);
        var points = new List<Rigidbody>();
        for (int i = 0; i < 3; i++)
        {
            var p = new SceneObject("p" + i, armature.Transform);
            p.Transform.LocalPosition = new Vector3(i, 0, 0);
            var rb = p.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            p.AddComponent<SphereCollider>().Radius = 0.1f;
            points.Add(rb);
        }

        // Joints get a loop of their own because they form a ring, 0 to 1, 1 to 2 and 2 to 0: the
        // first joint already needs the second body to exist.
        for (int i = 0; i < 3; i++)
        {
            var j = points[i].SceneObject.AddComponent<SpringJoint>();
            j.ConnectedBody = points[(i + 1) % 3];
            j.Spring = 50f;
            j.Damper = 1f;
        }

        return root;
    }

    /// <summary>
    /// The tests index this array as p0, p1, p2, so they rely on children being returned in the
    /// order they were made.
    /// </summary>
    private static Rigidbody[] Points(SceneObject character) => character.GetComponentsInChildren<Rigidbody>();

    [Fact]
    public void Clones_get_their_own_bodies_and_joints()
    {
        var host = Scene3D.Host();
        var template = Template();
        var a = EngineObject.Instantiate(template, new Vector3(0, 0, 0), Quaternion.Identity);
        var b = EngineObject.Instantiate(template, new Vector3(0, 0, 20), Quaternion.Identity);

        // Two clones of three points each; the template's own bodies and joints must not be
        // counted.
        Assert.Equal(6, PhysicsSystem.Current.RigidbodyCount);
        Assert.Equal(6, PhysicsSystem.Current.JointCount);
        foreach (var clone in new[] { a, b })
        {
            var mine = Points(clone);
            foreach (var j in clone.GetComponentsInChildren<SpringJoint>())
            {
                // The connected body has to be one of the clone's own points. A reference still
                // leading to the template or the other clone would fail here.
                Assert.Contains(j.ConnectedBody, mine);
                Assert.Same(j.GetComponent<Rigidbody>(), j.Body);
                // The rest length follows from where the points stand: 1 for p0 to p1 and p1 to
                // p2, and 2 for p2 to p0.
                Assert.Equal(Vector3.Distance(j.Transform.Position, j.ConnectedBody!.Transform.Position), j.RestLength, 4);
            }
        }

        // stretch one clone: only its own points answer
        var pa = Points(a);
        // Moving p2 from x = 2 to x = 4 stretches two springs, from 1 to 3 and from 2 to 4.
        // Afterwards p0 and p1 must be back near their rest length of 1.
        pa[2].Position = new Vector3(4, 0, 0);
        host.RunSeconds(3f);

        Assert.True(Vector3.Distance(pa[0].Position, pa[1].Position) < 1.05f);
        var pb = Points(b);
        // Compared exactly: without gravity and with its springs at rest, the other clone must not
        // move at all.
        Assert.Equal(new Vector3(0, 0, 20), pb[0].Position);
        Assert.Equal(new Vector3(2, 0, 20), pb[2].Position);
        Assert.All(Points(template), rb => Assert.Null(rb.body));
    }

    [Fact]
    public void Destroying_joints_then_bodies_then_colliders_leaves_no_physics()
    {
        var host = Scene3D.Host();
        var character = EngineObject.Instantiate(Template());
        host.Run(5);

        // Joints go first, then bodies, then colliders, so each stage can be counted alone. The
        // counters are read with no step in between, so DestroyImmediate has to update them at
        // once.
        foreach (var j in character.GetComponentsInChildren<SpringJoint>())
        {
            EngineObject.DestroyImmediate(j);
        }

        foreach (var rb in character.GetComponentsInChildren<Rigidbody>())
        {
            EngineObject.DestroyImmediate(rb);
        }

        Assert.Equal(0, PhysicsSystem.Current.JointCount);
        Assert.Equal(0, PhysicsSystem.Current.RigidbodyCount);
        Assert.Equal(3, PhysicsSystem.Current.WorldBodyCount); // the spheres fell back to static bodies

        foreach (var c in character.GetComponentsInChildren<SphereCollider>())
        {
            EngineObject.DestroyImmediate(c);
        }

        host.Run(5);
        Assert.Equal(0, PhysicsSystem.Current.WorldBodyCount);
        Assert.Equal(0, host.Loop.ErrorCount);
        // The ray goes down through x = 1, where the sphere of p1 was, so a collider left in the
        // world would be hit.
        Assert.False(Physics.Raycast(new Vector3(1, 5, 0), -Vector3.UnitY));
    }

    [Fact]
    public void Destroying_bodies_under_live_joints_and_whole_trees_is_safe()
    {
        var host = Scene3D.Host();
        var a = EngineObject.Instantiate(Template());
        var b = EngineObject.Instantiate(Template(), new Vector3(0, 0, 10), Quaternion.Identity);
        host.Run(5);

        EngineObject.DestroyImmediate(Points(a)[1]); // joints on p0 and p1 now point at nothing
        host.Run(5);
        // Destroy is given two frames to take effect before the counters are read.
        EngineObject.Destroy(b);
        host.Run(2);
        a.SetActive(false);
        host.Run(2);

        Assert.Equal(0, host.Loop.ErrorCount);
        // With b destroyed and a inactive, nothing may be left in the world, although a's
        // components still exist.
        Assert.Equal(0, PhysicsSystem.Current.RigidbodyCount);
        Assert.Equal(0, PhysicsSystem.Current.WorldBodyCount);

        a.SetActive(true);
        host.Run(2);
        // p0 and p2 come back as rigid bodies; p1 has only its collider left.
        Assert.Equal(2, PhysicsSystem.Current.RigidbodyCount);
        Assert.Equal(3, PhysicsSystem.Current.WorldBodyCount); // p1 kept its sphere, now static
    }

    [Fact]
    public void Steady_state_steps_allocate_nothing()
    {
        var host = Scene3D.Host();
        // Bodies that fell asleep would leave the measured steps with less work, and an allocation
        // could go unseen.
        PhysicsSystem.Current.AllowSleep = false;
        Scene3D.Ground();
        Scene3D.Box(new Vector3(0, 1, 0), new Vector3(6, 2, 6), trigger: true).SceneObject.AddComponent<ContactRecorder>();
        for (int i = 0; i < 4; i++)
        {
            // Four clones of three points put 12 spheres in the trigger, at x from -2 to 3. The
            // check on TriggerPairCount below relies on that.
            EngineObject.Instantiate(Template(), new Vector3(i - 2, 0.5f, 0), Quaternion.Identity);
        }

        var mover = Scene3D.Box(new Vector3(5, 0.5f, 5), Vector3.One, name: "mover");
        var sys = PhysicsSystem.Current;
        // warm up: Jitter grows some of its buffers once, in the first few hundred steps
        for (int i = 0; i < 300; i++)
        {
            mover.Transform.Position = new Vector3(5, 0.5f, 5 + MathF.Sin(i * 0.1f));
            sys.FixedStep(0.02f);
        }

        // The count runs on from the warm-up and across the measured runs, so the mover follows
        // its sine curve without a jump.
        int step = 300;
        long least = Allocation.LeastOf(3, () =>
        {
            for (int i = 0; i < 100; i++, step++)
            {
                mover.Transform.Position = new Vector3(5, 0.5f, 5 + MathF.Sin(step * 0.1f));
                sys.FixedStep(0.02f);
            }
        });

        // Guards the result below: zero allocation would prove little if the trigger had no pairs
        // to handle.
        Assert.True(sys.TriggerPairCount >= 12, sys.TriggerPairCount.ToString());
        Assert.Equal(0, least);
    }
}
