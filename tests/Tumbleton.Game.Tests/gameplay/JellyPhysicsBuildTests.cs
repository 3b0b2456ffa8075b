/*
 * Builds jelly bodies from hand-placed control points and checks the physics parts that result,
 * without running a frame. BuildSoftBody gives each child of the armature a body and joins near
 * pairs by springs; it returns the spring count, which is compared with the joints actually found.
 * A second test lays out a ball of points and binds a skin to them, so that moving a point moves
 * the baked mesh.
 */
using Tumbleton.Game.Tests.Support;
using System.Numerics;
using Tumbleton.Engine;
using Tumbleton.Gameplay;

namespace Tumbleton.Game.Tests.gameplay;

public sealed class JellyPhysicsBuildTests : IDisposable
{
    private readonly GameWorld stage = new(1f / 60f, 7);

    public void Dispose() => stage.Dispose();

    /// <summary>
    /// Points lie on the x axis, so the distance between points i and j is |i - j| times spacing.
    /// </summary>
    private static JellyPhysics Template(int points, float spacing)
    {
        var root = SceneObject.CreateTemplate("Character");
        var jelly = new SceneObject("Jelly", root.Transform).AddComponent<JellyPhysics>();
        jelly.armature = new SceneObject("Armature", root.Transform);
        for (int i = 0; i < points; i++)
        {
            jelly.armature.CreateChild("P" + i, new Vector3(i * spacing, 0, 0));
        }

        return jelly;
    }

    /// <summary>
    /// A distance equal to the long radius still counts: five points 1 apart with radius 2 give 4
    /// pairs at 1 and 3 at 2, so 7 springs.
    /// </summary>
    [Theory]
    [InlineData(5, 1f, 1f, 2f, 7)] // neighbours (short) and next-but-one (long): 4 + 3
    [InlineData(5, 1f, 1f, 1f, 4)] // no long springs
    [InlineData(5, 1f, 0.5f, 0.9f, 0)] // points too far apart for any spring
    [InlineData(4, 10f, 17f, 32f, 6)] // the defaults, in armature units: 3 short + 3 long
    [InlineData(4, 12f, 17f, 32f, 5)] // 36 apart is beyond the long radius
    public void Springs_join_the_pairs_within_the_long_radius(int points, float spacing, float shortRad, float longRad, int springs)
    {
        var jelly = Template(points, spacing);
        jelly.shortSpringRad = shortRad;
        jelly.longSpringRad = longRad;
        jelly.spring = 42f;
        jelly.damper = 0.5f;
        jelly.mass = 0.3f;
        jelly.controlPointSphereRad = 0.05f;
        jelly.enablePreProcessing = false;

        Assert.Equal(springs, jelly.BuildSoftBody());
        Assert.Equal(springs, jelly.BuildSoftBody()); // building again replaces, it does not add
        var joints = jelly.armature!.GetComponentsInChildren<SpringJoint>(true);
        // The joints are counted after two builds, so leftovers of the first would double the
        // number.
        Assert.Equal(springs, joints.Length);
        Assert.All(joints, j => Assert.Equal((42f, 0.5f, false), (j.Spring, j.Damper, j.EnablePreprocessing)));
        Assert.All(jelly.armature.GetComponentsInChildren<Rigidbody>(true), b => Assert.Equal(0.3f, b.Mass));
        Assert.All(jelly.armature.GetComponentsInChildren<SphereCollider>(true), s => Assert.Equal(0.05f, s.Radius));
        Assert.Equal(points, jelly.armature.GetComponentsInChildren<Rigidbody>(true).Length);
    }

    [Fact]
    public void A_ball_layout_ends_with_its_centre_and_a_bound_skin_follows_the_points()
    {
        var root = SceneObject.CreateTemplate("Character");
        var jelly = new SceneObject("Jelly", root.Transform).AddComponent<JellyPhysics>();
        var skin = new SceneObject("Mesh", root.Transform).AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = Mesh.CreateSphere();
        jelly.armature = new SceneObject("Armature", root.Transform);
        JellyPhysics.AddBallControlPoints(jelly.armature, 0.5f, rings: 2, segments: 6);
        var points = jelly.armature.Transform.Children;
        // Two rings of six points, two poles and the centre: 12 + 2 + 1 = 15.
        Assert.Equal(15, points.Count);
        Assert.Equal(Vector3.Zero, points[^1].LocalPosition);
        Assert.All(points.Take(14), p => Assert.Equal(0.5f, p.LocalPosition.Length(), 4));

        jelly.BindSkin(skin);
        Assert.All(skin.BoneWeights, w => Assert.Equal(1f, w.Weight0 + w.Weight1 + w.Weight2 + w.Weight3, 4));

        // the top vertex sits on the top point: lifting that point lifts the vertex by as much
        var baked = new Mesh();
        // The first bake finds the vertex by its rest position; the index stays valid after the
        // point moves.
        skin.BakeMesh(baked);
        int top = Array.FindIndex(baked.Vertices, v => Vector3.Distance(v, new Vector3(0, 0.5f, 0)) < 1e-4f);
        Assert.True(top >= 0);
        points[0].LocalPosition += new Vector3(0, 0.3f, 0);
        skin.BakeMesh(baked);
        // 0.5 + 0.3 = 0.8 requires full weight on the top point; a weight of one half would give
        // 0.65.
        Assert.Equal(0.8f, baked.Vertices[top].Y, 4);
    }
}
