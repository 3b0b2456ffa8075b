/*
 * Checks where anchored elements end up on screen, across window sizes, canvas scales and nested,
 * rotated parents. Each test builds a canvas designed for 1280x720, steps the host to run the
 * layout, and compares the result with rectangles or scales worked out by hand. Anchors and
 * positions count upwards from the bottom left, while screen rectangles count downwards from the
 * top left.
 */
using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Engine.Tests.UI;

public class LayoutTests
{
    private static readonly Vector2 Centre = new(0.5f);

    /// <summary>
    /// Worked example for the top right corner: the anchor (1280, 720) plus (-60, -35) puts the
    /// centre at (1220, 685), so a 100x50 box starts at x = 1170 and its top edge is at 710, which
    /// is 10 below the top of the screen.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Rect, Rect> Cases => new()
    {
        // name, anchorMin, anchorMax, anchoredPosition, sizeDelta, screen rect at 1280x720, at 1920x1080 (scale 1.5)
        { "centred fixed size", Centre, Centre, Vector2.Zero, new(200, 100), new(540, 310, 200, 100), new(810, 465, 300, 150) },
        { "stretched with 20 inset", Vector2.Zero, Vector2.One, Vector2.Zero, new(-40, -40), new(20, 20, 1240, 680), new(30, 30, 1860, 1020) },
        { "top right corner, 10 in", Vector2.One, Vector2.One, new(-60, -35), new(100, 50), new(1170, 10, 100, 50), new(1755, 15, 150, 75) },
        { "bottom strip", Vector2.Zero, new(1, 0), new(0, 40), new(0, 80), new(0, 640, 1280, 80), new(0, 960, 1920, 120) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchored_elements_follow_a_window_resize(string name, Vector2 min, Vector2 max, Vector2 pos, Vector2 size, Rect at720, Rect at1080)
    {
        using var ui = new UIFixture();
        var img = ui.Image(name, null, min, max, pos, size);

        ui.Host.Step();
        AssertRect(at720, img.RectTransform.ScreenRect);

        // The same element is kept, so the next step has to lay it out again for the new size.
        UIFixture.Resize(1920, 1080);
        ui.Host.Step();
        AssertRect(at1080, img.RectTransform.ScreenRect);
    }

    [Theory]
    [InlineData(0f, 1080, 1920, 1080f / 1280)]
    [InlineData(1f, 1080, 1920, 1920f / 720)]
    [InlineData(0.5f, 1920, 1080, 1.5f)]
    [InlineData(0.5f, 640, 720, 0.7071068f)]
    public void The_scale_matches_width_height_or_a_log_blend(float match, int w, int h, float expected)
    {
        using var ui = new UIFixture(w, h, match);

        ui.Host.Step();

        // For 640x720 the ratios are 0.5 in width and 1 in height. Blending their logarithms
        // evenly gives the square root of 0.5, about 0.7071, where a plain average would give
        // 0.75.
        Assert.Equal(expected, ui.Canvas.CurrentScale, 4);
        Assert.Equal(w / expected, ui.Canvas.Size.X, 2);
    }

    [Fact]
    public void A_child_is_laid_out_in_its_parent_and_turns_with_it()
    {
        using var ui = new UIFixture();
        var panel = ui.Image("Panel", null, Centre, Centre, Vector2.Zero, new Vector2(400, 200));
        // The panel's right edge is at x = 840, so the child's centre is at 790 and its left edge
        // at 740.
        var child = ui.Image("Child", panel.Transform, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-50, 0), new Vector2(100, 100));

        ui.Host.Step();
        AssertRect(new Rect(740, 310, 100, 100), child.RectTransform.ScreenRect);

        // a quarter turn counter-clockwise about the panel's centre puts the right edge on top
        panel.Transform.LocalRotation = Mathx.Euler(0, 0, 90);
        ui.Host.Step();
        // The child's centre was 150 right of the panel's centre and is now 150 above it, at (640,
        // 210).
        AssertRect(new Rect(590, 160, 100, 100), child.RectTransform.ScreenRect);
    }

    /// <summary>
    /// Allows a hundredth of a pixel per component, because scaling and rotation leave small float
    /// errors.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            "expected " + expected + ", got " + actual);
    }
}
