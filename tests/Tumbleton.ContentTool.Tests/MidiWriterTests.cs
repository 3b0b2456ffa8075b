/*
 * Checks MidiWriter and MidiTrackBuilder by writing small files and reading them back with
 * BinaryContentFile, the content reader. Fixture supplies a tempo track and a music track for the
 * round-trip and running-status tests; the others build a single track of their own. Together they
 * pin down event order, delta-time encoding, running status and the inputs the writer side refuses
 * because the reader would take them for something else.
 */
using Corvane.Synth.BinaryContent;
using Tumbleton.Synth.Midi;
using static Corvane.Synth.BinaryContent.BinaryContentHelper;

namespace Tumbleton.ContentTool.Tests;

public class MidiWriterTests
{
    /// <summary>
    /// The expected events and the one-byte difference in the running-status test both depend on
    /// these exact calls, so a change here must be carried over to both tests.
    /// </summary>
    private static (MidiTrackBuilder Conductor, MidiTrackBuilder Music) Fixture()
    {
        var conductor = new MidiTrackBuilder("Tempo map");
        // 400,000 microseconds a quarter note is 150 beats per minute.
        conductor.Tempo(400_000);
        conductor.TimeSignature(4, 2);
        var music = new MidiTrackBuilder("Music");
        music.Program(0, 2, 33);
        music.Program(0, 9, 20);
        music.Controller(0, 2, 7, 100);
        // added out of order: the writer sorts by time
        music.NoteOn(960, 2, 64, 90);
        music.NoteOn(0, 2, 60, 100);
        music.NoteOn(0, 2, 67, 80);
        // Comes back from the reader as controller 123 with value 0.
        music.AllNotesOff(480, 2);
        // Starts at tick 480 and lasts 30 ticks, so its note-off is expected at 510.
        music.Note(480, 30, 15, 74, 64);
        // The gap from the event at tick 960 is 199,040 ticks, which takes three bytes as a
        // variable-length quantity.
        music.NoteOn(200_000, 9, 36, 127);
        return (conductor, music);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_written_file_reads_back_through_the_content_reader_event_for_event(bool runningStatus)
    {
        var (conductor, music) = Fixture();
        var file = new BinaryContentFile(MidiWriter.Write([conductor, music], 480, runningStatus));

        Assert.Equal(MidiFormat.MultiTrack, file.MidiHeader.MidiFormat);
        Assert.Equal(480, file.MidiHeader.deltaTicksPerQuarterNote);
        Assert.Equal(["Tempo map", "Music"], file.tracks.Select(t => t.trackName));
        var tempo = Assert.Single(file.getAllMidiEventsofType(MidiChannelEvent.None, MidiMetaEvent.Tempo, true));
        Assert.Equal(400_000u, tempo.Parameters[0]);
        // The program set on channel 9 lands in drumPrograms and the one on channel 2 in programs;
        // both lists also hold a leading 0 that the fixture never set.
        Assert.Equal([0, 20], file.tracks[1].drumPrograms.Select(p => (int)p));
        Assert.Equal([0, 33], file.tracks[1].programs.Select(p => (int)p));

        var channelEvents = file.tracks[1].midiEvents
            .Where(e => e.midiChannelEvent != MidiChannelEvent.None)
            .Select(e => (e.deltaTimeFromStart, e.midiChannelEvent, (int)e.channel, (int)e.parameter1, (int)e.parameter2))
            .ToArray();
        (ulong, MidiChannelEvent, int, int, int)[] expected =
        [
            (0, MidiChannelEvent.Program_Change, 2, 33, 0),
            (0, MidiChannelEvent.Program_Change, 9, 20, 0),
            (0, MidiChannelEvent.Controller, 2, 7, 100),
            (0, MidiChannelEvent.Note_On, 2, 60, 100),
            (0, MidiChannelEvent.Note_On, 2, 67, 80),
            (480, MidiChannelEvent.Controller, 2, 123, 0),
            (480, MidiChannelEvent.Note_On, 15, 74, 64),
            (510, MidiChannelEvent.Note_Off, 15, 74, 64),
            (960, MidiChannelEvent.Note_On, 2, 64, 90),
            (200_000, MidiChannelEvent.Note_On, 9, 36, 127),
        ];
        Assert.Equal(expected, channelEvents);
        // The fixture adds no end of track itself, so this one comes from the writing side.
        Assert.Equal(MidiMetaEvent.End_of_Track, file.tracks[1].midiEvents[^1].midiMetaEvent);
    }

    [Fact]
    public void Running_status_leaves_out_repeated_status_bytes()
    {
        var (conductor, music) = Fixture();
        var with = MidiWriter.Write([conductor, music], 480, runningStatus: true);
        var without = MidiWriter.Write([conductor, music], 480, runningStatus: false);

        // the second of the two note-ons at tick 0 repeats status 0x92
        Assert.Equal(without.Length - 1, with.Length);
    }

    /// <summary>
    /// The values sit on both sides of each length change: 127 fits in one byte and 128 needs two,
    /// 16,383 and 16,384 part two from three, 2,097,151 and 2,097,152 part three from four, and
    /// 268,435,455 is the largest that four bytes of seven bits hold.
    /// </summary>
    [Theory]
    [InlineData(0L)]
    [InlineData(127L)]
    [InlineData(128L)]
    [InlineData(16_383L)]
    [InlineData(16_384L)]
    [InlineData(2_097_151L)]
    [InlineData(2_097_152L)]
    [InlineData(268_435_455L)]
    public void Delta_times_at_every_length_of_the_variable_length_quantity_read_back(long tick)
    {
        var track = new MidiTrackBuilder("t");
        track.NoteOn(tick, 0, 60, 100);
        var file = new BinaryContentFile(MidiWriter.Write([track], 480));

        var note = Assert.Single(file.getAllMidiEventsofType(MidiChannelEvent.Note_On, MidiMetaEvent.None, true));
        Assert.Equal((ulong)tick, note.deltaTimeFromStart);
    }

    /// <summary>
    /// At one tick the order is note-off, then all-notes-off, then note-ons. If a note-on came
    /// first, the all-notes-off on channel 1 would cut the note that starts with it.
    /// </summary>
    [Fact]
    public void A_note_ends_before_the_next_note_at_the_same_tick_starts_whatever_the_order_added()
    {
        var track = new MidiTrackBuilder("t");
        track.NoteOn(480, 0, 62, 100);
        track.NoteOff(480, 0, 60);
        track.AllNotesOff(480, 1);
        track.NoteOn(480, 1, 64, 100);
        var file = new BinaryContentFile(MidiWriter.Write([track], 480));

        var kinds = file.tracks[0].midiEvents.Where(e => e.isChannelEvent()).Select(e => e.midiChannelEvent).ToArray();
        Assert.Equal([MidiChannelEvent.Note_Off, MidiChannelEvent.Controller, MidiChannelEvent.Note_On, MidiChannelEvent.Note_On], kinds);
    }

    [Fact]
    public void Input_the_content_reader_would_misread_is_refused()
    {
        var track = new MidiTrackBuilder("t");

        // the reader takes a meta length as one byte, and a velocity-0 note-on as a note-off
        Assert.Throws<ArgumentException>(() => track.Meta(0, 0x01, new byte[128]));
        Assert.Throws<ArgumentOutOfRangeException>(() => track.NoteOn(0, 0, 60, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => MidiWriter.WriteVarLen(Stream.Null, MidiWriter.MaxDelta + 1));
    }
}
