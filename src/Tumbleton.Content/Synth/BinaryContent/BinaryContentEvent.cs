using System.Runtime.CompilerServices;
using static Corvane.Synth.BinaryContent.BinaryContentHelper;

namespace Corvane.Synth.BinaryContent;

/// <summary>One parsed MIDI event.</summary>
public class BinaryContentEvent
{
    /// <summary>Number of <see cref="Parameters"/> slots.</summary>
    public const int ParameterCount = 5;

    // which of slots 0 to 2 hold the inline values; slot 1 may instead be the bend made of inline bytes 1 and 2
    internal const byte InlineSlot0 = 1;
    internal const byte InlineSlots01 = 3;
    internal const byte InlineSlots012 = 7;
    internal const byte InlineBend = 8;
    private const int SlotsShift = 4;

    /// <summary>Delta in ticks: as read, the per-track delta; after merging, the delta within the combined track.</summary>
    public uint sampleTime;

    /// <summary>Delta in ticks from the previous event of the same track, as read.</summary>
    public uint deltaTime;

    /// <summary>Absolute tick within the event's own track.</summary>
    public ulong deltaTimeFromStart;

    public MidiMetaEvent midiMetaEvent;

    public MidiChannelEvent midiChannelEvent;

    /// <summary>Five slots, each empty or holding a byte, uint, double, string or byte array.</summary>
    public BinaryContentParameters Parameters;

    public byte parameter1;

    public byte parameter2;

    public byte channel;

    // the parameter values the reader stores inline (see BinaryContentParameters): written once, never changed.
    // Slot 0 inline is always a channel, so it shares a byte with the slot flags (channel low, flags high):
    // that keeps every field within 32 bytes, a 48-byte object.
    private byte inline1;
    private byte inline2;
    private byte inlineChannelAndSlots;

    /// <summary>True when the event is not a meta event (system-exclusive events included).</summary>
    public bool isChannelEvent() => midiMetaEvent == MidiMetaEvent.None;

    /// <summary>
    /// Stores a channel (0 to 15) in slot 0 and up to two byte values of slots 1 and 2 inline; only the reader
    /// does this, once, on a new event.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void SetInlineSlots(byte slots, byte channel, byte value1 = 0, byte value2 = 0)
    {
        inline1 = value1;
        inline2 = value2;
        inlineChannelAndSlots = (byte)((slots << SlotsShift) | channel);
        Parameters.SetInline(this);
    }

    /// <summary>The value of an inline slot, or null when the slot is empty.</summary>
    internal object? InlineSlot(int index)
    {
        var inlineSlots = inlineChannelAndSlots >> SlotsShift;
        if ((inlineSlots & InlineBend) != 0 && index == 1)
        {
            return BoxCache.PitchBend(inline1, inline2);
        }

        if ((inlineSlots & (1 << index)) == 0)
        {
            return null;
        }

        return BoxCache.Byte(index switch
        {
            0 => (byte)(inlineChannelAndSlots & 0x0F),
            1 => inline1,
            _ => inline2,
        });
    }
}
