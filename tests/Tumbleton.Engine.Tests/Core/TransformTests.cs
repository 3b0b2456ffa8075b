/*
 * Checks that Euler angles read from a rotation rebuild that rotation, and that a reparenting
 * which keeps the world position has settled before enable callbacks run. Rotations are compared
 * by the angle DegreesBetween gives, since different angle triples can describe one rotation.
 * PlacementProbe stores the position seen at the moment of enabling, for the last test to compare.
 */
using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Engine.Tests.Core;

public class TransformTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(-45f, 200f, 300f)]
    [InlineData(89.9f, 30f, 10f)]
    [InlineData(90f, 30f, 0f)]
    [InlineData(90f, 0f, 45f)]
    [InlineData(-90f, 30f, 10f)]
    [InlineData(270f, 40f, 0f)]
    public void Euler_angles_read_back_from_a_rotation_make_the_same_rotation(float x, float y, float z)
    {
        var q = Mathx.Euler(x, y, z);
        var back = Transform.ToEuler(q);
        // Only the rebuilt rotation has to match, not the triple: an input of -45 cannot come back
        // as it was, because the next check wants 0 to 360.
        Assert.True(DegreesBetween(q, Mathx.Euler(back)) < 0.01f, $"({x}, {y}, {z}) read back as {back}");
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 360f));
    }

    [Fact]
    public void Turning_a_camera_that_looks_straight_down_keeps_it_looking_down()
    {
        var host = new HeadlessHost();
        var cam = new SceneObject("cam").Transform;
        cam.LocalEulerAngles = new Vector3(90f, 30f, 0f);
        var e = cam.LocalEulerAngles;
        cam.LocalEulerAngles = e with { Y = e.Y + 10f };
        Assert.True(DegreesBetween(Mathx.Euler(90f, 40f, 0f), cam.LocalRotation) < 0.01f, "read " + e);
    }

    [Fact]
    public void Enable_callbacks_of_a_reparented_object_see_its_kept_world_placement()
    {
        var host = new HeadlessHost();
        var shelf = new SceneObject("shelf");
        // The inactive parent holds back the probe's OnEnable until the item moves under an active
        // one.
        shelf.SetActive(false);
        var item = new SceneObject("item", shelf.Transform);
        item.Transform.Position = new Vector3(1, 2, 3);
        var probe = item.AddComponent<PlacementProbe>();
        var world = new SceneObject("world");
        world.Transform.Position = new Vector3(10, 0, 0);
        world.Transform.LocalRotation = Mathx.Euler(0, 90, 0);
        world.Transform.LocalScale = new Vector3(2, 2, 2);

        // The new parent is shifted, turned and doubled in size, so keeping (1, 2, 3) needs new
        // local values, and they must be in place before OnEnable reads Position.
        item.Transform.SetParent(world.Transform, worldPositionStays: true);

        Assert.True(probe.Enabled && probe.Seen is not null);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), item.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), probe.Seen!.Value) < 1e-4f, "seen at " + probe.Seen);
    }

    private static float DegreesBetween(Quaternion a, Quaternion b)
    {
        // the angle of the rotation from a to b; atan2 stays precise for tiny angles where acos does not
        var d = Quaternion.Normalize(Quaternion.Inverse(a) * b);
        float sin = new Vector3(d.X, d.Y, d.Z).Length();
        // A quaternion and its negative are the same rotation; Abs folds both to the shorter
        // angle, 0 to 180. The vector length is the sine of half the angle, hence the doubling.
        return 2f * MathF.Atan2(sin, MathF.Abs(d.W)) * Mathx.Rad2Deg;
    }

    private sealed class PlacementProbe : Behaviour
    {
        public Vector3? Seen;

        protected override void OnEnable() => Seen = Transform.Position;
    }
}
