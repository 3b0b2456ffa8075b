using static Corvane.Synth.BinaryContent.BinaryContentHelper;

namespace Corvane.Synth.BinaryContent;

/// <summary>One parsed MIDI event.</summary>
public class BinaryContentEvent
{
    /// <summary>Number of <see cref="Parameters"/> slots.</summary>
    public const int ParameterCount = 5;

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

    /// <summary>True when the event is not a meta event (system-exclusive events included).</summary>
    public bool isChannelEvent() => midiMetaEvent == MidiMetaEvent.None;
}
