using System.Numerics;
using Tumbleton.Desktop.Rendering;

namespace Tumbleton.Desktop.Tests;

/// <summary>The window's draw order and view culling: nearer groups first, overlapping depths in the engine's order, nothing visible dropped.</summary>
public sealed class DrawOrderTests
{
    // each renderer as (front, back) of its depth along the view, in the engine's order; the expected drawing order
    public static TheoryData<string, float[], int[]> Orders() => new()
    {
        { "apart in depth: the nearer first", [10f, 12f, 0f, 2f], [1, 0] },
        { "overlapping depths keep the engine's order even when the later one is nearer", [3f, 8f, 0f, 5f], [0, 1] },
        { "a chain of overlaps is one group; a group behind it comes after", [10f, 20f, 40f, 41f, 0f, 11f, 19f, 30f], [0, 2, 3, 1] },
        { "a group in front of the chain comes first", [10f, 20f, 0f, 11f, 19f, 30f, -10f, -5f], [3, 0, 1, 2] },
        { "a gap too small for the depth buffer to tell keeps them together", [5f, 10f, 0f, 4.999f], [0, 1] },
        { "far behind in equal spans: nearest first, ties in the engine's order", [300f, 301f, 100f, 101f, 300f, 301f], [1, 0, 2] },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Opaque_renderers_draw_nearest_group_first(string because, float[] spans, int[] expected)
    {
        var items = new List<DrawList.Entry>();
        for (int i = 0; i < spans.Length / 2; i++)
        {
            items.Add(new DrawList.Entry(null!, default, Matrix4x4.Identity, spans[2 * i], spans[2 * i + 1], i));
        }

        DrawList.Regroup(items);

        Assert.True(expected.SequenceEqual(items.Select(e => e.Order)), because + ": drew " + string.Join(",", items.Select(e => e.Order)));
    }

    // a camera at the origin looking along +Z, 90 degrees vertically, square, from 1 to 100
    private static readonly Frustum View = new(Perspective(1f, 100f));

    public static TheoryData<string, Vector3, Vector3, bool> Boxes() => new()
    {
        { "ahead", new Vector3(0, 0, 10), new Vector3(1), true },
        { "behind the camera", new Vector3(0, 0, -10), new Vector3(1), false },
        { "beyond the far plane", new Vector3(0, 0, 120), new Vector3(1), false },
        { "wholly to the right", new Vector3(20, 0, 10), new Vector3(1), false },
        { "its centre outside, an edge inside", new Vector3(11.5f, 0, 10), new Vector3(2), true },
        { "wholly above", new Vector3(0, 20, 10), new Vector3(1), false },
        { "a wall across the near plane, far wider than the view", new Vector3(0, 0, 1.2f), new Vector3(500, 500, 0.5f), true },
        { "a wall just before the near plane", new Vector3(0, 0, 0.4f), new Vector3(500, 500, 0.5f), false },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Only_boxes_wholly_outside_the_view_are_dropped(string because, Vector3 centre, Vector3 halfSize, bool drawn)
    {
        Assert.True(View.Reaches(centre, Matrix4x4.Identity, halfSize) == drawn, because);
    }

    [Fact]
    public void A_rotated_and_scaled_box_is_judged_by_where_it_lands()
    {
        // a unit box stretched 30 along its own X, then turned a quarter about Y: it lies along Z, its centre behind the
        // camera and its end in the view
        var world = Matrix4x4.CreateScale(30f, 1f, 1f) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, -10);
        var centre = Vector3.Transform(Vector3.Zero, world);

        Assert.True(View.Reaches(centre, world, new Vector3(0.5f)));
        Assert.Equal(15f, Frustum.Reach(world, new Vector3(0.5f), Vector3.UnitZ), 3);
        Assert.Equal(0.5f, Frustum.Reach(world, new Vector3(0.5f), Vector3.UnitX), 3);
    }

    // left-handed, row vectors, clip depth -w to w: the engine camera's form
    private static Matrix4x4 Perspective(float near, float far) => new(
        1f, 0f, 0f, 0f,
        0f, 1f, 0f, 0f,
        0f, 0f, (far + near) / (far - near), 1f,
        0f, 0f, -2f * far * near / (far - near), 0f);
}
