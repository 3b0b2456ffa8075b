/*
 * Checks which graphic a screen point hits when several overlap. Each test first confirms the
 * expected hit, then changes one thing, steps the host so the change takes effect, and asks again
 * at chosen points.
 */
using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Engine.Tests.UI;

public class HitTestTests
{
    private static readonly Vector2 Centre = new(0.5f);
    private static readonly Vector2 ScreenCentre = new(640, 360);

    [Theory]
    [InlineData("hidden object")]
    [InlineData("hidden parent")]
    [InlineData("disabled graphic")]
    [InlineData("not a raycast target")]
    public void An_element_in_front_that_is_not_shown_or_not_a_target_lets_the_hit_through(string how)
    {
        using var ui = new UIFixture();
        var back = ui.Image("Back", null, Centre, Centre, Vector2.Zero, new Vector2(300, 300));
        var group = new SceneObject("Group", ui.Canvas.Transform);
        group.AddComponent<RectTransform>().Stretch();
        var front = ui.Image("Front", group.Transform, Centre, Centre, Vector2.Zero, new Vector2(300, 300));
        ui.Host.Step();
        // Proves that the front image does block the back one, so a later hit on the back one is
        // due to the change.
        Assert.Same(front, UISystem.Current.Raycast(ScreenCentre));

        switch (how)
        {
            case "hidden object": front.SceneObject.SetActive(false); break;
            case "hidden parent": group.SetActive(false); break;
            case "disabled graphic": front.Enabled = false; break;
            default: front.RaycastTarget = false; break;
        }

        ui.Host.Step();
        Assert.Same(back, UISystem.Current.Raycast(ScreenCentre));
        // The images span x 490 to 790 and y 210 to 510, so this point misses both.
        Assert.Null(UISystem.Current.Raycast(new Vector2(100, 100)));
    }

    [Fact]
    public void A_higher_canvas_is_hit_first_and_a_turned_element_is_hit_by_its_shape()
    {
        using var ui = new UIFixture();
        var low = ui.Image("Low", null, Centre, Centre, Vector2.Zero, new Vector2(400, 40));
        var top = Canvas.Create("Top", new Vector2(1280, 720));
        // Puts the popup's canvas above the fixture's, whose order is left as created.
        top.SortOrder = 1;
        var popup = new SceneObject("Popup", top.Transform).AddComponent<Image>();
        popup.RectTransform.Set(Centre, Centre, Vector2.Zero, new Vector2(50, 50));
        ui.Host.Step();
        Assert.Same(popup, UISystem.Current.Raycast(ScreenCentre));
        // The popup only reaches x = 665 while the low bar runs from 440 to 840, so x = 790 hits
        // the bar.
        Assert.Same(low, UISystem.Current.Raycast(ScreenCentre + new Vector2(150, 0)));

        low.Transform.LocalRotation = Mathx.Euler(0, 0, 90);
        ui.Host.Step();
        Assert.Null(UISystem.Current.Raycast(ScreenCentre + new Vector2(150, 0)));
        // After the quarter turn the bar covers x 620 to 660 and y 160 to 560. A test against its
        // unturned rectangle would get both of these points wrong.
        Assert.Same(low, UISystem.Current.Raycast(ScreenCentre + new Vector2(0, 150)));
    }
}
