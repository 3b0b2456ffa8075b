using System.Diagnostics;
using Tumbleton.Synth;

namespace Tumbleton.Fuzz.Midi;

/// <summary>
/// Mutated songs through the synthesiser at a low sample rate: each renders or fails as documented (the reader's
/// "Midi Failed to Load!", music longer than the renderer accepts, a time division of 0), with output no longer
/// than the longest music plus its tail, every sample finite and within full scale, and a bounded render time.
/// </summary>
internal sealed class SynthFuzz(List<byte[]> seeds, FuzzOptions options, FailureStore failures)
{
    public const int Stream = 2;
    private const int SampleRate = 8000;
    private const double TailSeconds = 4;

    // the render time allowed: a fixed part plus a part per second of music (about 40 times real time)
    private const double FixedMs = 250;
    private const double MsPerMusicSecond = 25;

    private const int Retimes = 2;

    private readonly FuzzCounts counts = new();

    public FuzzCounts Run()
    {
        // one at a time: a render already spreads its channels over the cores
        for (var index = 0L; index < options.SynthInputs; index++)
        {
            RunOne(index);
        }

        return counts;
    }

    private void RunOne(long index)
    {
        var random = options.RandomFor(Stream, index);
        var input = Mutator.Mutate(seeds[random.Next(seeds.Count)], random);
        var result = Render(input);

        // a render over its time bound is timed again, so a busy machine does not count against the input
        for (var r = 0; r < Retimes && result.Outcome == Outcome.Slow; r++)
        {
            var again = Render(input);
            if (again.Milliseconds < result.Milliseconds)
            {
                result = again;
            }
        }

        counts.Add(result.Outcome, result.Milliseconds, result.Seconds);
        if (result.Reason is not null)
        {
            failures.Save("synth", index, input, result.Reason);
        }
    }

    private static (Outcome Outcome, string? Reason, double Milliseconds, double Seconds) Render(byte[] input)
    {
        var watch = Stopwatch.StartNew();
        float[] pcm;
        try
        {
            pcm = SongRenderer.Render(input, SampleRate);
        }
        catch (InvalidDataException)
        {
            // the reader's failure, or music longer than a song may last
            return (Outcome.Rejected, null, watch.Elapsed.TotalMilliseconds, 0);
        }
        catch (ArgumentException e) when (e.ParamName == "midi")
        {
            // a time division of 0
            return (Outcome.Rejected, null, watch.Elapsed.TotalMilliseconds, 0);
        }
        catch (Exception e)
        {
            return (Outcome.Exception, $"the synthesiser threw {e}", watch.Elapsed.TotalMilliseconds, 0);
        }

        watch.Stop();
        var milliseconds = watch.Elapsed.TotalMilliseconds;
        var seconds = pcm.Length / (double)SampleRate;
        var (outcome, reason) = CheckOutput(pcm, seconds, milliseconds);
        return (outcome, reason, milliseconds, seconds);
    }

    private static (Outcome, string?) CheckOutput(float[] pcm, double seconds, double milliseconds)
    {
        if (seconds > SongRenderer.MaxSeconds + TailSeconds + 1)
        {
            return (Outcome.OverBound, $"rendered {seconds:F1} s, longer than {SongRenderer.MaxSeconds} s of music and its tail");
        }

        foreach (var sample in pcm)
        {
            if (!float.IsFinite(sample) || Math.Abs(sample) > 1f)
            {
                return (Outcome.Exception, $"a sample of {sample} in the output");
            }
        }

        var allowed = FixedMs + (MsPerMusicSecond * seconds);
        return milliseconds > allowed
            ? (Outcome.Slow, $"took {milliseconds:F0} ms for {seconds:F1} s of music, over the {allowed:F0} ms allowed")
            : (Outcome.Parsed, null);
    }
}
