using System.Numerics;

namespace Tumbleton.Engine;

/// <summary>Magnitude spectrum of the latest output: the last 2N frames, windowed, N bins from 0 Hz up to half the rate.</summary>
/// <remarks>Magnitudes are linear and normalised by the window's sum, so a sine of amplitude a centred on a bin reads a there.</remarks>
internal sealed class FrequencyAnalyzer
{
    private readonly Dictionary<(int Size, FftWindow Window), (float[] Weights, float Sum)> windows = new();
    private readonly Dictionary<int, Complex[]> buffers = new();

    /// <summary>Fills <paramref name="output"/> (length N, a power of two) from the 2N frames of <paramref name="history"/> (a stereo ring) before <paramref name="endFrame"/>.</summary>
    public void Compute(float[] output, FftWindow window, ReadOnlySpan<float> history, int historyMask, long endFrame, int channel)
    {
        int n = output.Length;
        int size = 2 * n;
        var (weights, sum) = WindowFor(size, window);
        if (!buffers.TryGetValue(size, out var buf))
        {
            buf = new Complex[size];
            buffers[size] = buf;
        }

        long start = endFrame - size;
        for (int i = 0; i < size; i++)
        {
            long x = start + i;
            float s = x < 0 ? 0f : history[(int)(x & historyMask) * 2 + channel];
            buf[i] = new Complex(s * weights[i], 0);
        }

        FftSharp.FFT.Forward(buf.AsSpan());
        float scale = 2f / sum;
        for (int k = 0; k < n; k++)
        {
            output[k] = (float)buf[k].Magnitude * (k == 0 ? scale / 2 : scale);
        }
    }

    private (float[] Weights, float Sum) WindowFor(int size, FftWindow window)
    {
        if (windows.TryGetValue((size, window), out var w))
        {
            return w;
        }

        var weights = new float[size];
        double sum = 0;
        double m = size - 1;
        for (int i = 0; i < size; i++)
        {
            double t = 2 * Math.PI * i / m;
            double v = window switch
            {
                FftWindow.Rectangular => 1,
                FftWindow.Triangle => 1 - Math.Abs((i - m / 2) / (size / 2.0)),
                FftWindow.Hamming => 0.54 - 0.46 * Math.Cos(t),
                FftWindow.Hanning => 0.5 - 0.5 * Math.Cos(t),
                FftWindow.Blackman => 0.42 - 0.5 * Math.Cos(t) + 0.08 * Math.Cos(2 * t),
                FftWindow.BlackmanHarris => 0.35875 - 0.48829 * Math.Cos(t) + 0.14128 * Math.Cos(2 * t) - 0.01168 * Math.Cos(3 * t),
                _ => throw new ArgumentOutOfRangeException(nameof(window), window, null),
            };
            weights[i] = (float)v;
            sum += v;
        }

        w = (weights, (float)sum);
        windows[(size, window)] = w;
        return w;
    }
}
