using static Corvane.Synth.BinaryContent.BinaryContentHelper;

namespace Corvane.Synth.BinaryContent;

/// <summary>A Standard MIDI File parsed from bytes: header, tracks of events, and their merge by time.</summary>
public partial class BinaryContentFile
{
    /// <summary>Beats per minute, kept in step with <see cref="MPQN"/> by <see cref="MicroSecondsPerQuarterNote"/>.</summary>
    public uint BPM = 120;

    /// <summary>Microseconds per quarter note; tempo events are not applied by the reader.</summary>
    public uint MPQN = 500000;

    public bool sequenceReadyFormat;

    public BinaryContentHeader mheader = new();

    public BinaryContentTrack[] tracks = [];

    public BinaryContentTrack? combinedTrack;

    /// <summary>Parses the whole file; fails with "Midi Failed to Load!" carrying the cause as inner exception.</summary>
    public BinaryContentFile(byte[] byteArray)
    {
        ArgumentNullException.ThrowIfNull(byteArray);
        try
        {
            loadStream(byteArray);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException(MidiFailure.LoadFailed, e);
        }
    }

    /// <summary>Microseconds per quarter note; setting it also sets <see cref="BPM"/> (0 for 0).</summary>
    public uint MicroSecondsPerQuarterNote
    {
        get => MPQN;
        set
        {
            MPQN = value;
            BPM = value == 0 ? 0 : 60000000 / value;
        }
    }

    /// <summary>The header chunk.</summary>
    public BinaryContentHeader MidiHeader => mheader;

    /// <summary>The merged track, built on first use.</summary>
    public BinaryContentTrack CombinedTrack
    {
        get
        {
            if (combinedTrack is null)
            {
                CombineTracks();
            }

            return combinedTrack!;
        }
    }

    /// <summary>
    /// All events of one kind (both kinds must match), from the tracks as read when not merged or when
    /// <paramref name="isRequireOriginal"/> is set, else from the combined track.
    /// </summary>
    public List<BinaryContentEvent> getAllMidiEventsofType(MidiChannelEvent eventChannelType, MidiMetaEvent eventMetaType, bool isRequireOriginal)
    {
        var found = new List<BinaryContentEvent>();
        if (combinedTrack is null || isRequireOriginal)
        {
            foreach (var track in tracks)
            {
                Collect(track.midiEvents, eventChannelType, eventMetaType, found);
            }
        }
        else
        {
            Collect(combinedTrack.midiEvents, eventChannelType, eventMetaType, found);
        }

        return found;
    }

    private static void Collect(BinaryContentEvent[] events, MidiChannelEvent channelType, MidiMetaEvent metaType, List<BinaryContentEvent> found)
    {
        foreach (var midiEvent in events)
        {
            if (midiEvent.midiChannelEvent == channelType && midiEvent.midiMetaEvent == metaType)
            {
                found.Add(midiEvent);
            }
        }
    }
}
