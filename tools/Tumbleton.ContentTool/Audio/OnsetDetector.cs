using System.Numerics;

namespace Tumbleton.ContentTool.Audio;

/// <summary>
/// Finds note onsets in rendered audio by spectral flux: the summed rise of log magnitudes from one short
/// frame to the next, peak-picked against a moving average. Works on the PCM alone, not on the MIDI.
/// </summary>
internal static class OnsetDetector
{
    private const double FrameSeconds = 0.0116;
    private const int AverageFrames = 12;
    private const double MinimumGapSeconds = 0.05;
    private const int PeakFrames = 3;

    // flux is a sum of log-magnitude rises over the bins: a steady tone wobbles by well under this, a drum
    // hit or a struck note at any level that matters in a mix rises far above it
    private const double AbsoluteFloor = 10;

    /// <summary>Onset times in seconds, ascending.</summary>
    internal static List<double> Detect(ReadOnlySpan<float> pcm, int sampleRate)
    {
        var size = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(FrameSeconds * sampleRate));
        var hop = size / 4;
        var frames = Math.Max(0, (pcm.Length - size) / hop + 1);
        var flux = new double[frames];
        var window = new double[size];
        for (var i = 0; i < size; i++)
        {
            window[i] = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / size);
        }

        var spectrum = new Complex[size];
        var previous = new double[size / 2];
        for (var n = 0; n < frames; n++)
        {
            var offset = n * hop;
            for (var i = 0; i < size; i++)
            {
                spectrum[i] = new Complex(pcm[offset + i] * window[i], 0);
            }

            FftSharp.FFT.Forward(spectrum);
            var sum = 0.0;
            for (var k = 1; k < size / 2; k++)
            {
                var magnitude = Math.Log(1 + 100 * spectrum[k].Magnitude);
                if (n > 0 && magnitude > previous[k])
                {
                    sum += magnitude - previous[k];
                }

                previous[k] = magnitude;
            }

            flux[n] = sum;
        }

        var globalMean = frames > 0 ? flux.Average() : 0;
        var onsets = new List<double>();
        var lastTime = double.NegativeInfinity;
        for (var n = 1; n < frames; n++)
        {
            if (!IsPeak(flux, n) || flux[n] < AbsoluteFloor)
            {
                continue;
            }

            var from = Math.Max(0, n - AverageFrames);
            var to = Math.Min(frames - 1, n + AverageFrames);
            var local = 0.0;
            for (var i = from; i <= to; i++)
            {
                local += flux[i];
            }

            local /= to - from + 1;
            if (flux[n] < 1.3 * local + 0.3 * globalMean)
            {
                continue;
            }

            var time = ((double)n * hop + size / 2.0) / sampleRate;
            if (time - lastTime >= MinimumGapSeconds)
            {
                onsets.Add(time);
                lastTime = time;
            }
        }

        return onsets;
    }

    private static bool IsPeak(double[] flux, int n)
    {
        for (var i = Math.Max(0, n - PeakFrames); i <= Math.Min(flux.Length - 1, n + PeakFrames); i++)
        {
            // ties go to the earliest frame
            if (i < n ? flux[i] >= flux[n] : flux[i] > flux[n])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Share of <paramref name="beats"/> that have an onset within <paramref name="tolerance"/> seconds.</summary>
    internal static double HitRate(IReadOnlyList<float> beats, IReadOnlyList<double> onsets, double tolerance)
    {
        if (beats.Count == 0)
        {
            return 0;
        }

        var hits = 0;
        foreach (var beat in beats)
        {
            var index = BinarySearchNearest(onsets, beat);
            if (index >= 0 && Math.Abs(onsets[index] - beat) <= tolerance)
            {
                hits++;
            }
        }

        return (double)hits / beats.Count;
    }

    private static int BinarySearchNearest(IReadOnlyList<double> sorted, double value)
    {
        if (sorted.Count == 0)
        {
            return -1;
        }

        int lo = 0, hi = sorted.Count - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (sorted[mid] < value)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo > 0 && value - sorted[lo - 1] < sorted[lo] - value ? lo - 1 : lo;
    }
}
