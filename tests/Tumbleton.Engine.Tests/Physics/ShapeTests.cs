/*
 * Checks the geometry colliders report in world space, namely the closest point to a query and the
 * bounds, once the object's position, rotation and scale are applied. Nothing is stepped here: the
 * colliders are queried straight after they are set up.
 */
using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Engine.Tests.Physics;

public class ShapeTests
{
    [Theory]
    [InlineData(5f, 0f, 0f, 1.5f, 0f, 0f)]     // outside: on the surface towards the point
    [InlineData(0.2f, 0.1f, 0f, 0.2f, 0.1f, 0f)] // inside: the point itself
    public void Sphere_closest_point_uses_centre_and_scale(float px, float py, float pz, float ex, float ey, float ez)
    {
        var host = Scene3D.Host();
        var o = new SceneObject("s");
        o.Transform.LocalScale = new Vector3(1, 3, 1); // largest axis scales the radius: 0.5 * 3
        var s = o.AddComponent<SphereCollider>();
        s.Center = new Vector3(0, 0, 0);

        var p = s.ClosestPoint(new Vector3(px, py, pz));

        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), p) < 1e-4f, p.ToString());
    }

    [Fact]
    public void Box_closest_point_follows_rotation_scale_and_centre()
    {
        var host = Scene3D.Host();
        var o = new SceneObject("b");
        o.Transform.Position = new Vector3(10, 0, 0);
        o.Transform.Rotation = Mathx.Euler(0, 90, 0); // local +x points to world -z
        o.Transform.LocalScale = new Vector3(2, 1, 1);
        var b = o.AddComponent<BoxCollider>();
        b.Center = new Vector3(1, 0, 0); // world centre at (10, 0, -2)

        // The scaled box has half sizes (1, 0.5, 0.5), and the quarter turn swaps x and z. In the
        // world it spans y from -0.5 to 0.5 and z from -3 to -1, so a query at y 7 clamps to 0.5
        // and one at z -9 clamps to -3.
        Assert.True(Vector3.Distance(new Vector3(10, 0.5f, -2), b.ClosestPoint(new Vector3(10, 7, -2))) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(10, 0, -3), b.ClosestPoint(new Vector3(10, 0, -9))) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(10, 0, -2.5f), b.ClosestPoint(new Vector3(10, 0, -2.5f))) < 1e-5f); // inside
        Assert.True(Vector3.Distance(new Vector3(10, 0, -2), b.Bounds.Center) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0.5f, 1f), b.Bounds.Extents) < 1e-4f);
    }
}
