/*
 * Checks how text content is split into lines and measured, by comparing preferred widths with
 * each other instead of with fixed numbers.
 */
using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Engine.Tests.UI;

public class TextTests
{
    [Fact]
    public void Lines_split_at_newlines_and_measure_by_their_widest_line()
    {
        using var ui = new UIFixture();
        var t = new SceneObject("Best", ui.Canvas.Transform).AddComponent<Text>();
        t.FontSize = 20;

        t.Content = "Best score: 12";
        float one = t.PreferredWidth;
        t.Content = "Best score: 12\r\nab\n";
        // The final newline opens an empty third line. The carriage return must not add width, or
        // the first line would measure wider than before.
        Assert.Equal(3, t.LineCount);
        Assert.Equal(one, t.PreferredWidth);

        // multi-byte characters count as one glyph each
        t.Content = "éé";
        float accented = t.PreferredWidth;
        t.Content = "ee";
        Assert.Equal(t.PreferredWidth, accented);
        t.Content = null!;
        Assert.Equal("", t.Content);
        Assert.Equal(0, t.PreferredWidth);
    }
}
