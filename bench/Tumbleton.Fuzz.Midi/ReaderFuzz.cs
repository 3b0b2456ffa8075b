using System.Diagnostics;
using Corvane.Content;
using Corvane.Synth.BinaryContent;
using static Corvane.Synth.BinaryContent.BinaryContentHelper;

namespace Tumbleton.Fuzz.Midi;

/// <summary>
/// Mutated files through the reader, the merge and the note generator: each must parse or fail with
/// "Midi Failed to Load!", within the time limit and an allocation bound proportional to its size.
/// </summary>
internal sealed class ReaderFuzz(List<byte[]> seeds, FuzzOptions options, FailureStore failures)
{
    public const int Stream = 1;
    private const string LoadFailed = "Midi Failed to Load!";

    // a parse keeps about one 64-byte event per two input bytes; everything behind it (merge, notes, texts)
    // stays within the same order, so anything far above this is a runaway
    private const long AllocationPerByte = 256;
    private const long AllocationAllowance = 4 << 20;

    // an input that takes a quarter of the limit or more is timed again, so a collection or a busy machine does
    // not count against it
    private const int Retimes = 2;

    private readonly FuzzCounts counts = new();

    public FuzzCounts Run()
    {
        // the unmutated seeds first and uncounted, so the first timed inputs do not pay for compiling the reader
        foreach (var seed in seeds)
        {
            Check(seed);
        }

        if (options.Only is { } only)
        {
            RunOne(only);
            return counts;
        }

        Parallel.For(0L, options.Inputs, new ParallelOptions { MaxDegreeOfParallelism = options.Threads }, RunOne);
        return counts;
    }

    private void RunOne(long index)
    {
        var random = options.RandomFor(Stream, index);
        var input = Mutator.Mutate(seeds[random.Next(seeds.Count)], random);
        var (outcome, reason, milliseconds) = Timed(input);
        for (var r = 0; r < Retimes && milliseconds > options.ReaderLimitMs / 4 && outcome is not Outcome.Exception; r++)
        {
            // the input's own cost is its fastest run
            var again = Timed(input);
            if (again.Milliseconds < milliseconds)
            {
                (outcome, reason, milliseconds) = again;
            }
        }

        counts.Add(outcome, milliseconds);
        if (reason is not null)
        {
            failures.Save("reader", index, input, reason);
        }
    }

    private (Outcome Outcome, string? Reason, double Milliseconds) Timed(byte[] input)
    {
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        var (outcome, reason) = Check(input);
        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        var milliseconds = watch.Elapsed.TotalMilliseconds;
        if (reason is not null)
        {
            return (outcome, reason, milliseconds);
        }

        if (milliseconds > options.ReaderLimitMs)
        {
            return (Outcome.Slow, $"took {milliseconds:F1} ms, over the {options.ReaderLimitMs} ms limit ({input.Length} bytes)", milliseconds);
        }

        var bound = (AllocationPerByte * input.Length) + AllocationAllowance;
        if (allocated > bound)
        {
            return (Outcome.OverBound, $"allocated {allocated} bytes for {input.Length} input bytes, over the bound of {bound}", milliseconds);
        }

        return (outcome, null, milliseconds);
    }

    private static (Outcome Outcome, string? Reason) Check(byte[] input)
    {
        BinaryContentFile file;
        try
        {
            file = new BinaryContentFile(input);
        }
        catch (InvalidDataException e) when (e.Message == LoadFailed && e.InnerException is not null)
        {
            return (Outcome.Rejected, null);
        }
        catch (Exception e)
        {
            return (Outcome.Exception, $"the reader threw {e}");
        }

        try
        {
            return (Outcome.Parsed, CheckParsed(file, input));
        }
        catch (Exception e)
        {
            return (Outcome.Exception, $"a parsed file failed later: {e}");
        }
    }

    /// <summary>Reads every slot (texts are decoded on a first read); false when a text event's text is not a string.</summary>
    private static bool TextInItsSlot(BinaryContentEvent e)
    {
        for (var i = 0; i < e.Parameters.Length; i++)
        {
            _ = e.Parameters[i];
        }

        return e.midiMetaEvent switch
        {
            MidiMetaEvent.Text_Event or MidiMetaEvent.Copyright_Notice or MidiMetaEvent.Sequence_Or_Track_Name => e.Parameters[1] is string,
            MidiMetaEvent.Instrument_Name or MidiMetaEvent.Lyric_Text or MidiMetaEvent.Marker_Text or MidiMetaEvent.Cue_Point => e.Parameters[0] is string,
            _ => true,
        };
    }

    /// <summary>What must hold for any file the reader accepts; null when it does.</summary>
    private static string? CheckParsed(BinaryContentFile file, byte[] input)
    {
        var eventCount = 0;
        foreach (var track in file.tracks)
        {
            ulong previous = 0;
            foreach (var e in track.midiEvents)
            {
                if (e.deltaTimeFromStart < previous || e.deltaTimeFromStart - previous != e.deltaTime)
                {
                    return "a track's absolute times do not add up its deltas";
                }

                previous = e.deltaTimeFromStart;
                if (!TextInItsSlot(e))
                {
                    return "a text meta event does not read back a string";
                }
            }

            eventCount += track.midiEvents.Length;
        }

        var tempos = file.getAllMidiEventsofType(MidiChannelEvent.None, MidiMetaEvent.Tempo, false);
        if (tempos.Exists(t => t.Parameters[0] is not uint))
        {
            return "a tempo event without its value";
        }

        var combined = file.CombinedTrack;
        if (combined.midiEvents.Length != eventCount || combined.midiEvents.Any(e => e is null))
        {
            return "the combined track does not hold every event once";
        }

        var error = (string?)null;
        var completed = false;
        new ContentNoteGenerator().GenerateNotes(input, Difficulty.Easy, null, _ => completed = true, m => error = m);
        return completed || error is not null ? null : "the note generator neither completed nor reported an error";
    }
}
