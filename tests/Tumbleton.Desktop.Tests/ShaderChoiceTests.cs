/*
 * Checks the decisions that let a draw use a cheaper shader: whether a mesh is flat, whether a
 * texture is opaque, where fog begins, and which variant key follows from these. The key is then
 * tested for whether it allows instanced drawing. The last test checks the bounding radius of a
 * transformed box against its real corners. The tests call these functions directly and compare
 * plain values, without drawing a picture.
 */
using System.Numerics;
using Tumbleton.Desktop.Rendering;
using Tumbleton.Engine;

namespace Tumbleton.Desktop.Tests;

/// <summary>Which cheaper drawing a mesh may take without a pixel changing: light per vertex, no fog, no blending.</summary>
public sealed class ShaderChoiceTests
{
    [Fact]
    public void The_engines_box_is_flat_and_its_sphere_and_cylinder_are_not()
    {
        var box = Mesh.CreateBox();
        Assert.True(GpuResources.FlatNormals(box.Triangles, box.Normals));

        var sphere = Mesh.CreateSphere(10, 14);
        Assert.False(GpuResources.FlatNormals(sphere.Triangles, sphere.Normals));

        var cylinder = Mesh.CreateCylinder(20);
        Assert.False(GpuResources.FlatNormals(cylinder.Triangles, cylinder.Normals));
    }

    [Fact]
    public void One_bent_triangle_or_an_index_past_the_normals_makes_a_mesh_not_flat()
    {
        // Four normals agree and the fifth leans by 0.01, about half a degree, so even a slight
        // bend must count as not flat.
        Vector3[] normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.Normalize(new Vector3(0.01f, 1f, 0f))];
        Assert.True(GpuResources.FlatNormals([0, 1, 2, 1, 2, 3], normals));
        Assert.False(GpuResources.FlatNormals([0, 1, 2, 1, 2, 4], normals));
        // Five normals make 4 the last valid index; index 5 must give false instead of an
        // exception.
        Assert.False(GpuResources.FlatNormals([0, 1, 2, 1, 2, 5], normals));
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3, 255, 9, 9, 9, 255 }, true)]
    [InlineData(new byte[] { 1, 2, 3, 255, 9, 9, 9, 254 }, false)]
    [InlineData(new byte[] { 255, 255, 255, 0 }, false)]
    public void Only_a_texture_with_every_alpha_at_255_skips_blending(byte[] rgba, bool opaque)
    {
        // Alpha is every fourth byte, at indices 3, 7 and so on. A single 254 is enough to need
        // blending.
        Assert.Equal(opaque, GpuResources.AllOpaque(rgba));
    }

    // fog from 260 on: a draw wholly nearer keeps the cheaper variant (the odd keys have the fog)
    public static TheoryData<string, bool, bool, bool, float, int> Variants() => new()
    {
        { "unlit, near", true, false, false, 100f, 0 },
        { "unlit, reaching into the fog", true, false, false, 300f, 1 },
        { "lit flat box: light per vertex", false, false, true, 100f, 4 },
        { "lit round mesh: light per pixel", false, false, false, 100f, 8 },
        { "lit textured round mesh in the fog", false, true, false, 1000f, 11 },
        { "a rim needs the eye vector whatever the mesh", false, false, true, 100f, 12 },
    };

    /// <summary>
    /// The expected keys are sums: 1 for fog, 2 for a texture, 4 for light per vertex, 8 for light
    /// per pixel and 12 with a rim. The textured round mesh in the fog is thus 8 + 2 + 1 = 11.
    /// </summary>
    [Theory]
    [MemberData(nameof(Variants))]
    public void Each_draw_takes_the_variant_its_picture_needs(string because, bool unlit, bool textured, bool flat, float farthest, int key)
    {
        var m = new Material(Color.White) { Unlit = unlit };
        // The case's name switches the rim on, so renaming that row without the word "rim" would
        // change what it tests.
        if (because.Contains("rim", StringComparison.Ordinal))
        {
            m.RimColor = new Color(1f, 1f, 1f, 0.5f);
        }

        // The scale is one over the fog's depth, 900 - 260 = 640. At full fog alpha the start is
        // 260, so a farthest distance of 100 stays clear and 300 does not.
        float fogStart = LitShader.FogStart(new Vector4(260f, 900f, 0f, 0f), 1f / 640f, 1f);

        Assert.True(key == LitShader.Key(m, textured, flat, farthest, fogStart), because);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(5, true)]
    [InlineData(9, true)]
    [InlineData(2, false)]
    [InlineData(11, false)]
    [InlineData(12, false)]
    [InlineData(13, false)]
    public void Only_untextured_variants_without_a_rim_draw_runs_as_instances(int key, bool instanceable)
    {
        // a texture or a rim is the material's own, set once per draw: a run across materials would lose it
        Assert.Equal(instanceable, LitShader.Instanceable(key));
        // A key that already has the instanced mark must be refused, whatever its base key allows.
        Assert.False(LitShader.Instanceable(key + LitShader.Instanced));
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(260f, 900f, 0f)]
    public void Fog_that_is_off_or_clear_reaches_nothing(float start, float end, float alpha)
    {
        // Equal start and end give a scale of 0 here, which avoids a division by zero. The second
        // row has a real range but zero alpha; both must put the start at infinity, beyond any
        // draw.
        float scale = end > start ? 1f / (end - start) : 0f;
        Assert.Equal(float.PositiveInfinity, LitShader.FogStart(new Vector4(start, end, 0f, 0f), scale, alpha));
    }

    [Fact]
    public void The_farthest_corner_of_a_turned_stretched_box_lies_within_its_radius()
    {
        var world = Matrix4x4.CreateScale(30f, 2f, 5f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateRotationX(0.3f) * Matrix4x4.CreateTranslation(4f, -2f, 50f);
        var half = new Vector3(0.5f);
        var centre = Vector3.Transform(Vector3.Zero, world);
        float radius = Frustum.Radius(world, half);
        float farthestCorner = 0f;
        for (int i = 0; i < 8; i++)
        {
            // The three bits of i pick the signs of x, y and z: i = 5 gives (0.5, -0.5, 0.5).
            var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
            farthestCorner = MathF.Max(farthestCorner, Vector3.Distance(Vector3.Transform(corner, world), centre));
        }

        // The half sides are 15, 1 and 2.5, so the farthest corner is about 15.24 away; turning
        // and moving do not change that. A smaller radius would leave a corner outside, while a
        // larger one is only wasteful and is allowed up to 1.8 times.
        Assert.InRange(radius, farthestCorner - 1e-3f, farthestCorner * 1.8f);
    }
}
