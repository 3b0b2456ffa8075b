namespace Corvane.Synth.BinaryContent;

/// <summary>The causes a MIDI parse can fail with; the reader wraps each in "Midi Failed to Load!".</summary>
internal static class MidiFailure
{
    internal const string LoadFailed = "Midi Failed to Load!";
    internal const string NotMidi = "Not a valid midi file!";
    internal const string InvalidTrack = "Invalid track!";
    internal const string InvalidVarInt = "Invalid Var Int";

    internal static InvalidDataException Cause(string message) => new(message);

    // kept out of line so the parse loop stays small
    internal static InvalidDataException PastChunkEnd() => new("Read past the end of the track chunk.");

    internal static InvalidDataException NoRunningStatus() => new("Running status with no status byte seen in the track.");
}
