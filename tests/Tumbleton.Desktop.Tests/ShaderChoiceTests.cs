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
        Vector3[] normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.Normalize(new Vector3(0.01f, 1f, 0f))];
        Assert.True(GpuResources.FlatNormals([0, 1, 2, 1, 2, 3], normals));
        Assert.False(GpuResources.FlatNormals([0, 1, 2, 1, 2, 4], normals));
        Assert.False(GpuResources.FlatNormals([0, 1, 2, 1, 2, 5], normals));
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3, 255, 9, 9, 9, 255 }, true)]
    [InlineData(new byte[] { 1, 2, 3, 255, 9, 9, 9, 254 }, false)]
    [InlineData(new byte[] { 255, 255, 255, 0 }, false)]
    public void Only_a_texture_with_every_alpha_at_255_skips_blending(byte[] rgba, bool opaque)
    {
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

    [Theory]
    [MemberData(nameof(Variants))]
    public void Each_draw_takes_the_variant_its_picture_needs(string because, bool unlit, bool textured, bool flat, float farthest, int key)
    {
        var m = new Material(Color.White) { Unlit = unlit };
        if (because.Contains("rim", StringComparison.Ordinal))
        {
            m.RimColor = new Color(1f, 1f, 1f, 0.5f);
        }

        float fogStart = LitShader.FogStart(new Vector4(260f, 900f, 0f, 0f), 1f / 640f, 1f);

        Assert.True(key == LitShader.Key(m, textured, flat, farthest, fogStart), because);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(5, true)]
    [InlineData(9, true)]
    [InlineData(LitShader.FogPerVertex, true)]
    [InlineData(LitShader.FogPerVertex + 8, true)]
    [InlineData(2, false)]
    [InlineData(11, false)]
    [InlineData(12, false)]
    [InlineData(13, false)]
    [InlineData(LitShader.FogPerVertex + 2, false)]
    public void Only_untextured_variants_without_a_rim_draw_runs_as_instances(int key, bool instanceable)
    {
        // a texture or a rim is the material's own, set once per draw: a run across materials would lose it
        Assert.Equal(instanceable, LitShader.Instanceable(key));
        Assert.False(LitShader.Instanceable(key + LitShader.Instanced));
    }

    // fog from 260 on, allowed per vertex: only draws reaching into the fog take it, and a rim keeps the per-pixel eye vector
    public static TheoryData<string, bool, bool, float, int> FogPerVertexVariants() => new()
    {
        { "unlit in the fog", true, false, 1000f, LitShader.FogPerVertex },
        { "lit round mesh in the fog", false, false, 1000f, 8 + LitShader.FogPerVertex },
        { "unlit, nearer than the fog: no fog at all", true, false, 100f, 0 },
        { "a rim in the fog", false, true, 1000f, 13 },
    };

    [Theory]
    [MemberData(nameof(FogPerVertexVariants))]
    public void Fog_per_vertex_replaces_the_per_pixel_fog_only_where_there_is_fog_and_no_rim(string because, bool unlit, bool rim, float farthest, int key)
    {
        var m = new Material(Color.White) { Unlit = unlit };
        if (rim)
        {
            m.RimColor = new Color(1f, 1f, 1f, 0.5f);
        }

        float fogStart = LitShader.FogStart(new Vector4(260f, 900f, 0f, 0f), 1f / 640f, 1f);

        Assert.True(key == LitShader.Key(m, textured: false, flatNormals: false, farthest, fogStart, fogPerVertex: true), because);
    }

    // triangles seen from the origin: two corners and a third, the colour's spread from the fog's, and whether the
    // fog may be taken per vertex (fog from 260 to 900)
    public static TheoryData<string, Vector3, Vector3, Vector3, float, bool> FogTriangles() => new()
    {
        { "a sky cell far off, dark against a dark fog", new(-37, -44, 520), new(38, -44, 520), new(-37, 45, 520), 0.08f, true },
        { "the same cell against a bright fog", new(-37, -44, 520), new(38, -44, 520), new(-37, 45, 520), 1f, false },
        { "a small face across the fog's start", new(0, 0, 255), new(2, 0, 262), new(0, 2, 258), 1f, true },
        { "a whole wall in one face", new(-1200, -800, 520), new(1200, -800, 520), new(-1200, 800, 520), 0.08f, false },
        { "a face turned along the view", new(5, 0, 300), new(5, 0, 320), new(5, 3, 310), 1f, true },
    };

    [Theory]
    [MemberData(nameof(FogTriangles))]
    public void Fog_taken_per_vertex_only_where_it_lands_within_half_a_colour_step(string because, Vector3 a, Vector3 b, Vector3 c, float spread, bool fits)
    {
        const float start = 260f, scale = 1f / 640f;
        float edge = MathF.Max(Vector3.Distance(a, b), MathF.Max(Vector3.Distance(b, c), Vector3.Distance(c, a)));

        // the interpolated fog against the exact fog, over the triangle
        float fa = Fog(a.Length()), fb = Fog(b.Length()), fc = Fog(c.Length()), nearest = float.MaxValue, worst = 0f;
        const int steps = 60;
        for (int i = 0; i <= steps; i++)
        {
            for (int j = 0; i + j <= steps; j++)
            {
                float u = i / (float)steps, v = j / (float)steps, w = 1f - u - v;
                var p = a * w + b * u + c * v;
                nearest = MathF.Min(nearest, p.Length());
                float interpolated = Math.Clamp(fa * w + fb * u + fc * v, 0f, 1f);
                worst = MathF.Max(worst, MathF.Abs(interpolated - Math.Clamp(Fog(p.Length()), 0f, 1f)) * spread);
            }
        }

        bool accepted = LitShader.FogPerVertexFits(edge, nearest, scale, 1f, spread);

        Assert.True(fits == accepted, because);
        if (accepted)
        {
            Assert.True(worst <= 0.5f / 255f, because + ": off by " + worst * 255f + " of a step");
        }
        else
        {
            // a rejection the picture needs, not only the bound: the error reaches a visible share of a step
            Assert.True(worst > 0.1f / 255f, because + ": only " + worst * 255f + " of a step");
        }

        static float Fog(float distance) => (distance - start) * scale;
    }

    public static TheoryData<string, Matrix4x4> Placements() => new()
    {
        { "stretched and turned", Matrix4x4.CreateScale(3f, 0.5f, 2f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateRotationX(-0.4f) * Matrix4x4.CreateTranslation(5, 6, 7) },
        { "sheared by a turned child of a stretched parent", Matrix4x4.CreateRotationZ(0.6f) * Matrix4x4.CreateScale(4f, 1f, 1f) },
        { "mirrored", Matrix4x4.CreateScale(-2f, 1f, 1.5f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void No_line_grows_by_more_than_the_placements_stretch(string because, Matrix4x4 world)
    {
        float stretch = Frustum.Stretch(world), most = 0f;
        for (int i = 0; i < 2000; i++)
        {
            float theta = i * 2.39996f, z = 1f - 2f * (i + 0.5f) / 2000f, r = MathF.Sqrt(1f - z * z);
            most = MathF.Max(most, Vector3.TransformNormal(new Vector3(r * MathF.Cos(theta), r * MathF.Sin(theta), z), world).Length());
        }

        Assert.True(stretch >= most - 1e-4f, because + ": " + stretch + " < " + most);
        Assert.True(stretch <= most * 1.3f, because + ": " + stretch + " far above " + most);
    }

    [Fact]
    public void The_longest_edge_is_a_cells_diagonal_and_a_bad_index_makes_it_unbounded()
    {
        var plane = Mesh.CreatePlane(4);
        Assert.Equal(MathF.Sqrt(2f) / 4f, GpuResources.LongestEdge(plane.Triangles, plane.Vertices), 5);

        var box = Mesh.CreateBox();
        Assert.Equal(MathF.Sqrt(2f), GpuResources.LongestEdge(box.Triangles, box.Vertices), 5);
        Assert.Equal(float.PositiveInfinity, GpuResources.LongestEdge([0, 1, 99], box.Vertices));
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(260f, 900f, 0f)]
    public void Fog_that_is_off_or_clear_reaches_nothing(float start, float end, float alpha)
    {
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
            var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
            farthestCorner = MathF.Max(farthestCorner, Vector3.Distance(Vector3.Transform(corner, world), centre));
        }

        Assert.InRange(radius, farthestCorner - 1e-3f, farthestCorner * 1.8f);
    }
}
