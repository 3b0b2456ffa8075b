/*
 * Checks typed text and the captured keyboard. Text put into Input.Next lasts one frame, whereas
 * keys and touch set there stay until changed, which the second test relies on. An Input.Source is
 * sampled in a step and writes into the state itself.
 */
using Tumbleton.Engine;

namespace Tumbleton.Engine.Tests.Core;

public class InputTextTests
{
    [Fact]
    public void Typed_text_lasts_one_frame_and_a_source_can_fill_it()
    {
        var host = new HeadlessHost();
        Input.Next.TypedText = "a~B";
        host.Step();
        Assert.Equal("a~B", Input.TypedText);
        host.Step();
        Assert.Equal("", Input.TypedText);

        var source = new Typing();
        Input.Source = source;
        source.Pending = "x";
        host.Step();
        Assert.Equal("x", Input.TypedText);
        source.Pending = "";
        host.Step();
        Assert.Equal("", Input.TypedText);
    }

    [Fact]
    public void A_captured_keyboard_makes_space_no_tap_while_pointer_and_touch_still_are()
    {
        var host = new HeadlessHost();
        Input.KeyboardCaptured = true;
        Input.Next[Key.Space] = true;
        host.Step();
        Assert.False(Input.GetButton("Fire1"));
        Assert.True(Input.GetKey(Key.Space));

        Input.Next.Touch = true;
        host.Step();
        Assert.True(Input.GetButton("Fire1"));

        // Space is still down from above, so once the capture is lifted it holds Fire1 even
        // without the touch.
        Input.Next.Touch = false;
        Input.KeyboardCaptured = false;
        host.Step();
        Assert.True(Input.GetButton("Fire1"));

        Input.KeyboardCaptured = true;
        // Making a new host clears the capture, so it cannot leak into a later test.
        new HeadlessHost();
        Assert.False(Input.KeyboardCaptured);
    }

    private sealed class Typing : IInputSource
    {
        public string Pending { get; set; } = "";

        public void Sample(InputState state) => state.TypedText = Pending;
    }
}
