using static Corvane.Synth.BinaryContent.BinaryContentHelper;

namespace Corvane.Synth.BinaryContent;

/// <summary>The header chunk of a MIDI file.</summary>
public class BinaryContentHeader
{
    /// <summary>Division with its top bit cleared: ticks per quarter note.</summary>
    public int deltaTicksPerQuarterNote;

    public MidiFormat MidiFormat = MidiFormat.SingleTrack;

    public MidiTimeFormat TimeFormat;

    /// <summary>Stores <paramref name="format"/> when it is 0 to 2; any other value leaves the format unchanged.</summary>
    public void setMidiFormat(int format)
    {
        if ((uint)format <= (uint)MidiFormat.MultiSong)
        {
            MidiFormat = (MidiFormat)format;
        }
    }
}
