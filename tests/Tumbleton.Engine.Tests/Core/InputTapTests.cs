/*
 * Checks taps that begin and end between two frames. What is put into Input.Next shows in Input
 * after the next Step, and a tap must then read as pressed and released in that one frame, never
 * as held. The second test reports a tap together with a button that stays down.
 */
using Tumbleton.Engine;

namespace Tumbleton.Engine.Tests.Core;

/// <summary>A press and release inside one frame (a touchpad's tap-to-click) is a tap of that frame, with its own time.</summary>
public class InputTapTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_press_released_within_the_frame_goes_down_and_up_in_that_frame_only(bool pointer, bool pointerPressed)
    {
        var host = new HeadlessHost();
        // Fire1 reacts to both kinds of tap, but PointerPressed only to one flagged as a
        // pointer's.
        Input.Next.AddTap(0.0123, pointer);
        host.Step();

        Assert.True(Input.GetButtonDown("Fire1"));
        Assert.False(Input.GetButton("Fire1"));
        Assert.True(Input.GetButtonUp("Fire1"));
        Assert.Equal(pointerPressed, Input.PointerPressed);
        Assert.Equal(new InputTap(0.0123, pointer), Assert.Single(Input.Taps));

        host.Step();
        Assert.False(Input.GetButtonDown("Fire1"));
        Assert.False(Input.GetButtonUp("Fire1"));
        Assert.False(Input.PointerPressed);
        Assert.Empty(Input.Taps);
    }

    [Fact]
    public void A_held_press_with_its_tap_goes_down_once_and_up_on_release()
    {
        var host = new HeadlessHost();
        Input.Next.SetMouseButton(0, true);
        Input.Next.AddTap(0.5, true);
        host.Step();
        // Tap and button describe the same press: one down, and no up while the button is held.
        Assert.True(Input.GetButtonDown("Fire1"));
        Assert.False(Input.GetButtonUp("Fire1"));

        host.Step(); // still held, no new press
        Assert.False(Input.GetButtonDown("Fire1"));
        Assert.True(Input.GetButton("Fire1"));

        Input.Next.SetMouseButton(0, false);
        host.Step();
        Assert.False(Input.GetButtonDown("Fire1"));
        Assert.True(Input.GetButtonUp("Fire1"));
    }
}
