/*
 * Checks that typed text is readable for one frame, whether written to the next input state
 * directly or supplied by an input source.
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

    private sealed class Typing : IInputSource
    {
        public string Pending { get; set; } = "";

        /// <summary>
        /// Pending is not cleared here, so the same text would be typed again in each frame until
        /// the test resets it.
        /// </summary>
        public void Sample(InputState state) => state.TypedText = Pending;
    }
}
