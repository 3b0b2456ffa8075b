/*
 * Checks that draw order walks the canvas tree depth first, parents before children, and leaves
 * out inactive objects. Raycast is expected to return the last drawn graphic under the point, so
 * each order is checked together with its hit.
 */
using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Engine.Tests.UI;

public class DrawOrderTests
{
    [Fact]
    public void Elements_draw_depth_first_in_child_order_and_follow_a_sibling_move()
    {
        using var ui = new UIFixture();
        // Anchors from zero to one with no size delta fill the parent, so the images all overlap
        // at the screen centre.
        var a = ui.Image("A", null, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var a1 = ui.Image("A1", a.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var a1x = new SceneObject("A1x", a1.Transform).AddComponent<Text>();
        var b = ui.Image("B", null, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var hidden = ui.Image("Hidden", null, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        hidden.SceneObject.SetActive(false);
        ui.Host.Step();

        Assert.Equal(new Graphic[] { a, a1, a1x, b }, UISystem.Current.DrawOrder);
        Assert.Same(b, UISystem.Current.Raycast(new Vector2(640, 360)));

        // As first sibling, B is drawn beneath A's whole subtree, which leaves A1x on top.
        b.Transform.SetSiblingIndex(0);
        ui.Host.Step();
        Assert.Equal(new Graphic[] { b, a, a1, a1x }, UISystem.Current.DrawOrder);
        Assert.Same(a1x, UISystem.Current.Raycast(new Vector2(640, 360)));
    }
}
