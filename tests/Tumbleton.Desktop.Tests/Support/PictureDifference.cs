using System.Globalization;

namespace Tumbleton.Desktop.Tests.Support;

/// <summary>
/// How far a shot is from its reference. A pixel's difference is the largest channel difference to the nearest match
/// among the other picture's 3 x 3 pixels around it, both ways round: an edge or a thin line drawn a pixel off (the
/// rounding of another software GL or font rasteriser) costs nothing, while a line that is gone, moved or recoloured
/// does. Two bounds on it: the share of pixels off by more than <see cref="PixelThreshold"/>, and the mean over each
/// <see cref="Block"/> x <see cref="Block"/> block, which catches a small element moved, missing or recoloured.
/// </summary>
public sealed record PictureDifference(bool SameSize, double Share, int WorstBlock, int WorstBlockX, int WorstBlockY)
{
    /// <summary>A pixel differs when it is off by more than this (of 255).</summary>
    public const int PixelThreshold = 32;

    /// <summary>Most pixels that may differ: 0.25 %, some 580 of 640 x 360.</summary>
    public const double MaxShare = 0.0025;

    /// <summary>Side of the blocks whose mean difference is bounded, in pixels.</summary>
    public const int Block = 8;

    /// <summary>Most a block's pixels may be off on average (of 255).</summary>
    public const int MaxBlockDifference = 8;

    public bool WithinTolerance => SameSize && Share <= MaxShare && WorstBlock <= MaxBlockDifference;

    public static PictureDifference Between(Picture expected, Picture actual)
    {
        ArgumentNullException.ThrowIfNull(expected);
        ArgumentNullException.ThrowIfNull(actual);
        if (expected.Width != actual.Width || expected.Height != actual.Height)
        {
            return new PictureDifference(false, 1, 255, 0, 0);
        }

        var off = Differences(expected, actual);
        int over = off.Count(d => d > PixelThreshold);
        int worst = 0, worstX = 0, worstY = 0;
        for (int by = 0; by < expected.Height; by += Block)
        {
            for (int bx = 0; bx < expected.Width; bx += Block)
            {
                int mean = BlockMean(off, expected.Width, expected.Height, bx, by);
                if (mean > worst)
                {
                    (worst, worstX, worstY) = (mean, bx, by);
                }
            }
        }

        return new PictureDifference(true, over / (double)off.Length, worst, worstX, worstY);
    }

    /// <summary>The reference faded, its differing pixels red and the blocks over the bound framed in yellow.</summary>
    public static Picture Image(Picture expected, Picture actual)
    {
        ArgumentNullException.ThrowIfNull(expected);
        ArgumentNullException.ThrowIfNull(actual);
        bool comparable = actual.Width == expected.Width && actual.Height == expected.Height;
        var off = comparable ? Differences(expected, actual) : new int[expected.Width * expected.Height];
        var rgba = new byte[expected.Rgba.Length];
        for (int i = 0; i < off.Length; i++)
        {
            int p = i * 4;
            byte faded = (byte)(96 + (expected.Rgba[p] + expected.Rgba[p + 1] + expected.Rgba[p + 2]) / 6);
            bool differs = off[i] > PixelThreshold;
            (rgba[p], rgba[p + 1], rgba[p + 2], rgba[p + 3]) = (differs ? (byte)255 : faded, differs ? (byte)0 : faded, differs ? (byte)0 : faded, (byte)255);
        }

        var image = new Picture(expected.Width, expected.Height, rgba);
        for (int by = 0; by < expected.Height && comparable; by += Block)
        {
            for (int bx = 0; bx < expected.Width; bx += Block)
            {
                if (BlockMean(off, expected.Width, expected.Height, bx, by) > MaxBlockDifference)
                {
                    Frame(image, bx, by);
                }
            }
        }

        return image;
    }

    public override string ToString() => !SameSize
        ? "the sizes differ"
        : string.Create(
            CultureInfo.InvariantCulture,
            $"{Share:P2} of the pixels off by more than {PixelThreshold} (at most {MaxShare:P2}); the worst {Block}x{Block} block, at ({WorstBlockX}, {WorstBlockY}), off by {WorstBlock} on average (at most {MaxBlockDifference})");

    // each pixel's difference to its best match among the other picture's 3 x 3 around it, the worse of both ways
    private static int[] Differences(Picture a, Picture b)
    {
        var off = new int[a.Width * a.Height];
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                off[y * a.Width + x] = Math.Max(NearestMatch(a, b, x, y), NearestMatch(b, a, x, y));
            }
        }

        return off;
    }

    private static int NearestMatch(Picture from, Picture to, int x, int y)
    {
        int p = (y * from.Width + x) * 4;
        int best = int.MaxValue;
        for (int ny = Math.Max(0, y - 1); ny <= Math.Min(to.Height - 1, y + 1); ny++)
        {
            for (int nx = Math.Max(0, x - 1); nx <= Math.Min(to.Width - 1, x + 1); nx++)
            {
                int q = (ny * to.Width + nx) * 4;
                int d = Math.Max(Math.Abs(from.Rgba[p] - to.Rgba[q]), Math.Max(Math.Abs(from.Rgba[p + 1] - to.Rgba[q + 1]), Math.Abs(from.Rgba[p + 2] - to.Rgba[q + 2])));
                best = Math.Min(best, d);
            }
        }

        return best;
    }

    private static int BlockMean(int[] off, int width, int height, int bx, int by)
    {
        int w = Math.Min(Block, width - bx), h = Math.Min(Block, height - by), sum = 0;
        for (int y = by; y < by + h; y++)
        {
            for (int x = bx; x < bx + w; x++)
            {
                sum += off[y * width + x];
            }
        }

        return sum / (w * h);
    }

    private static void Frame(Picture image, int bx, int by)
    {
        int w = Math.Min(Block, image.Width - bx), h = Math.Min(Block, image.Height - by);
        for (int y = by; y < by + h; y++)
        {
            for (int x = bx; x < bx + w; x++)
            {
                if (y == by || y == by + h - 1 || x == bx || x == bx + w - 1)
                {
                    int p = (y * image.Width + x) * 4;
                    (image.Rgba[p], image.Rgba[p + 1], image.Rgba[p + 2]) = ((byte)255, (byte)220, (byte)0);
                }
            }
        }
    }
}
