using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Engine.Tests.UI;

/// <summary>An outlined text draws its outline under the glyphs, all round them, so it reads on light and dark alike.</summary>
public class TextOutlineTests
{
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(3f, 9)]
    public void An_outline_draws_eight_offset_copies_under_the_text(float outline, int draws)
    {
        using var ui = new UIFixture();
        var o = new SceneObject("Label", ui.Canvas.Transform);
        o.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 60));
        var text = o.AddComponent<Text>();
        text.Content = "Tap";
        text.FontSize = 40;
        text.Color = Color.White;
        text.Outline = outline;
        text.OutlineColor = new Color(0f, 0f, 0f, 0.5f);
        var backend = new Recorder();

        text.Render(backend);

        Assert.Equal(draws, backend.Lines.Count);
        var (at, color) = backend.Lines[^1];
        Assert.Equal(Color.White, color); // the glyphs come last, on top
        var around = backend.Lines.SkipLast(1).ToList();
        Assert.All(around, l => Assert.Equal(new Color(0f, 0f, 0f, 0.5f), l.Color));
        if (around.Count > 0)
        {
            // the copies sit all round the glyphs, as far out as the outline is wide (times the canvas scale)
            var offsets = around.Select(l => l.At - at).ToList();
            Assert.True(offsets.Max(d => d.X) > 0 && offsets.Min(d => d.X) < 0 && offsets.Max(d => d.Y) > 0 && offsets.Min(d => d.Y) < 0);
            float reach = offsets.Max(d => d.Length());
            Assert.InRange(reach, 0.5f * outline, 2f * outline);
        }
    }

    private sealed class Recorder : IUIBackend
    {
        public List<(Vector2 At, Color Color)> Lines { get; } = [];

        public void Begin(int screenWidth, int screenHeight)
        {
        }

        public void DrawQuad(in UIQuad quad)
        {
        }

        public float MeasureLine(ReadOnlySpan<byte> utf8, float pixelSize, FontStyle style) => utf8.Length * pixelSize * 0.5f;

        public void DrawLine(ReadOnlySpan<byte> utf8, Vector2 topLeft, float pixelSize, float rotation, FontStyle style, Color color) => Lines.Add((topLeft, color));

        public void End()
        {
        }
    }
}
