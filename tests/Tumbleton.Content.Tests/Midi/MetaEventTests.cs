/*
 * Checks how meta events are decoded: which slots of Parameters a kind fills, which texts are also
 * stored on the track, and where the following event starts. The tests parse small files from hex
 * in which FF is followed by a type byte, a length byte and the payload. Several add a note-on
 * after the meta event, which decodes properly only if the reader consumed the right number of
 * bytes. The last tests cover end-of-track events and running status.
 */
using System.Text;
using Corvane.Synth.BinaryContent;
using Tumbleton.Content.Tests.Support;
using static Corvane.Synth.BinaryContent.BinaryContentHelper;

namespace Tumbleton.Content.Tests.Midi;

public class MetaEventTests
{
    private static BinaryContentTrack Track(string hex) => new BinaryContentFile(Smf.OneTrack(hex)).tracks[0];

    [Fact]
    public void Tempo_keeps_the_24_bit_value_and_its_length_and_the_next_event_starts_six_bytes_on()
    {
        var events = Track("00 FF 51 03 07 A1 20 00 90 3C 40").midiEvents;

        Assert.Equal(MidiMetaEvent.Tempo, events[0].midiMetaEvent);
        Assert.False(events[0].isChannelEvent());
        Assert.Equal(500000u, Assert.IsType<uint>(events[0].Parameters[0]));
        // The value fills slot 0 as a uint, and the length byte goes to slot 4, the last of the
        // five.
        Assert.Equal((byte)3, events[0].Parameters[4]);
        Assert.Equal(MidiChannelEvent.Note_On, events[1].midiChannelEvent);
    }

    [Fact]
    public void Tempo_always_takes_three_bytes_whatever_its_length_byte_says()
    {
        // length 1 is not honoured: the value still comes from three bytes and the event ends after them
        var events = Track("00 FF 51 01 0F 42 40 00 90 3C 40").midiEvents;

        Assert.Equal(1000000u, events[0].Parameters[0]);
        Assert.Equal((byte)1, events[0].Parameters[4]);
        Assert.Equal(MidiChannelEvent.Note_On, events[1].midiChannelEvent);
    }

    [Fact]
    public void Track_name_is_stored_on_the_event_and_the_last_one_names_the_track()
    {
        var track = Track("00 FF 03 03 41 62 63 00 FF 03 02 58 59");

        // A later name overwrites trackName, while each event keeps its own text.
        Assert.Equal("XY", track.trackName);
        var first = track.midiEvents[0];
        Assert.Equal(MidiMetaEvent.Sequence_Or_Track_Name, first.midiMetaEvent);
        // For names, parameter1 and slot 0 both hold the length in bytes, and slot 1 holds the
        // text.
        Assert.Equal(3, first.parameter1);
        Assert.Equal((byte)3, first.Parameters[0]);
        Assert.Equal("Abc", first.Parameters[1]);
    }

    [Theory]
    [InlineData(0x01, MidiMetaEvent.Text_Event)]
    [InlineData(0x02, MidiMetaEvent.Copyright_Notice)]
    public void Text_and_copyright_keep_length_and_text(byte type, MidiMetaEvent kind)
    {
        // C3 A9 is one character in UTF-8, so a length of 4 bytes yields three characters.
        var track = Track($"00 FF {type:X2} 04 C3 A9 74 65");
        var e = track.midiEvents.Single();

        Assert.Equal(kind, e.midiMetaEvent);
        Assert.Equal("éte", e.Parameters[1]);
        Assert.Equal((byte)4, e.Parameters[0]);
        Assert.Null(track.trackName);
    }

    [Theory]
    [InlineData(0x04, MidiMetaEvent.Instrument_Name)]
    [InlineData(0x05, MidiMetaEvent.Lyric_Text)]
    [InlineData(0x06, MidiMetaEvent.Marker_Text)]
    [InlineData(0x07, MidiMetaEvent.Cue_Point)]
    public void Other_texts_go_in_the_first_slot_and_lyrics_and_markers_name_the_track(byte type, MidiMetaEvent kind)
    {
        var track = Track($"00 FF {type:X2} 02 6C 61 00 FF {type:X2} 02 6C 62");
        var e = track.midiEvents[0];

        Assert.Equal(kind, e.midiMetaEvent);
        Assert.Equal("la", e.Parameters[0]);
        Assert.Equal(0, e.parameter1);
        // lyricText and markerText take the last text of their own kind; instrument names and cue
        // points set neither.
        Assert.Equal(kind == MidiMetaEvent.Lyric_Text ? "lb" : null, track.lyricText);
        Assert.Equal(kind == MidiMetaEvent.Marker_Text ? "lb" : null, track.markerText);
    }

    [Theory]
    [InlineData("FF 58 04 04 02 18 08", MidiMetaEvent.Time_Signature, new byte[] { 4, 2, 0x18, 8 })]
    [InlineData("FF 59 02 FE 01", MidiMetaEvent.Key_Signature, new byte[] { 0xFE, 1 })]
    [InlineData("FF 54 05 60 01 02 03 04", MidiMetaEvent.Smpte_Offset, new byte[] { 0x60, 1, 2, 3 })]
    [InlineData("FF 58 00", MidiMetaEvent.Time_Signature, new byte[0])]
    public void Short_metas_keep_up_to_four_payload_bytes(string meta, MidiMetaEvent kind, byte[] kept)
    {
        var events = Track($"00 {meta} 00 90 3C 40").midiEvents;

        Assert.Equal(kind, events[0].midiMetaEvent);
        // Unused slots must be null. The SMPTE row has five payload bytes: the first four are kept
        // and 04 is skipped, so the note-on still lines up.
        Assert.Equal(kept.Cast<object?>().Concat(Enumerable.Repeat<object?>(null, 5 - kept.Length)), events[0].Slots());
        Assert.Equal(MidiChannelEvent.Note_On, events[1].midiChannelEvent);
    }

    [Fact]
    public void Sequencer_specific_keeps_the_payload_bytes_and_length()
    {
        var e = Track("00 FF 7F 03 00 00 41").midiEvents.Single();

        Assert.Equal(MidiMetaEvent.Sequencer_Specific_Event, e.midiMetaEvent);
        // The whole payload is one byte array in slot 0, not spread over the slots as in the short
        // metas.
        Assert.Equal(new byte[] { 0, 0, 0x41 }, Assert.IsType<byte[]>(e.Parameters[0]));
        Assert.Equal((byte)3, e.Parameters[4]);
    }

    [Fact]
    public void Channel_prefix_keeps_length_and_one_byte_and_the_next_event_follows_that_byte()
    {
        var events = Track("00 FF 20 01 05 00 90 3C 40").midiEvents;

        Assert.Equal(MidiMetaEvent.Midi_Channel_Prefix_Assignment, events[0].midiMetaEvent);
        // parameter1 is the length, not the channel; the prefixed channel, 5, is in slot 1.
        Assert.Equal(1, events[0].parameter1);
        Assert.Equal([(byte)1, (byte)5], events[0].Slots()[..2]);
        Assert.Equal(MidiChannelEvent.Note_On, events[1].midiChannelEvent);
    }

    [Theory]
    [InlineData("FF 00 02 00 07", MidiMetaEvent.Sequence_Number)]
    [InlineData("FF 60 02 11 22", MidiMetaEvent.None)]
    [InlineData("FF 21 01 00", MidiMetaEvent.None)]
    public void Sequence_number_and_unknown_metas_keep_nothing(string meta, MidiMetaEvent kind)
    {
        var events = Track($"00 {meta} 00 90 3C 40").midiEvents;

        // The length byte lets the reader step over a type it does not know: 60 02 skips 11 22 and
        // lands on the next delta.
        Assert.Equal(kind, events[0].midiMetaEvent);
        Assert.Equal(MidiChannelEvent.None, events[0].midiChannelEvent);
        Assert.All(events[0].Slots(), Assert.Null);
        Assert.Equal(MidiChannelEvent.Note_On, events[1].midiChannelEvent);
    }

    [Fact]
    public void Meta_length_is_one_byte_so_0x80_is_128_bytes_of_text()
    {
        var text = new string('a', 128);
        // Read in the variable-length form that delta times use, 80 and the first 61 would join
        // into a length of 97, and the text would end too early.
        var hex = "00 FF 01 80 " + string.Join(' ', Encoding.ASCII.GetBytes(text).Select(b => b.ToString("X2"))) + " 00 90 3C 40";

        var events = Track(hex).midiEvents;

        Assert.Equal(text, events[0].Parameters[1]);
        Assert.Equal(MidiChannelEvent.Note_On, events[1].midiChannelEvent);
    }

    [Fact]
    public void Events_after_end_of_track_are_still_read()
    {
        var events = Track("00 FF 2F 00 10 90 3C 40 00 FF 2F 00").midiEvents;

        Assert.Equal(
            [MidiMetaEvent.End_of_Track, MidiMetaEvent.None, MidiMetaEvent.End_of_Track],
            events.Select(e => e.midiMetaEvent));
        // Reading goes on to the end of the chunk and the clock keeps running: the note lies 0x10
        // ticks after the first end-of-track event.
        Assert.Equal(16ul, events[1].deltaTimeFromStart);
    }

    [Fact]
    public void Status_is_remembered_after_a_meta_event_too()
    {
        // a data byte after a text meta repeats the meta status: 02 is read as the meta type
        var events = Track("00 FF 01 01 41 00 02 01 42").midiEvents;

        // After the type, 01 is the length and 42 the text, B.
        Assert.Equal(MidiMetaEvent.Copyright_Notice, events[1].midiMetaEvent);
        Assert.Equal("B", events[1].Parameters[1]);
    }

    [Fact]
    public void Status_is_remembered_per_track()
    {
        // The first track leaves 90 as its status; if that carried over, 3E 40 would load as a
        // note.
        var two = Smf.File(96, Smf.Hex("00 90 3C 40"), Smf.Hex("00 3E 40"));

        var inner = Expect.LoadFailure(two);

        Assert.IsType<InvalidDataException>(inner);
    }
}
