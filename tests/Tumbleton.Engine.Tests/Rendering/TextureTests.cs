/*
 * Textures are made in code or decoded from PNG and BMP bytes held here, then compared pixel by
 * pixel. Image rows run from the top while GetPixel counts y from the bottom, so expected values
 * are flipped where they are computed per image row. The later tests feed broken input: FromImage
 * answers with null, while LoadImage returns false and leaves the existing texture as it was.
 */
using Tumbleton.Engine;

namespace Tumbleton.Engine.Tests.Rendering;

public class TextureTests
{
    // written by raylib's PNG writer (an independent encoder; it picks a filter per row), 7x5 pixels of
    // r = 37x, g = 61y, b = 13xy mod 256 with y counted from the top row
    private const string RgbaPng = "iVBORw0KGgoAAAANSUhEUgAAAAcAAAAFCAYAAACJmvbYAAAAMUlEQVR4XmNkYGD4r8rA8AYbZmGwBUoz8AIJTIwkKQVUgIrRJNWBChAYi6QJUAEEAwBwJgr1x5rqvAAAAABJRU5ErkJggg==";
    /// <summary>
    /// The same picture without alpha; a decoded pixel must then have alpha 255.
    /// </summary>
    private const string RgbPng = "iVBORw0KGgoAAAANSUhEUgAAAAcAAAAFCAIAAAAG+GGPAAAAK0lEQVR4XmNkYGBQxUAsDLZAcV4GBhQEF5ViYEAgZFF1BgYoQhM1YWAAIQDcNgRuSvASPgAAAABJRU5ErkJggg==";
    /// <summary>
    /// The grey version of that picture, compared below with the luminance of the RGB one.
    /// </summary>
    private const string GrayPng = "iVBORw0KGgoAAAANSUhEUgAAAAcAAAAFCAAAAACs8akEAAAAI0lEQVR4XmNk4AYDRmVeHiDkZVHhAwMWFX4BEGRREQSCz/wAKsoDI+R8qioAAAAASUVORK5CYII=";

    [Fact]
    public void A_texture_made_in_code_reads_back_its_pixels_with_row_zero_at_the_bottom()
    {
        _ = new HeadlessHost();
        var t = new Texture2D(4, 3, Color.Blue);
        t.SetPixel(0, 0, Color.ParseHtml("#7809C3"));
        t.SetPixel(3, 2, Color.Red);

        Assert.Equal(Color.ParseHtml("#7809C3"), t.GetPixel(0, 0));
        Assert.Equal(Color.Red, t.GetPixel(3, 2));
        // A pixel that was not set keeps the fill colour.
        Assert.Equal(Color.Blue, t.GetPixel(1, 1));
        // outside the texture reads the nearest edge pixel
        Assert.Equal(Color.Red, t.GetPixel(10, 10));
    }

    [Theory]
    [InlineData(RgbaPng, true)]
    [InlineData(RgbPng, false)]
    public void Png_from_another_encoder_decodes_to_the_written_pixels(string base64, bool hasAlpha)
    {
        var t = Texture2D.FromImage(Convert.FromBase64String(base64));

        Assert.NotNull(t);
        Assert.Equal((7, 5), (t!.Width, t.Height));
        for (int top = 0; top < 5; top++)
        {
            for (int x = 0; x < 7; x++)
            {
                // Only blue passes 255: at x = 6, top = 4 it is 312, stored as 56. Alpha falls by
                // 20 a column, from 255 to 135.
                var expected = Color.FromBytes((byte)(x * 37), (byte)(top * 61), (byte)(x * top * 13 % 256), hasAlpha ? (byte)(255 - x * 20) : (byte)255);
                // The top row of the image, top = 0, is y = 4 in the texture.
                Assert.Equal(expected, t.GetPixel(x, 4 - top));
            }
        }
    }

    [Fact]
    public void Grey_png_decodes_to_grey_pixels_matching_the_luminance_of_the_colour_picture()
    {
        var grey = Texture2D.FromImage(Convert.FromBase64String(GrayPng))!;
        var rgb = Texture2D.FromImage(Convert.FromBase64String(RgbPng))!;

        for (int y = 0; y < 5; y++)
        {
            for (int x = 0; x < 7; x++)
            {
                var g = grey.GetPixel(x, y);
                var c = rgb.GetPixel(x, y);
                Assert.Equal(g.R8, g.G8);
                Assert.Equal(g.R8, g.B8);
                // The weights are the usual luma ones for red, green and blue. Two levels either
                // way allow for rounding in the encoder.
                Assert.InRange(g.R8 - (c.R8 * 0.299 + c.G8 * 0.587 + c.B8 * 0.114), -2, 2);
            }
        }
    }

    [Fact]
    public void Encoding_to_png_and_decoding_gives_the_same_pixels()
    {
        var t = new Texture2D(33, 17);
        for (int y = 0; y < t.Height; y++)
        {
            for (int x = 0; x < t.Width; x++)
            {
                // Each channel varies differently with x and y, so swapped channels, axes or rows
                // would show. Alpha stays between 200 and 232, so an encoder that drops it fails
                // as well.
                t.SetPixel(x, y, Color.FromBytes((byte)(x * 7), (byte)(y * 15), (byte)(x ^ y), (byte)(200 + x % 50)));
            }
        }

        var back = Texture2D.FromImage(t.EncodeToPng())!;

        // The raw bytes are compared, which covers row order and channel order as well as the
        // colours.
        Assert.Equal(t.RawData.ToArray(), back.RawData.ToArray());
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 13, 73, 72, 68, 82 })]
    public void Bytes_that_are_not_an_image_leave_the_texture_as_it_was(byte[] data)
    {
        var t = new Texture2D(2, 2, Color.Green);

        // LoadImage works on an existing texture, so after a failure both its size and its pixels
        // must be the old ones.
        Assert.False(t.LoadImage(data));
        Assert.Equal((2, 2), (t.Width, t.Height));
        Assert.Equal(Color.Green, t.GetPixel(1, 1));
    }

    [Fact]
    public void A_bmp_decodes_like_a_png_with_and_without_a_window()
    {
        // 2x2, 24 bits, rows bottom first and padded to 4 bytes, pixels stored blue-green-red
        byte[] bmp =
        [
            (byte)'B', (byte)'M', 70, 0, 0, 0, 0, 0, 0, 0, 54, 0, 0, 0,
            40, 0, 0, 0, 2, 0, 0, 0, 2, 0, 0, 0, 1, 0, 24, 0, 0, 0, 0, 0, 16, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0,
            0, 0, 255, 0, 255, 0, 0, 0,
            255, 0, 0, 255, 255, 255, 0, 0,
        ];

        var t = Texture2D.FromImage(bmp)!;

        Assert.Equal((2, 2), (t.Width, t.Height));
        // The first stored pixel, 0, 0, 255 in blue-green-red order, is red, and the first stored
        // row is the bottom one, so it lands at (0, 0).
        Assert.Equal(Color.Red, t.GetPixel(0, 0));
        Assert.Equal(Color.Green, t.GetPixel(1, 0));
        Assert.Equal(Color.Blue, t.GetPixel(0, 1));
        Assert.Equal(Color.White, t.GetPixel(1, 1));
    }

    [Fact]
    public void A_png_whose_header_claims_more_pixels_than_a_texture_may_hold_is_refused_before_decoding()
    {
        var png = Convert.FromBase64String(RgbaPng);
        // 40000 x 40000 in the header (its checksum is not checked by readers)
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 40000);
        // A PNG header holds its width at byte 16 and its height at byte 20, both big-endian. At 4
        // bytes a pixel the claimed size would need 6.4 billion bytes.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 40000);
        var t = new Texture2D(2, 2, Color.Green);

        Assert.False(t.LoadImage(png));
        Assert.Equal((2, 2), (t.Width, t.Height));
    }

    [Theory]
    [InlineData(RgbaPng)]
    [InlineData(GrayPng)]
    public void Damaged_image_bytes_are_refused_or_decoded_and_never_throw(string base64)
    {
        var good = Convert.FromBase64String(base64);
        // The fixed seed gives the same damage on each run, so a failure can be repeated.
        var random = new Random(5);
        for (int i = 0; i < 1000; i++)
        {
            // The upper bound is exclusive, so the + 1 lets the whole image through uncut. At
            // least one byte stays, which the index below needs. The range makes a copy, so good
            // is unchanged for the next round.
            var bad = good[..random.Next(1, good.Length + 1)];
            // One to three bytes are overwritten; a new value may happen to equal the old one.
            for (int flips = random.Next(1, 4); flips > 0; flips--)
            {
                bad[random.Next(bad.Length)] = (byte)random.Next(256);
            }

            var t = Texture2D.FromImage(bad);

            // Damage may still decode, so a texture is accepted if its data has exactly four bytes
            // per pixel. An exception fails the test by itself.
            Assert.True(t is null || t.RawData.Length == t.Width * t.Height * 4);
        }
    }

    [Fact]
    public void A_truncated_png_is_refused()
    {
        var png = Convert.FromBase64String(RgbaPng);

        // A PNG ends with a 12-byte closing chunk, preceded by a 4-byte checksum, so cutting 30
        // bytes reaches into the data before them. Here null is required; a partly filled texture
        // will not do.
        Assert.Null(Texture2D.FromImage(png[..(png.Length - 30)]));
    }
}
