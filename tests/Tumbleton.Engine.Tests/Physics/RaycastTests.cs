/*
 * Checks which collider a ray reports, and at what distance and normal, under trigger settings,
 * layer masks, length limits, rotation, scale and movement. Two of the tests share the scene from
 * Build, a trigger slab above solid ground; the others place their own boxes. The static
 * constructor has to name the layers first, because Build and the masks look them up by name.
 */
using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Engine.Tests.Physics;

// the engine's Physics type, not this folder's namespace
using Physics = Tumbleton.Engine.Physics;

public class RaycastTests
{
    // the layers these tests name, as a game would define its own
    static RaycastTests()
    {
        Layers.Define(8, "Ground");
        Layers.Define(9, "Player");
    }

    // a solid ground (top at y = 0, layer "Ground") under a trigger slab (y 2..3, layer "Water")
    private static (BoxCollider Ground, BoxCollider Slab) Build()
    {
        var ground = Scene3D.Box(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), name: "ground", layer: Layers.NameToLayer("Ground"));
        var slab = Scene3D.Box(new Vector3(0, 2.5f, 0), new Vector3(10, 1, 10), trigger: true, name: "slab", layer: Layers.NameToLayer("Water"));
        return (ground, slab);
    }

    [Theory]
    [InlineData(QueryTriggerInteraction.Collide, "slab", 2f)]
    [InlineData(QueryTriggerInteraction.Ignore, "ground", 5f)]
    [InlineData(QueryTriggerInteraction.UseGlobal, "slab", 2f)]
    public void Downward_ray_counts_triggers_only_when_asked(QueryTriggerInteraction triggers, string expected, float distance)
    {
        var host = Scene3D.Host();
        Build();

        // The direction is 3 long on purpose: the expected distances 2 and 5 are in world units,
        // from y = 5 down to the slab's top at 3 or the ground's at 0, not multiples of that
        // vector.
        bool hit = Physics.Raycast(new Vector3(1, 5, 1), new Vector3(0, -3, 0), out var info, 10f, Physics.AllLayers, triggers);

        Assert.True(hit);
        Assert.Equal(expected, info.Collider!.Name);
        Assert.Equal(distance, info.Distance, 3);
        Assert.Equal(new Vector3(1, 5 - distance, 1), info.Point);
        Assert.Equal(1f, info.Normal.Y, 3);
    }

    [Theory]
    [InlineData("Ground", 4.9f, false)]  // too short
    [InlineData("Ground", 5.1f, true)]
    [InlineData("Player", 50f, false)]   // no collider on that layer
    [InlineData("Water", 50f, true)]
    public void Mask_and_length_limit_the_ray(string layer, float length, bool expected)
    {
        var host = Scene3D.Host();
        Build();
        // The ground is exactly 5 below the start, so 4.9 misses and 5.1 hits. The "Ground" ray
        // also crosses the slab, which the mask must filter out even though triggers are allowed.
        int mask = LayerMask.GetMask(layer);

        Assert.Equal(expected, Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, length, mask, QueryTriggerInteraction.Collide));
    }

    [Fact]
    public void Sideways_ray_hits_rotated_scaled_box_and_skips_the_collider_it_starts_in()
    {
        var host = Scene3D.Host();
        var wall = Scene3D.Box(new Vector3(10, 0, 0), Vector3.One, name: "wall");
        wall.Transform.LocalScale = new Vector3(2, 4, 4);             // 2 wide along x before the turn
        wall.Transform.Rotation = Mathx.Euler(0, 90, 0);           // now 4 wide along x: face at x = 8
        var start = Scene3D.Box(Vector3.Zero, Vector3.One, name: "start");
        host.Run(1);

        // The ray starts at the centre of the start box, which must not count as a hit. Reaching
        // the wall at 8 shows that scale and turn both apply: 10 - 4 / 2, where an unturned wall
        // would give 9.
        Assert.True(Physics.Raycast(Vector3.Zero, new Vector3(5, 0, 0), out var hit));
        Assert.Same(wall, hit.Collider);
        Assert.Equal(8f, hit.Distance, 3);
        Assert.Equal(-1f, hit.Normal.X, 3);
        // The overlap query does report the start box, which proves that it was present and that
        // the ray skipped it.
        Assert.Same(start, Physics.OverlapSphere(new Vector3(0, 0, 0), 0.1f).Single());
    }

    [Fact]
    public void Moved_collider_is_found_at_its_new_place_after_a_step()
    {
        var host = Scene3D.Host();
        var box = Scene3D.Box(new Vector3(0, 0, 0), Vector3.One);
        host.Run(1);
        box.Transform.Position = new Vector3(0, 0, 10);
        host.Run(1);

        // The old place must be empty as well; a stale entry would still answer here.
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f));
        Assert.True(Physics.Raycast(new Vector3(0, 5, 10), -Vector3.UnitY, out var hit, 10f));
        // The unit box's top is at y = 0.5, so the ray from y = 5 travels 4.5.
        Assert.Equal(4.5f, hit.Distance, 3);
    }
}
