/*
 * Pins down where PictureDifference separates rounding from drift. Scene paints a small picture
 * whose parameters shift, recolour or remove one element; Table pairs each variant with the
 * verdict it should get, and the theory compares it with the unchanged Scene. A separate test
 * reads single pixels of the difference image.
 */
using Tumbleton.Desktop.Tests.Support;

namespace Tumbleton.Desktop.Tests;

/// <summary>The screen pictures' tolerance on small drawn fixtures: a pixel's rounding passes, a drift does not.</summary>
public sealed class PictureDifferenceTests
{
    private const int Width = 64;
    private const int Height = 48;

    // a dark picture with a 1-pixel light line at x = 20 and a 12 x 10 green button at (40, 20)
    private static Picture Scene(int lineX = 20, int buttonX = 40, byte green = 200, bool line = true, int width = Width, int extraLineX = -1)
    {
        var rgba = new byte[width * Height * 4];
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // The first matching case wins, so a line would cover the button where they cross.
                // Lines span rows 4 to 39, and the default extraLineX of -1 matches no column.
                var (r, g, b) = ((line && x == lineX) || x == extraLineX) && y is >= 4 and < 40 ? (230, 230, 240)
                    : x >= buttonX && x < buttonX + 12 && y is >= 20 and < 30 ? (60, green, 90)
                    : (20, 16, 42);
                int p = (y * width + x) * 4;
                (rgba[p], rgba[p + 1], rgba[p + 2], rgba[p + 3]) = ((byte)r, (byte)g, (byte)b, 255);
            }
        }

        return new Picture(width, Height, rgba);
    }

    public static TheoryData<string, bool> Cases()
    {
        var cases = new TheoryData<string, bool>();
        // Only the name and the verdict go into the theory data; the test finds the drawing
        // function in Table by that name.
        foreach (var (change, (_, passes)) in Table)
        {
            cases.Add(change, passes);
        }

        return cases;
    }

    /// <summary>
    /// The rows bracket the tolerance: a line shifted by 1 pixel passes and by 3 fails; green 195
    /// against 200 passes and 180 fails.
    /// </summary>
    private static readonly Dictionary<string, (Func<Picture> Drawn, bool Passes)> Table = new()
    {
        ["the same picture"] = (() => Scene(), true),
        ["the thin line a pixel to the side, as another rasteriser rounds it"] = (() => Scene(lineX: 21), true),
        ["the button's edge a pixel to the side"] = (() => Scene(buttonX: 41), true),
        ["every pixel of the button a few levels off"] = (() => Scene(green: 195), true),
        ["the thin line gone"] = (() => Scene(line: false), false),
        ["a second thin line where the reference has none"] = (() => Scene(extraLineX: 10), false),
        ["the thin line moved 3 pixels"] = (() => Scene(lineX: 23), false),
        ["the button moved 10 pixels"] = (() => Scene(buttonX: 30), false),
        ["the button recoloured by 20 levels"] = (() => Scene(green: 180), false),
        ["a picture of another size"] = (() => Scene(width: Width + 8), false),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_drift_fails_and_rounding_passes(string change, bool passes)
    {
        var difference = PictureDifference.Between(Scene(), Table[change].Drawn());

        Assert.True(difference.WithinTolerance == passes, change + ": " + difference);
    }

    [Fact]
    public void The_difference_image_marks_the_pixels_and_frames_the_blocks_that_drifted()
    {
        // The button covers columns 40 to 51 in the first picture and 30 to 41 in the second, so
        // 30 to 39 and 42 to 51 differ while 40 and 41 agree.
        var image = PictureDifference.Image(Scene(), Scene(buttonX: 30));

        // Testing green for 0 tells a marked pixel from the yellow frame, whose green is 220.
        bool Red(int x, int y) => image.Rgba[(y * Width + x) * 4] == 255 && image.Rgba[(y * Width + x) * 4 + 1] == 0;
        Assert.True(Red(33, 25)); // now button, was background
        Assert.True(Red(45, 25)); // was button, now background
        Assert.False(Red(40, 25)); // button in both
        Assert.False(Red(5, 5));
        // the block at (32, 24) drifted: its frame is yellow
        int corner = ((24 * Width) + 32) * 4;
        Assert.Equal([255, 220, 0], image.Rgba[corner..(corner + 3)]);
    }
}
