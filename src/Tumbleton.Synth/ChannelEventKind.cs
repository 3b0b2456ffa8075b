namespace Tumbleton.Synth;

/// <summary>The channel messages the renderer acts on.</summary>
internal enum ChannelEventKind : byte
{
    NoteOn,
    NoteOff,
    Controller,
    Program,
    PitchBend,
}
