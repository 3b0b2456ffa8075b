namespace Tumbleton.Synth.Midi;

/// <summary>One event of a track being built: a channel message (status with channel) or a meta event (status 0xFF).</summary>
public readonly record struct MidiMessage(long Tick, byte Status, byte Data1, byte Data2, byte MetaType, byte[]? MetaData)
{
    public const byte Meta = 0xFF;

    public bool IsMeta => Status == Meta;

    public int Kind => Status & 0xF0;

    /// <summary>Order among events at one tick: metas, then note-offs and note-ending controllers, then other
    /// controllers and programs, then note-ons, so a note ends before the next one starts.</summary>
    public int Priority => IsMeta
        ? 0
        : Kind switch
        {
            0x80 => 1,
            0xB0 when Data1 is 120 or 123 => 1,
            0x90 => 3,
            _ => 2,
        };
}
