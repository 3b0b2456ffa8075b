namespace Corvane.Synth.BinaryContent;

/// <summary>One track of a parsed MIDI file, or the merge of all of them.</summary>
public class BinaryContentTrack
{
    /// <summary>Note-on messages in the track, velocity-0 ones included.</summary>
    public uint notesPlayed;

    /// <summary>Sum of the events' <c>sampleTime</c> when they were added.</summary>
    public ulong totalTime;

    /// <summary>Distinct program numbers of channels other than 9, led by 0.</summary>
    public byte[] programs = [];

    /// <summary>Distinct program numbers of channel 9, led by 0.</summary>
    public byte[] drumPrograms = [];

    /// <summary>The events in file order (or merged order for a combined track).</summary>
    public BinaryContentEvent[] midiEvents = [];

    public string? trackName;

    public string? lyricText;

    public string? markerText;
}
