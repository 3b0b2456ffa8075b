/*
 * Checks which trigger and collision callbacks reach which objects, how often and in what order.
 * The tests place a trigger volume, bring bodies into it by position, velocity or transform, and
 * run a known number of steps, so callback counts can be compared exactly. ContactRecorder counts
 * what its object hears and can run a handler on entering, while the small behaviours in this
 * class cover removal during a callback, inherited handlers and collision-only listening. Some
 * tests also read the loop's error count, since an exception in a callback is logged and counted
 * instead of ending the run.
 */
using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Engine.Tests.Physics;

// the engine's Physics type, not this folder's namespace
using Physics = Tumbleton.Engine.Physics;

public class TriggerTests
{
    [Fact]
    public void Overlap_enters_once_stays_every_step_exits_once_on_every_side()
    {
        var host = Scene3D.Host();
        var trigger = Scene3D.Box(Vector3.Zero, new Vector3(2, 2, 2), trigger: true, name: "zone");
        var zone = trigger.SceneObject.AddComponent<ContactRecorder>();

        // rigid body on the parent, its collider on a child: both objects hear about the overlap
        var body = new SceneObject("body");
        body.Transform.Position = new Vector3(0, 0, 5);
        var rb = body.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var rbSide = body.AddComponent<ContactRecorder>();
        var part = body.CreateChild("part");
        var sphere = part.AddComponent<SphereCollider>();
        sphere.Radius = 0.25f;
        var partSide = part.AddComponent<ContactRecorder>();

        host.Run(3);
        // The sphere starts 5 away from the zone, so a callback here would mean overlap was
        // reported without contact.
        Assert.Equal(0, zone.Enters + zone.Stays);

        rb.Position = Vector3.Zero;
        // The step that reports the enter also reports a stay, so ten steps inside give one enter
        // and ten stays.
        host.Run(10);
        // Moving the body out is what produces the exit. The stays must remain at ten during the
        // three steps that follow.
        rb.Position = new Vector3(0, 0, 5);
        host.Run(3);

        foreach (var side in new[] { zone, rbSide, partSide })
        {
            Assert.Equal(1, side.Enters);
            Assert.Equal(10, side.Stays);
            Assert.Equal(1, side.Exits);
        }

        Assert.Same(sphere, zone.EnteredBy.Single());
        Assert.Same(trigger, rbSide.EnteredBy.Single());
        Assert.Same(trigger, partSide.EnteredBy.Single());
        Assert.Equal(0, host.Loop.ErrorCount);
    }

    [Fact]
    public void A_behaviour_that_removes_itself_on_enter_does_not_hide_the_contact_from_the_next_one()
    {
        var host = Scene3D.Host();
        var trigger = Scene3D.Box(Vector3.Zero, new Vector3(2, 2, 2), trigger: true, name: "zone");
        // Added before the recorder so that it is called first. Removing it shortens the component
        // list during the dispatch, which could make a plain index loop skip the recorder.
        trigger.SceneObject.AddComponent<SelfRemover>();
        var after = trigger.SceneObject.AddComponent<ContactRecorder>();
        Scene3D.Ball(Vector3.Zero, gravity: false);

        host.Run(3);

        Assert.Equal(1, after.Enters);
        Assert.Null(trigger.SceneObject.GetComponent<SelfRemover>());
    }

    private sealed class SelfRemover : Behaviour
    {
        /// <summary>
        /// Removal takes effect inside the callback itself, which is the case under test.
        /// </summary>
        protected override void OnTriggerEnter(Collider other) => DestroyImmediate(this);
    }

    [Fact]
    public void Ignored_layers_do_not_trigger()
    {
        var host = Scene3D.Host();
        // The pair is given as (9, 4) while the trigger is on layer 4 and the player on 9.
        Physics.IgnoreLayerCollision(9, 4);
        var zone = Scene3D.Box(Vector3.Zero, new Vector3(2, 2, 2), trigger: true, layer: 4).SceneObject.AddComponent<ContactRecorder>();
        var player = Scene3D.Ball(Vector3.Zero, gravity: false);
        player.SceneObject.Layer = 9;
        // This ball is not on the ignored layer and acts as the control: exactly one enter, from
        // it, shows that the zone works and that only the player was filtered out.
        var other = Scene3D.Ball(new Vector3(0.5f, 0, 0), radius: 0.1f, gravity: false, name: "other");

        host.Run(5);

        Assert.Equal(1, zone.Enters);
        Assert.Same(other.GetComponent<SphereCollider>(), zone.EnteredBy.Single());
    }

    [Theory]
    [InlineData(true, false, false, true)]   // kinematic rigid body trigger touching a static trigger
    [InlineData(false, false, false, false)] // two static triggers: quiet by default
    [InlineData(false, false, true, true)]   // ... unless asked for
    [InlineData(false, true, false, true)]   // static trigger, resting dynamic body (asleep) still stays
    public void Non_dynamic_pairs_are_found_by_overlap(bool kinematicRigidbody, bool sleepingDynamic, bool staticPairs, bool expected)
    {
        var host = Scene3D.Host();
        PhysicsSystem.Current.TriggersBetweenStaticColliders = staticPairs;
        var cleanup = Scene3D.Box(new Vector3(0, 0, 0), new Vector3(4, 1, 4), trigger: true, name: "cleanup");
        var seen = cleanup.SceneObject.AddComponent<ContactRecorder>();

        var water = new SceneObject("water");
        water.Transform.Position = new Vector3(0, -5, 0);
        // In the sleeping case the water must be a solid collider to rest on the ground. In the
        // other cases it is a trigger, so both partners are triggers.
        water.AddComponent<BoxCollider>().IsTrigger = !sleepingDynamic;
        if (kinematicRigidbody)
        {
            water.AddComponent<Rigidbody>().IsKinematic = true;
        }

        if (sleepingDynamic)
        {
            // The ground's top at -5.5 meets the underside of the unit box centred at -5, so the
            // body rests from the start and has 150 steps to fall asleep.
            Scene3D.Ground(top: -5.5f);
            water.AddComponent<Rigidbody>();
            host.Run(150);
            Assert.True(water.GetComponent<Rigidbody>()!.IsSleeping);
            water.Transform.Position = new Vector3(0, 0, 0);
            // Put to sleep again after the move, so that the overlap has to be found for a body
            // that is not being simulated.
            water.GetComponent<Rigidbody>()!.Sleep();
            host.Run(2);
        }
        else
        {
            // the water rises into the clean-up zone, moved by its transform
            water.AddComponent<Mover>().Velocity = new Vector3(0, 5, 0);
        }

        host.Run(60);

        Assert.Equal(expected, seen.Enters == 1);
        Assert.Equal(expected, seen.Stays > 0);
    }

    [Fact]
    public void Failing_handler_is_logged_and_counted_other_side_still_hears()
    {
        var host = Scene3D.Host();
        var zone = Scene3D.Box(Vector3.Zero, new Vector3(2, 2, 2), trigger: true).SceneObject.AddComponent<ContactRecorder>();
        zone.OnEnter = _ => throw new InvalidOperationException("boom");
        var ball = Scene3D.Ball(Vector3.Zero, gravity: false).SceneObject.AddComponent<ContactRecorder>();
        var logged = new List<string>();
        // The log event is static, so the handler is removed in the finally block. Left attached,
        // it would go on collecting lines from later tests.
        Log.LineWritten += Capture;
        try
        {
            host.Run(2);
        }
        finally
        {
            Log.LineWritten -= Capture;
        }

        Assert.Equal(1, ball.Enters);
        // Only entering throws, and it happens once, so the second step adds no further error.
        Assert.Equal(1, host.Loop.ErrorCount);
        Assert.Contains(logged, l => l.Contains("boom"));

        void Capture(LogLevel level, string line) => logged.Add(line);
    }

    [Fact]
    public void Destroying_a_trigger_inside_its_callback_stops_further_callbacks()
    {
        var host = Scene3D.Host();
        var trigger = Scene3D.Box(Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var zone = trigger.SceneObject.AddComponent<ContactRecorder>();
        // The zone's object disappears in the middle of the dispatch. The stay that would normally
        // follow in the same step must not come, and the ball gets neither stays nor an exit from
        // the vanished partner.
        zone.OnEnter = _ => EngineObject.DestroyImmediate(trigger.SceneObject);
        var ball = Scene3D.Ball(Vector3.Zero, gravity: false).SceneObject.AddComponent<ContactRecorder>();

        host.Run(5);

        Assert.Equal(1, zone.Enters);
        Assert.Equal(0, zone.Stays);
        Assert.Equal(0, ball.Stays + ball.Exits);
        Assert.Equal(0, host.Loop.ErrorCount);
        // The pair must also leave the physics system's own bookkeeping, or it would outlive the
        // collider it refers to.
        Assert.Equal(0, PhysicsSystem.Current.TriggerPairCount);
    }

    [Fact]
    public void A_behaviour_that_overrides_one_callback_hears_it_also_through_a_base_class()
    {
        var host = Scene3D.Host();
        var zone = Scene3D.Box(Vector3.Zero, new Vector3(2, 2, 2), trigger: true, name: "zone").SceneObject.AddComponent<InheritedStayCounter>();
        var visitor = Scene3D.Ball(new Vector3(0, 0, 40), gravity: false);

        // the ground listens for collisions, the ball that lands on it has nothing listening
        var ground = Scene3D.Ground(top: -10f).AddComponent<CollisionOnly>();
        // The ball falls 1.5 before touching the ground, which takes roughly 28 steps and fits
        // easily in the 83 that are run. At x = 3 it also stays clear of the zone, so it adds no
        // stays there.
        Scene3D.Ball(new Vector3(3, -8, 0));

        host.Run(3);
        Assert.Equal(0, zone.Stays);
        visitor.Position = Vector3.Zero;
        host.Run(80);

        // One stay for each step since the visitor was moved in, the entering step included.
        Assert.Equal(80, zone.Stays);
        Assert.Equal(1, ground.Collisions);
        Assert.Equal(3f, ground.Point.X, 0.2f);
        Assert.Equal(-10f, ground.Point.Y, 0.2f);
    }

    // bodies placed so that the tree's layout does not follow their making: the trigger still hears them in that order
    [Fact]
    public void Bodies_entering_a_trigger_in_one_step_are_reported_in_the_order_their_colliders_were_made()
    {
        var host = Scene3D.Host();
        var zone = Scene3D.Box(new Vector3(0f, 0f, 0f), new Vector3(40f, 4f, 4f), trigger: true, name: "zone")
            .SceneObject.AddComponent<ContactRecorder>();
        // The positions are out of order on purpose, so a report sorted by place would differ from
        // the order of creation. Neighbours are at least 3 apart, so the balls do not touch.
        float[] xs = [15f, -12f, 3f, -18f, 9f, -4f, 18f, -8f];
        var names = new List<string>();
        for (int i = 0; i < xs.Length; i++)
        {
            names.Add("ball" + i);
            // With the same height and speed the balls reach the zone in the same step. From 6
            // down to the zone's top at 2, less the radius of 0.5, is 3.5, or about 35 steps at
            // 0.1 a step.
            Scene3D.Ball(new Vector3(xs[i], 6f, 0f), gravity: false, name: names[i]).Velocity = new Vector3(0f, -5f, 0f);
        }

        host.Run(60);

        Assert.Equal(names, zone.EnteredBy.Select(c => c.Name));
    }

    private class StayCounter : Behaviour
    {
        public int Stays;

        protected override void OnTriggerStay(Collider other) => Stays++;
    }

    /// <summary>
    /// It has no override of its own, so the stay callback is heard only if handlers declared on a
    /// base class are found too.
    /// </summary>
    private sealed class InheritedStayCounter : StayCounter
    {
    }

    private sealed class CollisionOnly : Behaviour
    {
        public int Collisions;
        public Vector3 Point;

        protected override void OnCollisionEnter(Collision collision)
        {
            Collisions++;
            Point = collision.Point;
        }
    }
}
