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
        var watch = Stopwatch.StartNew();
        float[]? pcm = null;
        string? reason = null;
        var outcome = Outcome.Parsed;
        try
        {
            pcm = SongRenderer.Render(input, SampleRate);
        }
        catch (InvalidDataException)
        {
            // the reader's failure, or music longer than a song may last
            outcome = Outcome.Rejected;
        }
        catch (ArgumentException e) when (e.ParamName == "midi")
        {
            // a time division of 0
            outcome = Outcome.Rejected;
        }
        catch (Exception e)
        {
            outcome = Outcome.Exception;
            reason = $"the synthesiser threw {e}";
        }

        watch.Stop();
        var milliseconds = watch.Elapsed.TotalMilliseconds;
        var seconds = pcm is null ? 0 : pcm.Length / (double)SampleRate;
        if (reason is null && pcm is not null)
        {
            (outcome, reason) = CheckOutput(pcm, seconds, milliseconds);
        }

        counts.Add(outcome, milliseconds, seconds);
        if (reason is not null)
        {
            failures.Save("synth", index, input, reason);
        }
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
