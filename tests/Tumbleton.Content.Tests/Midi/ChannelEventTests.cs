/*
 * Parses hand-written track bytes with BinaryContentFile and checks how channel events,
 * system-exclusive messages and delta times are decoded. Smf wraps the bytes in a complete file,
 * the constructor parses it, and the tests read the events of tracks[0]. In the hex strings an
 * event is a delta time, a status byte unless running status supplies it, and then the data bytes.
 */
using Corvane.Synth.BinaryContent;
using Tumbleton.Content.Tests.Support;
using static Corvane.Synth.BinaryContent.BinaryContentHelper;

namespace Tumbleton.Content.Tests.Midi;

public class ChannelEventTests
{
    private static BinaryContentEvent[] Events(string hex) => new BinaryContentFile(Smf.OneTrack(hex)).tracks[0].midiEvents;

    [Fact]
    public void Running_status_reuses_the_previous_status_for_the_next_data_bytes()
    {
        var events = Events("00 90 3C 40 00 3E 40");

        Assert.Equal(2, events.Length);
        Assert.All(events, e => Assert.Equal(MidiChannelEvent.Note_On, e.midiChannelEvent));
        Assert.All(events, e => Assert.Equal(0, e.channel));
        Assert.Equal(new byte[] { 60, 62 }, events.Select(e => e.parameter1));
        // Slot 0 of Parameters holds the channel, so the note and velocity sit one place later, in
        // slots 1 and 2.
        Assert.Equal((byte)62, events[1].Parameters[1]);
        Assert.Equal((byte)0x40, events[1].Parameters[2]);
    }

    [Fact]
    public void Running_status_carries_the_channel_and_one_data_byte_kinds()
    {
        // Splits into C5 07, then 08 after a delta of 0x10, then D5 20 and 21 under the new
        // status. Both kinds take one data byte, so reading two would swallow the next delta.
        var events = Events("00 C5 07 10 08 00 D5 20 00 21");

        Assert.Equal(
            [MidiChannelEvent.Program_Change, MidiChannelEvent.Program_Change, MidiChannelEvent.Channel_Aftertouch, MidiChannelEvent.Channel_Aftertouch],
            events.Select(e => e.midiChannelEvent));
        Assert.All(events, e => Assert.Equal(5, e.channel));
        Assert.Equal(new byte[] { 7, 8, 0x20, 0x21 }, events.Select(e => e.parameter1));
        Assert.Equal([0ul, 16, 16, 16], events.Select(e => e.deltaTimeFromStart));
    }

    [Theory]
    [InlineData(0xD3, 1)]
    [InlineData(0xD3, 2000)]
    [InlineData(0xC9, 70001)]
    public void A_track_of_only_two_byte_events_keeps_every_one(int status, int repeats)
    {
        // the densest chunk there is: after the first, every event is a delta and one data byte
        var body = new List<byte> { 0x00, (byte)status, 0x01 };
        for (var i = 0; i < repeats; i++)
        {
            // The data byte is i modulo 128 because a value of 0x80 or more would be read as a
            // status. With 2000 repeats the last i is 1999, which gives 79.
            body.AddRange([0x00, (byte)(i % 128)]);
        }

        var events = new BinaryContentFile(Smf.File(96, [.. body])).tracks[0].midiEvents;

        Assert.Equal(repeats + 1, events.Length);
        Assert.All(events, e => Assert.Equal(status & 0x0F, e.channel));
        Assert.Equal((byte)((repeats - 1) % 128), events[^1].parameter1);
    }

    [Fact]
    public void Velocity_zero_note_on_is_a_note_off_that_still_counts_as_played()
    {
        // 3C 00 repeats status 93 with velocity 0, so it becomes Note_Off yet adds to notesPlayed;
        // the real note-off, 83, does not, so the count is 2.
        var track = new BinaryContentFile(Smf.OneTrack("00 93 3C 40 10 3C 00 00 83 3C 40")).tracks[0];

        Assert.Equal(
            [MidiChannelEvent.Note_On, MidiChannelEvent.Note_Off, MidiChannelEvent.Note_Off],
            track.midiEvents.Select(e => e.midiChannelEvent));
        Assert.Equal(2u, track.notesPlayed);
        Assert.Equal((byte)0, track.midiEvents[1].parameter2);
    }

    [Theory]
    [InlineData("00 C9 14", new byte[] { 0 }, new byte[] { 0, 20 })]
    [InlineData("00 C0 05 00 C1 05 00 C0 07 00 C2 00", new byte[] { 0, 5, 7 }, new byte[] { 0 })]
    [InlineData("00 C9 00 00 C9 14 00 C3 14", new byte[] { 0, 20 }, new byte[] { 0, 20 })]
    [InlineData("00 90 3C 40", new byte[] { 0 }, new byte[] { 0 })]
    public void Program_lists_hold_distinct_programs_led_by_zero(string hex, byte[] programs, byte[] drums)
    {
        // Programs on channel 9 go to drumPrograms, those on the other channels used here to
        // programs. Both lists start with 0 and drop repeats: 5, 5, 7, 0 on channels 0 to 2 gives
        // 0, 5, 7.
        var track = new BinaryContentFile(Smf.OneTrack(hex)).tracks[0];

        Assert.Equal(programs, track.programs);
        Assert.Equal(drums, track.drumPrograms);
    }

    [Theory]
    [InlineData("00 85 3C 40", MidiChannelEvent.Note_Off, 0x3C, 0x40, true)]
    [InlineData("00 B5 07 64", MidiChannelEvent.Controller, 0x07, 0x64, true)]
    [InlineData("00 A5 3C 22", MidiChannelEvent.Note_Aftertouch, 0x3C, 0x22, false)]
    public void Two_byte_events_keep_their_data(string hex, MidiChannelEvent kind, byte d1, byte d2, bool dataInParameters)
    {
        var e = Events(hex).Single();

        Assert.Equal(kind, e.midiChannelEvent);
        Assert.Equal(MidiMetaEvent.None, e.midiMetaEvent);
        Assert.True(e.isChannelEvent());
        Assert.Equal((5, d1, d2), (e.channel, e.parameter1, e.parameter2));
        Assert.Equal((byte)5, e.Parameters[0]);
        // Note aftertouch leaves its data in parameter1 and parameter2 alone; its slots 1 and 2
        // stay null, unlike those of note-off and controller.
        Assert.Equal(dataInParameters ? [d1, d2] : new object?[] { null, null }, e.Slots()[1..3]);
        Assert.Null(e.Parameters[3]);
    }

    [Theory]
    [InlineData("00 E0 00 40", 0.0)]
    [InlineData("00 E0 00 00", -1.0)]
    [InlineData("00 E0 7F 7F", 8191.0 / 8192.0)]
    [InlineData("00 E0 01 40", 1.0 / 8192.0)]
    public void Pitch_bend_is_stored_as_a_double_from_minus_one(string hex, double value)
    {
        // The low seven bits come first: 01 40 is 1 + (0x40 << 7) = 8193, and (8193 - 8192) / 8192
        // gives 1/8192. The centre is 8192, so the top value, 16383, stops just short of 1.
        var e = Events(hex).Single();

        Assert.Equal(MidiChannelEvent.Pitch_Bend, e.midiChannelEvent);
        Assert.Equal(value, Assert.IsType<double>(e.Parameters[1]));
    }

    [Fact]
    public void System_exclusive_runs_to_the_next_f7_and_keeps_no_kind()
    {
        var events = Events("00 F0 05 7E 7F 09 01 F7 00 90 3C 40");

        Assert.Equal(2, events.Length);
        Assert.Equal((MidiChannelEvent.None, MidiMetaEvent.None), (events[0].midiChannelEvent, events[0].midiMetaEvent));
        // This is true although the channel kind is None, so it does not prove that the event has
        // a usable kind.
        Assert.True(events[0].isChannelEvent());
        Assert.All(events[0].Slots(), Assert.Null);
        Assert.Equal(MidiChannelEvent.Note_On, events[1].midiChannelEvent);
    }

    [Fact]
    public void System_exclusive_ignores_its_length_byte_even_when_it_points_past_an_f7()
    {
        // the 0x02 length would end the message before the F7 that the scan stops at
        var events = Events("00 F0 02 7E F7 00 C0 09");

        Assert.Equal(MidiChannelEvent.Program_Change, events[1].midiChannelEvent);
        Assert.Equal(9, events[1].parameter1);
    }

    [Fact]
    public void Delta_times_read_up_to_four_bytes_and_accumulate()
    {
        var events = Events("81 80 80 00 90 3C 40 FF 7F 3E 40 00 3F 40");

        // Each byte carries seven bits, so 81 80 80 00 is 1 << 21 and FF 7F is 0x3FFF. The last
        // two events rely on running status 90.
        Assert.Equal([1u << 21, 0x3FFFu, 0u], events.Select(e => e.deltaTime));
        // Until a merge rewrites it, sampleTime equals the event's own delta.
        Assert.Equal(events.Select(e => e.deltaTime), events.Select(e => e.sampleTime));
        Assert.Equal([1ul << 21, (1ul << 21) + 0x3FFF, (1ul << 21) + 0x3FFF], events.Select(e => e.deltaTimeFromStart));
        Assert.Equal([0x3C, 0x3E, 0x3F], events.Select(e => (int)e.parameter1));
    }

    [Fact]
    public void The_largest_delta_time_is_two_to_the_28th_minus_one()
    {
        var e = Events("FF FF FF 7F 90 3C 40").Single();

        Assert.Equal((1u << 28) - 1, e.deltaTime);
    }

    [Fact]
    public void Track_total_time_is_the_absolute_time_of_the_last_event()
    {
        var track = new BinaryContentFile(Smf.OneTrack("10 90 3C 40 81 00 3C 00 05 FF 2F 00")).tracks[0];

        // The delta 81 00 is 128, and the end-of-track event's delta of 5 counts too, for 149
        // ticks in all.
        Assert.Equal(16ul + 128 + 5, track.totalTime);
    }
}
