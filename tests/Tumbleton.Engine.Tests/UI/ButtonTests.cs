/*
 * Drives buttons through simulated pointer input and checks which click handlers run. Input is
 * written to Input.Next and takes effect when the host steps, so a click needs one step with the
 * pointer down and another with it up. UIFixture.Tap does both; the tint test does it by hand in
 * order to look at the button in between. The handlers append to a list or bump a counter, which
 * shows both how often and in what order they ran.
 */
using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Engine.Tests.UI;

public class ButtonTests
{
    private static readonly Vector2 Centre = new(0.5f);
    private static readonly Vector2 ScreenCentre = new(640, 360);

    private static (Button Button, List<string> Calls) MakeButton(UIFixture ui)
    {
        var img = ui.Image("Play", null, Centre, Centre, Vector2.Zero, new Vector2(200, 80));
        var label = new SceneObject("Label", img.Transform).AddComponent<Text>();
        // The label covers the whole button, so a tap at the centre lands on the text and the
        // click has to find its way to the Button on the parent.
        label.RectTransform.Stretch();
        var button = img.SceneObject.AddComponent<Button>();
        var calls = new List<string>();
        button.OnClick.AddListener(() => calls.Add("first"));
        button.OnClick.AddListener(() => calls.Add("second"));
        return (button, calls);
    }

    [Fact]
    public void A_tap_on_the_button_or_its_label_calls_every_handler_once_in_order()
    {
        using var ui = new UIFixture();
        var (_, calls) = MakeButton(ui);

        ui.Tap(ScreenCentre);

        Assert.Equal(["first", "second"], calls);
    }

    [Theory]
    [InlineData("not interactable")]
    [InlineData("disabled")]
    [InlineData("hidden")]
    [InlineData("released elsewhere")]
    [InlineData("pressed elsewhere")]
    public void No_click_reaches_the_handlers(string how)
    {
        using var ui = new UIFixture();
        var (button, calls) = MakeButton(ui);
        // Lets the button be laid out and live for a frame first, so the change below acts on a
        // working button.
        ui.Host.Step();
        var press = ScreenCentre;
        // Null means the pointer is released where it was pressed.
        Vector2? release = null;
        switch (how)
        {
            case "not interactable": button.Interactable = false; break;
            case "disabled": button.Enabled = false; break;
            case "hidden": button.SceneObject.SetActive(false); break;
            case "released elsewhere": release = new Vector2(10, 10); break;
            // Handles "pressed elsewhere". The button spans x 540 to 740 and y 320 to 400, so (10,
            // 10) is well outside it.
            default: press = new Vector2(10, 10); release = ScreenCentre; break;
        }

        ui.Tap(press, release);

        Assert.Empty(calls);
    }

    [Fact]
    public void A_failing_handler_is_counted_and_the_next_still_runs_and_the_pressed_tint_shows_while_held()
    {
        using var ui = new UIFixture();
        var (button, calls) = MakeButton(ui);
        // Drops the two recording handlers, so the list can only receive "after".
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => calls.Add("after"));
        Input.Next.PointerPosition = ScreenCentre;
        Input.Next.SetMouseButton(0, true);
        // Steps with the button still held, since the pressed tint is only there to see before the
        // release.
        ui.Host.Step();
        Assert.Equal(button.PressedColor, button.TargetGraphic!.DrawnColor);

        Input.Next.SetMouseButton(0, false);
        ui.Host.Step();

        Assert.Equal(["after"], calls);
        // The exception is caught and counted by the loop, so it reaches neither the next handler
        // nor this test.
        Assert.Equal(1, ui.Host.Loop.ErrorCount);
        button.Interactable = false;
        ui.Host.Step();
        Assert.Equal(button.DisabledColor, button.TargetGraphic.DrawnColor);
    }

    /// <summary>A handler on a template row, bound to a component of that row.</summary>
    private sealed class Row : Behaviour
    {
        public int Clicks;

        public void OnPlay() => Clicks++;
    }

    [Fact]
    public void A_cloned_button_calls_the_clone_of_the_component_its_handler_was_bound_to()
    {
        using var ui = new UIFixture();
        var template = SceneObject.CreateTemplate("RowTemplate");
        var row = template.AddComponent<Row>();
        template.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 80);
        template.AddComponent<Image>();
        // Binds to the template's own Row. Instantiating has to redirect the handler to the
        // matching Row in the clone, or clicks on the copy would be counted on the template.
        template.AddComponent<Button>().OnClick.AddListener(row.OnPlay);

        var clone = EngineObject.Instantiate(template, ui.Canvas.Transform);
        ui.Tap(ScreenCentre);

        Assert.Equal(1, clone.GetComponent<Row>()!.Clicks);
        Assert.Equal(0, row.Clicks);
    }
}
