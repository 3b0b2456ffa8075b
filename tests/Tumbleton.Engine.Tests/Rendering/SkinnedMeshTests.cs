/*
 * Checks skinning on a one-triangle mesh with two bones: bind poses are recorded, one bone and the
 * root are moved, and the baked vertices are compared with hand-worked positions.
 */
using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Engine.Tests.Rendering;

public class SkinnedMeshTests
{
    [Fact]
    public void Vertices_follow_their_bones_by_weight()
    {
        _ = new HeadlessHost();
        var root = new SceneObject("Jelly");
        var left = root.CreateChild("Left", new Vector3(-1, 0, 0));
        var right = root.CreateChild("Right", new Vector3(1, 0, 0));
        var skin = root.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = new Mesh
        {
            Vertices = [new(-1, 0, 0), new(1, 0, 0), new(0, 1, 0)],
            Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            UVs = [default, default, default],
            Triangles = [0, 1, 2],
        };
        skin.Bones = [left.Transform, right.Transform];
        // The third vertex is shared half and half: the left bone leaves it at (0, 1, 0), the
        // right lifts it to (0, 3, 0), so it bakes to (0, 2, 0).
        skin.BoneWeights = [new(0, 1), new(1, 1), new(0, 0.5f, 1, 0.5f)];
        // Must come before the bones move, because skinning measures movement from this pose.
        skin.RecordBindPoses();

        right.Transform.LocalPosition += new Vector3(0, 2, 0);
        root.Transform.Position = new Vector3(10, 0, 0);
        var baked = new Mesh();
        skin.BakeMesh(baked);

        // local to the renderer, so moving the whole jelly moves nothing
        Assert.Equal(new Vector3(-1, 0, 0), baked.Vertices[0]);
        Assert.Equal(new Vector3(1, 2, 0), baked.Vertices[1]);
        Assert.Equal(new Vector3(0, 2, 0), baked.Vertices[2]);
        Assert.Equal(3, baked.Triangles.Length);
    }
}
