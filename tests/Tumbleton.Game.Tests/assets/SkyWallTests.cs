using System.Numerics;
using Tumbleton.Assets;
using Tumbleton.Engine;

namespace Tumbleton.Game.Tests.assets;

/// <summary>The backgrounds' sky wall: split into cells, it must still show the camera one whole face where the old wall's face was.</summary>
public sealed class SkyWallTests
{
    public SkyWallTests() => _ = new HeadlessHost();

    public static TheoryData<string> Maps() => new() { "city", "galaxy" };

    [Theory]
    [MemberData(nameof(Maps))]
    public void The_sky_wall_faces_the_camera_and_covers_its_rectangle_without_gaps(string map)
    {
        var root = map == "city" ? Backdrops.City("#2A1748", "#3B2466", "#5A3A8A", "#FFD060", 3) : Backdrops.Galaxy(5);
        var sky = Assert.Single(root.GetComponentsInChildren<MeshRenderer>(true), r => r.SceneObject.Name == "Sky");
        var mesh = sky.Mesh!;
        var world = sky.Transform.LocalToWorld;
        var corners = mesh.Vertices.Select(v => Vector3.Transform(v, world)).ToArray();

        // the camera looks along +Z: front faces turn clockwise seen from it, their cross product pointing back at it
        double area = 0;
        for (int i = 0; i < mesh.Triangles.Length; i += 3)
        {
            var (a, b, c) = (corners[mesh.Triangles[i]], corners[mesh.Triangles[i + 1]], corners[mesh.Triangles[i + 2]]);
            var n = Vector3.Cross(b - a, c - a);
            Assert.True(n.Z < 0f && MathF.Abs(n.X) + MathF.Abs(n.Y) < 1e-3f * -n.Z, "triangle " + i / 3 + " faces " + n);
            area += -n.Z / 2f;
        }

        Assert.All(corners, p => Assert.Equal(419.5f, p.Z, 3));
        Assert.Equal(-1200f, corners.Min(p => p.X), 3);
        Assert.Equal(1200f, corners.Max(p => p.X), 3);
        Assert.Equal(1600f, corners.Max(p => p.Y) - corners.Min(p => p.Y), 3);
        Assert.Equal(2400.0 * 1600.0, area, 2400.0 * 1600.0 * 1e-5);
    }
}
