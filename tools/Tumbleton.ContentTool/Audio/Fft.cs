/*
 * Computes a forward complex FFT in place over separate real and imaginary spans, without scaling
 * the output. The constructor tabulates half a turn of twiddle factors and the bit-reversed index
 * of each position. Transform only reads those tables: it permutes the input, then merges blocks
 * of doubling length.
 */
namespace Tumbleton.ContentTool.Audio;

/// <summary>In-place iterative radix-2 complex FFT of one fixed size.</summary>
internal sealed class Fft
{
    private readonly int size;
    private readonly double[] cos;
    private readonly double[] sin;
    private readonly int[] reversed;

    internal Fft(int size)
    {
        if (size < 2 || (size & (size - 1)) != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "The size must be a power of two.");
        }

        this.size = size;
        cos = new double[size / 2];
        sin = new double[size / 2];
        for (var i = 0; i < size / 2; i++)
        {
            cos[i] = Math.Cos(-2 * Math.PI * i / size);
            sin[i] = Math.Sin(-2 * Math.PI * i / size);
        }

        var bits = System.Numerics.BitOperations.Log2((uint)size);
        reversed = new int[size];
        for (var i = 0; i < size; i++)
        {
            var r = 0;
            for (var b = 0; b < bits; b++)
            {
                // Mirrors the low bits: with size 8, index 1 (001) maps to 4 (100) and 3 (011) to
                // 6 (110).
                r |= ((i >> b) & 1) << (bits - 1 - b);
            }

            reversed[i] = r;
        }
    }

    internal void Transform(Span<double> re, Span<double> im)
    {
        for (var i = 0; i < size; i++)
        {
            var j = reversed[i];
            // Swapping only when j is larger handles each pair once; a second swap would undo the
            // first.
            if (j > i)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }

        for (var length = 2; length <= size; length <<= 1)
        {
            var half = length / 2;
            // Strides the shared table: for size 8 and length 4, k = 1 reads entry 2, a quarter
            // turn.
            var step = size / length;
            for (var start = 0; start < size; start += length)
            {
                for (var k = 0; k < half; k++)
                {
                    var wr = cos[k * step];
                    var wi = sin[k * step];
                    var a = start + k;
                    var b = a + half;
                    var tr = re[b] * wr - im[b] * wi;
                    var ti = re[b] * wi + im[b] * wr;
                    // b is written first because both results need the old value at a.
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                }
            }
        }
    }
}
