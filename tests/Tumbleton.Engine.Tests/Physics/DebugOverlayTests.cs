/*
 * Scenes are stepped without a window, and the shapes that the render system's debug collection
 * holds afterwards are compared with the expected outlines. Fixture builds the scene for the
 * overlay tests, and Shapes reads the result, so a host.Step() has to come between a change to the
 * scene and a look at the list. The last two tests need no scene: they call Outline on a single
 * DebugShape and check the geometry of the line segments it writes. AssertClose and Round absorb
 * float error in both kinds of test.
 */
using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Engine.Tests.Physics;

/// <summary>The physics' debug overlay, collected headless: what it outlines, in which colour, and nothing while off.</summary>
public class DebugOverlayTests
{
    /// <summary>
    /// Thirty degrees about Y is no quarter turn, so a box drawn without its rotation cannot match
    /// by symmetry.
    /// </summary>
    private static readonly Quaternion Turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 6);

    // a solid sphere joined by a spring to another, a turned and scaled box trigger
    private static (HeadlessHost Host, Rigidbody A, Rigidbody B) Fixture()
    {
        var host = Scene3D.Host();
        var a = Scene3D.Ball(new Vector3(0, 2, 0), 0.5f, gravity: false, name: "a");
        var b = Scene3D.Ball(new Vector3(2, 2, 0), 0.25f, gravity: false, name: "b");
        // With the joint, the fixture yields four shapes when no ray is cast: two spheres, one box
        // and one spring line. The counts of 4 and 3 in the tests rest on this.
        a.SceneObject.AddComponent<SpringJoint>().ConnectedBody = b;
        var trigger = Scene3D.Box(new Vector3(5, 0, 0), new Vector3(2, 1, 3), trigger: true, name: "trigger");
        // Doubled by the scale, this offset becomes (0, 1, 0). The turn about Y leaves it alone,
        // so the outline is centred at (5, 1, 0).
        trigger.Center = new Vector3(0, 0.5f, 0);
        trigger.Transform.Rotation = Turned;
        trigger.Transform.LocalScale = new Vector3(2f);
        return (host, a, b);
    }

    private static IReadOnlyList<DebugShape> Shapes => RenderSystem.Current.Debug.Shapes;

    [Fact]
    public void The_overlay_outlines_colliders_by_kind_springs_between_their_ends_and_the_frame_s_rays_to_their_hit_or_end()
    {
        var (host, _, _) = Fixture();
        // The overlay goes on before the rays are cast, because a ray cast while it is off is not
        // kept for the next step.
        PhysicsSystem.Current.DebugOverlay = true;
        // The ray meets the top of sphere a at y = 2 + 0.5, so its line ends at 2.5 and not at its
        // full reach of 10.
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f));
        // The direction has length 2, but the line must end 1.5 away, at x = -1.5. Scaling the raw
        // direction by the distance would put the end at x = 0.
        Assert.False(Engine.Physics.Raycast(new Vector3(-3, 5, 0), Vector3.UnitX * 2f, 1.5f));
        host.Step();

        // Shapes are compared index by index, so the order counts too: colliders as they were
        // made, then springs, then rays. For a line, the position is its start and the extent its
        // end point, not a size.
        DebugShape[] expected =
        [
            new(DebugShapeKind.Sphere, new Vector3(0, 2, 0), new Vector3(0.5f), Quaternion.Identity, PhysicsSystem.SolidOutline),
            new(DebugShapeKind.Sphere, new Vector3(2, 2, 0), new Vector3(0.25f), Quaternion.Identity, PhysicsSystem.SolidOutline),
            // the centre is in the box's turned and scaled frame; its size is the scaled one
            new(DebugShapeKind.Box, new Vector3(5, 1, 0), new Vector3(4, 2, 6), Turned, PhysicsSystem.TriggerOutline),
            new(DebugShapeKind.Line, new Vector3(0, 2, 0), new Vector3(2, 2, 0), Quaternion.Identity, PhysicsSystem.SpringOutline),
            new(DebugShapeKind.Line, new Vector3(0, 5, 0), new Vector3(0, 2.5f, 0), Quaternion.Identity, PhysicsSystem.RayHitOutline),
            new(DebugShapeKind.Line, new Vector3(-3, 5, 0), new Vector3(-1.5f, 5, 0), Quaternion.Identity, PhysicsSystem.RayMissOutline),
        ];
        Assert.Equal(expected.Length, Shapes.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            AssertClose(expected[i], Shapes[i]);
        }

        // a ray is shown in the frame it was cast, not after
        host.Step();
        Assert.DoesNotContain(Shapes, s => s.Color == PhysicsSystem.RayHitOutline || s.Color == PhysicsSystem.RayMissOutline);
        Assert.Equal(4, Shapes.Count);
    }

    [Fact]
    public void Off_the_overlay_collects_nothing_and_rays_cast_while_it_was_off_never_show()
    {
        var (host, a, _) = Fixture();
        Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f);
        host.Step();
        // This ray would hit sphere a, so only the overlay being off keeps it out.
        Assert.False(RenderSystem.Current.Debug.IsOn);
        Assert.Empty(Shapes);

        PhysicsSystem.Current.DebugOverlay = true;
        host.Step();
        Assert.Equal(4, Shapes.Count);
        Assert.All(Shapes, s => Assert.NotEqual(PhysicsSystem.RayHitOutline, s.Color));

        // a collider switched off leaves the overlay with the rest
        a.SceneObject.GetComponent<SphereCollider>()!.Enabled = false;
        host.Step();
        // Only the sphere of a goes; its body and joint remain, so the spring line is still among
        // the three.
        Assert.Equal(3, Shapes.Count);

        PhysicsSystem.Current.DebugOverlay = false;
        // The list has to be empty as soon as the switch is off, with no step in between.
        Assert.Empty(Shapes);
        Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f);
        host.Step();
        Assert.Empty(Shapes);
    }

    [Fact]
    public void A_box_outline_is_its_twelve_edges_around_its_turned_corners()
    {
        var size = new Vector3(2, 4, 6);
        var box = new DebugShape(DebugShapeKind.Box, new Vector3(1, 2, 3), size, Turned, Color.White);
        var segments = new (Vector3 From, Vector3 To)[DebugShape.MaxSegments];

        // Outline fills the buffer from the start and returns how many segments it wrote. Entries
        // from n on are unset, hence the [..n] slices below.
        int n = box.Outline(segments);

        Assert.Equal(12, n);
        // every edge is a side of the box (a diagonal would be longer), four of each
        var lengths = segments[..n].Select(s => MathF.Round(Vector3.Distance(s.From, s.To), 3)).ToList();
        // Rounding lets the sorted lengths be compared exactly. The shortest diagonal, across a 2
        // by 4 face, would be about 4.47.
        Assert.Equal([2f, 2f, 2f, 2f, 4f, 4f, 4f, 4f, 6f, 6f, 6f, 6f], lengths.Order());
        // Twelve edges have 24 ends and three edges meet at each corner, so rounding and Distinct
        // must leave 8.
        var corners = segments[..n].SelectMany(s => new[] { s.From, s.To }).Select(Round).Distinct().ToList();
        Assert.Equal(8, corners.Count);
        var inverse = Quaternion.Inverse(Turned);
        // Taking off the centre and undoing the turn brings each corner to (±1, ±2, ±3), whose
        // absolute value is half the size.
        Assert.All(corners, c => Assert.Equal(size / 2, Round(Vector3.Abs(Vector3.Transform(c - box.Position, inverse)))));
    }

    [Fact]
    public void A_sphere_outline_is_three_closed_circles_on_its_surface()
    {
        var sphere = new DebugShape(DebugShapeKind.Sphere, new Vector3(1, 2, 3), new Vector3(1.5f), Quaternion.Identity, Color.White);
        var segments = new (Vector3 From, Vector3 To)[DebugShape.MaxSegments];

        int n = sphere.Outline(segments);

        Assert.Equal(3 * DebugShape.CircleSegments, n);
        Assert.All(segments[..n], s => Assert.Equal(1.5f, Vector3.Distance(s.From, sphere.Position), 4));
        var flatAxes = new List<int>();
        for (int circle = 0; circle < 3; circle++)
        {
            var ring = segments.AsSpan(circle * DebugShape.CircleSegments, DebugShape.CircleSegments);
            // Closing the ring is checked on rounded values, while neighbours inside it must share
            // exactly the same point.
            Assert.Equal(Round(ring[0].From), Round(ring[^1].To));
            for (int k = 1; k < ring.Length; k++)
            {
                Assert.Equal(ring[k - 1].To, ring[k].From);
            }

            // each circle lies in the plane across one axis
            var offsets = ring.ToArray().Select(s => s.From - sphere.Position).ToList();
            // An axis counts as flat when each offset in the ring is close to zero along it. One
            // different axis per circle gives 0, 1, 2 once sorted; two circles in the same plane
            // would repeat an axis.
            flatAxes.AddRange(Enumerable.Range(0, 3).Where(axis => offsets.TrueForAll(o => MathF.Abs(o[axis]) < 1e-5f)));
        }

        Assert.Equal([0, 1, 2], flatAxes.Order());
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    private static void AssertClose(DebugShape expected, DebugShape actual)
    {
        Assert.Equal(expected.Kind, actual.Kind);
        Assert.Equal(expected.Color, actual.Color);
        Assert.True(Vector3.Distance(expected.Position, actual.Position) < 1e-4f, expected + " != " + actual);
        Assert.True(Vector3.Distance(expected.Extent, actual.Extent) < 1e-4f, expected + " != " + actual);
        // q and -q are the same rotation, so the sign of the dot product is dropped. The limit
        // allows a difference of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(expected.Rotation, actual.Rotation)) > 0.9999f, expected + " != " + actual);
    }
}
