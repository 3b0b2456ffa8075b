/*
 * Checks the slot storage of BinaryContentEvent from both sides: events built by hand with new,
 * and events that BinaryContentFile reads from small files made by Smf. Tests write through
 * Parameters and compare all five slots at once with the Slots helper. Three things have to stay
 * independent of each other: the slots of one event, the slots of different events, and a value
 * taken from Parameters before a later write.
 */
using Corvane.Synth.BinaryContent;
using Tumbleton.Content.Tests.Support;

namespace Tumbleton.Content.Tests.Midi;

/// <summary>The parameter slots behave as five independent value slots, however the reader stores them.</summary>
public class ParameterSlotTests
{
    /// <summary>
    /// Each row fills all five slots; null stands for an empty slot. The rows mix bytes, uint,
    /// double, strings and an array, so a slot must give back the type as well as the value.
    /// </summary>
    public static TheoryData<object?[]> SlotContents => new()
    {
        new object?[] { null, null, null, null, null },
        new object?[] { (byte)1, (byte)2, (byte)3, null, null },
        new object?[] { "text", null, (byte)9, null, (byte)255 },
        new object?[] { 500000u, null, null, null, (byte)3 },
        new object?[] { (byte)0, -0.5, "a", new byte[] { 1, 2 }, 7u },
        new object?[] { 1.0, 2.0, 3.0, 4.0, 5.0 },
    };

    [Theory]
    [MemberData(nameof(SlotContents))]
    public void Each_slot_returns_what_was_stored_in_it(object?[] contents)
    {
        var midiEvent = new BinaryContentEvent();
        for (var i = 0; i < contents.Length; i++)
        {
            midiEvent.Parameters[i] = contents[i];
        }

        Assert.Equal(contents, midiEvent.Slots());

        // emptying the slots one by one leaves the others as they were
        for (var i = 0; i < contents.Length; i++)
        {
            midiEvent.Parameters[i] = null;
            // After step i, slots 0 to i are null and the later ones still hold their contents; at
            // i = 1 only slots 2, 3 and 4 can be filled.
            Assert.Equal(contents.Select((c, j) => j <= i ? null : c), midiEvent.Slots());
        }
    }

    [Fact]
    public void Writing_one_event_leaves_events_read_with_the_same_bytes_alone()
    {
        // the same note twice: both events may share their slot values inside the reader
        var events = new BinaryContentFile(Smf.OneTrack("00 91 3C 40 00 91 3C 40")).tracks[0].midiEvents;

        events[0].Parameters[2] = (byte)99;
        events[0].Parameters[3] = "mine";

        // Status 91 is a note-on on channel 1 and 3C is key 60, so the slots start as 1, 60, 64
        // and two empty ones.
        Assert.Equal([(byte)1, (byte)60, (byte)99, "mine", null], events[0].Slots());
        Assert.Equal([(byte)1, (byte)60, (byte)0x40, null, null], events[1].Slots());
        // A fresh read of the same bytes shows that the writes did not reach values the reader
        // might keep between files.
        var again = new BinaryContentFile(Smf.OneTrack("00 91 3C 40")).tracks[0].midiEvents[0];
        Assert.Equal([(byte)1, (byte)60, (byte)0x40, null, null], again.Slots());
    }

    [Fact]
    public void A_copy_of_the_slots_keeps_its_values_when_the_original_changes()
    {
        var midiEvent = new BinaryContentEvent();
        midiEvent.Parameters[0] = "one";
        midiEvent.Parameters[1] = 2.0;
        // Assigning Parameters to a variable must detach it: the later writes to slots 1 and 4 go
        // to the event and must not show in the copy.
        var copy = midiEvent.Parameters;

        midiEvent.Parameters[1] = "changed";
        midiEvent.Parameters[4] = (byte)4;

        Assert.Equal("one", copy[0]);
        Assert.Equal(2.0, copy[1]);
        Assert.Null(copy[4]);
    }

    /// <summary>
    /// One row each for a note-on, a program change, a pitch bend and a channel prefix; slot is the
    /// one that gets overwritten.
    /// </summary>
    [Theory]
    [InlineData("00 92 3C 40", 2)]
    [InlineData("00 C9 14", 1)]
    [InlineData("00 E3 00 40", 1)]
    [InlineData("00 FF 20 01 05", 1)]
    public void Slots_of_a_read_event_stay_apart_from_its_fields_and_from_copies(string hex, int slot)
    {
        var midiEvent = new BinaryContentFile(Smf.OneTrack(hex)).tracks[0].midiEvents[0];
        var asRead = midiEvent.Slots();
        var copy = midiEvent.Parameters;

        // The named fields are not views onto the slots, so changing them must leave what Slots
        // returns unchanged.
        midiEvent.parameter1 = 99;
        midiEvent.parameter2 = 98;
        midiEvent.channel = 15;
        Assert.Equal(asRead, midiEvent.Slots());

        midiEvent.Parameters[slot] = "changed";
        for (var i = 0; i < asRead.Length; i++)
        {
            Assert.Equal(asRead[i], copy[i]);
            Assert.Equal(i == slot ? "changed" : asRead[i], midiEvent.Parameters[i]);
        }
    }

    /// <summary>
    /// The bytes are decoded as UTF-8: C3 A9 becomes one character, the invalid FF becomes U+FFFD,
    /// and a zero-length text is an empty string, not null. Types 01 and 02 have their text in slot
    /// 1, types 04 and 07 in slot 0.
    /// </summary>
    [Theory]
    [InlineData("00 FF 01 04 C3 A9 74 65", 1, "\u00e9te")]
    [InlineData("00 FF 02 03 FF 61 62", 1, "\ufffdab")]
    [InlineData("00 FF 04 02 6C 61", 0, "la")]
    [InlineData("00 FF 07 00", 0, "")]
    public void A_text_read_first_through_a_copy_or_after_a_write_is_the_text_of_its_bytes(string hex, int slot, string text)
    {
        var track = new BinaryContentFile(Smf.OneTrack(hex)).tracks[0];
        var midiEvent = track.midiEvents[0];
        var before = midiEvent.Parameters;

        // the original's slots change before any slot was read; the copy still reads the text
        midiEvent.Parameters[4] = "later";
        Assert.Equal(text, before[slot]);
        Assert.Equal(text, midiEvent.Parameters[slot]);
        Assert.Equal("later", midiEvent.Parameters[4]);
        // Repeated reads through one copy must return the same string instance, not an equal new
        // one.
        Assert.Same(before[slot], before[slot]);
        Assert.IsType<string>(new BinaryContentFile(Smf.OneTrack(hex)).tracks[0].midiEvents[0].Parameters[slot]);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void A_slot_outside_the_five_fails(int index)
    {
        var midiEvent = new BinaryContentEvent();

        Assert.Throws<IndexOutOfRangeException>(() => midiEvent.Parameters[index]);
        Assert.Throws<IndexOutOfRangeException>(() => midiEvent.Parameters[index] = (byte)1);
    }

    /// <summary>
    /// The 14-bit value has its low seven bits first: 00 40 is 8192, and (8192 - 8192) / 8192 is
    /// 0.0, while 7F 7F is 16383 and gives 8191 / 8192. The later bends omit the status byte and
    /// rely on running status.
    /// </summary>
    [Fact]
    public void Bends_with_different_values_on_one_channel_keep_their_own_values()
    {
        // E0 00 40 is the centre (0.0); E0 7F 7F the top; E0 00 00 the bottom (-1.0)
        var events = new BinaryContentFile(Smf.OneTrack("00 E0 00 40 00 7F 7F 00 00 00 00 00 40")).tracks[0].midiEvents;

        Assert.Equal([0.0, 8191 / 8192.0, -1.0, 0.0], events.Select(e => Assert.IsType<double>(e.Parameters[1])));
        Assert.All(events, e => Assert.Equal((byte)0, e.Parameters[0]));
    }
}
