using Corvane.Synth.BinaryContent;
using NAudio.Midi;
using Tumbleton.Content.Tests.Support;
using static Corvane.Synth.BinaryContent.BinaryContentHelper;

namespace Tumbleton.Content.Tests.Midi;

/// <summary>Our reader against NAudio.Midi on the MIDI corpus in Fixtures.</summary>
public class NAudioPeerTests
{
    /// <summary>
    /// Files NAudio reads but our reader must reject, by its own rules rather than by accident:
    /// every status from F1 to FE is a system-exclusive message that runs to the next F7 (no F7 follows in
    /// these tracks, so the scan runs past the chunk), and a meta or system-exclusive event sets the running
    /// status like any other event (so the data bytes after them are read as another meta or sysex).
    /// NAudio knows the real-time bytes, skips unknown statuses and resumes the channel status instead.
    /// </summary>
    private static readonly Dictionary<string, string> RejectedByDesign = new()
    {
        ["test-illegal-message-all.mid"] = "system common and real-time bytes scan as sysex",
        ["test-illegal-message-f1-xx.mid"] = "F1 scans as sysex",
        ["test-illegal-message-f2-xx-xx.mid"] = "F2 scans as sysex",
        ["test-illegal-message-f3-xx.mid"] = "F3 scans as sysex",
        ["test-illegal-message-f4.mid"] = "F4 scans as sysex",
        ["test-illegal-message-f5.mid"] = "F5 scans as sysex",
        ["test-illegal-message-f6.mid"] = "F6 scans as sysex",
        ["test-illegal-message-f8.mid"] = "F8 scans as sysex",
        ["test-illegal-message-f9.mid"] = "F9 scans as sysex",
        ["test-illegal-message-fa.mid"] = "FA scans as sysex",
        ["test-illegal-message-fb.mid"] = "FB scans as sysex",
        ["test-illegal-message-fc.mid"] = "FC scans as sysex",
        ["test-illegal-message-fd.mid"] = "FD scans as sysex",
        ["test-illegal-message-fe.mid"] = "FE scans as sysex",
        ["test-running-status-metaevent.mid"] = "running status after a meta repeats the meta",
        ["test-running-status-sysex.mid"] = "running status after a sysex repeats the sysex scan",
    };

    public static TheoryData<string> Files() => new(Corpus.FileNames());

    [Theory]
    [MemberData(nameof(Files))]
    public void Our_reader_agrees_with_naudio_or_fails_with_the_documented_error(string fileName)
    {
        var bytes = Corpus.Read(fileName);
        var peer = ReadWithNAudio(bytes);

        if (RejectedByDesign.ContainsKey(fileName))
        {
            Assert.NotNull(peer);
            var inner = Expect.LoadFailure(bytes);
            Assert.Equal(MidiFailure.PastChunkEnd().Message, inner.Message);
            return;
        }

        if (peer is null)
        {
            // truncated chunks, foreign chunks in place of a track, no header: NAudio rejects them too
            Expect.LoadFailure(bytes);
            return;
        }

        var ours = Sequence(new BinaryContentFile(bytes));
        Assert.Equal(peer.Count, ours.Count);
        Assert.Equal(peer, ours);
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Our_reader_allocates_no_more_than_naudio_on_the_same_bytes(string fileName)
    {
        var bytes = Corpus.Read(fileName);
        if (ReadWithNAudio(bytes) is null || RejectedByDesign.ContainsKey(fileName))
        {
            return;
        }

        var ours = FewestBytes(() => _ = new BinaryContentFile(bytes));
        var peer = FewestBytes(() => _ = new MidiFile(new MemoryStream(bytes), strictChecking: false));

        Assert.True(ours <= peer, $"{fileName}: ours {ours} bytes, NAudio {peer}");
    }

    /// <summary>The fewest bytes one call allocated on this thread over a few calls (the runtime's own work can add to any one).</summary>
    private static long FewestBytes(Action parse)
    {
        var fewest = long.MaxValue;
        for (var i = 0; i < 5; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            parse();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return fewest;
    }

    [Fact]
    public void The_corpus_holds_the_files_the_exceptions_name()
    {
        // guards the exception list against a renamed or moved corpus
        Assert.Superset(RejectedByDesign.Keys.ToHashSet(), Corpus.FileNames().ToHashSet());
    }

    /// <summary>Channel events and tempos per track with their per-track absolute ticks; null when NAudio rejects the file.</summary>
    private static List<string>? ReadWithNAudio(byte[] bytes)
    {
        MidiFile file;
        try
        {
            file = new MidiFile(new MemoryStream(bytes), strictChecking: false);
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or EndOfStreamException or ArgumentException)
        {
            return null;
        }

        var sequence = new List<string>();
        for (var t = 0; t < file.Tracks; t++)
        {
            // NAudio's absolute times run on across the tracks of format 0 and 2 files; ours restart per track
            long tick = 0;
            foreach (var e in file.Events[t])
            {
                tick += e.DeltaTime;
                var channel = e.Channel - 1;
                switch (e)
                {
                    case NoteEvent note when e.CommandCode is MidiCommandCode.NoteOn or MidiCommandCode.NoteOff:
                        var on = e.CommandCode == MidiCommandCode.NoteOn && note.Velocity > 0;
                        sequence.Add($"{t} {tick} {(on ? "on" : "off")} ch{channel} {note.NoteNumber}");
                        break;
                    case PatchChangeEvent patch:
                        sequence.Add($"{t} {tick} program ch{channel} {patch.Patch}");
                        break;
                    case ControlChangeEvent control:
                        sequence.Add($"{t} {tick} control ch{channel} {(int)control.Controller} {control.ControllerValue}");
                        break;
                    case PitchWheelChangeEvent bend:
                        sequence.Add($"{t} {tick} bend ch{channel} {bend.Pitch}");
                        break;
                    case TempoEvent tempo:
                        sequence.Add($"{t} {tick} tempo {tempo.MicrosecondsPerQuarterNote}");
                        break;
                }
            }
        }

        return sequence;
    }

    private static List<string> Sequence(BinaryContentFile file)
    {
        var sequence = new List<string>();
        for (var t = 0; t < file.tracks.Length; t++)
        {
            foreach (var e in file.tracks[t].midiEvents)
            {
                var tick = e.deltaTimeFromStart;
                switch (e.midiChannelEvent)
                {
                    case MidiChannelEvent.Note_On:
                    case MidiChannelEvent.Note_Off:
                        var on = e.midiChannelEvent == MidiChannelEvent.Note_On;
                        sequence.Add($"{t} {tick} {(on ? "on" : "off")} ch{e.channel} {e.parameter1}");
                        break;
                    case MidiChannelEvent.Program_Change:
                        sequence.Add($"{t} {tick} program ch{e.channel} {e.parameter1}");
                        break;
                    case MidiChannelEvent.Controller:
                        sequence.Add($"{t} {tick} control ch{e.channel} {e.parameter1} {e.parameter2}");
                        break;
                    case MidiChannelEvent.Pitch_Bend:
                        sequence.Add($"{t} {tick} bend ch{e.channel} {e.parameter1 + (e.parameter2 << 7)}");
                        break;
                }

                if (e.midiMetaEvent == MidiMetaEvent.Tempo)
                {
                    sequence.Add($"{t} {tick} tempo {e.Parameters[0]}");
                }
            }
        }

        return sequence;
    }
}
