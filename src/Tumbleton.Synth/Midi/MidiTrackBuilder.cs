using System.Text;

namespace Tumbleton.Synth.Midi;

/// <summary>Collects the events of one track in any order; the writer sorts them by time.</summary>
public sealed class MidiTrackBuilder
{
    /// <summary>Meta payloads stay below 128 bytes so their length is one byte, which every reader agrees on.</summary>
    public const int MaxMetaLength = 127;

    private readonly List<MidiMessage> events = [];

    public MidiTrackBuilder(string name) => Meta(0, 0x03, Encoding.UTF8.GetBytes(name));

    public IReadOnlyList<MidiMessage> Events => events;

    /// <summary>Tick of the end-of-track event; at least the last event's tick.</summary>
    public long EndTick { get; set; }

    public void Meta(long tick, byte type, byte[] data)
    {
        if (data.Length > MaxMetaLength)
        {
            throw new ArgumentException($"Meta event 0x{type:X2} is {data.Length} bytes; at most {MaxMetaLength} are allowed.", nameof(data));
        }

        Add(new MidiMessage(tick, MidiMessage.Meta, 0, 0, type, data));
    }

    public void Tempo(int microsecondsPerQuarter) =>
        Meta(0, 0x51, [(byte)(microsecondsPerQuarter >> 16), (byte)(microsecondsPerQuarter >> 8), (byte)microsecondsPerQuarter]);

    public void TimeSignature(int numerator, int denominatorPower) =>
        Meta(0, 0x58, [(byte)numerator, (byte)denominatorPower, 24, 8]);

    public void KeySignature(int sharps, bool minor) => Meta(0, 0x59, [(byte)(sbyte)sharps, (byte)(minor ? 1 : 0)]);

    public void Program(long tick, int channel, int program) => Channel(tick, 0xC0, channel, program, 0);

    public void Controller(long tick, int channel, int controller, int value) => Channel(tick, 0xB0, channel, controller, value);

    /// <summary>Ends every held note of the channel (controller 123).</summary>
    public void AllNotesOff(long tick, int channel) => Controller(tick, channel, 123, 0);

    /// <summary>A pitch bend with its raw 14-bit value in two 7-bit halves.</summary>
    public void PitchBend(long tick, int channel, int low, int high) => Channel(tick, 0xE0, channel, low, high);

    public void NoteOn(long tick, int channel, int key, int velocity)
    {
        if (velocity is < 1 or > 127)
        {
            // velocity 0 would be read as a note-off
            throw new ArgumentOutOfRangeException(nameof(velocity), velocity, "Note-on velocity must be 1 to 127.");
        }

        Channel(tick, 0x90, channel, key, velocity);
    }

    public void NoteOff(long tick, int channel, int key) => Channel(tick, 0x80, channel, key, 64);

    /// <summary>A note with an explicit note-off after <paramref name="length"/> ticks.</summary>
    public void Note(long tick, long length, int channel, int key, int velocity)
    {
        NoteOn(tick, channel, key, velocity);
        NoteOff(tick + length, channel, key);
    }

    private void Channel(long tick, int kind, int channel, int data1, int data2)
    {
        if ((uint)channel > 15 || (uint)data1 > 127 || (uint)data2 > 127)
        {
            throw new ArgumentOutOfRangeException(nameof(channel), $"Channel {channel}, data {data1}/{data2} out of range.");
        }

        Add(new MidiMessage(tick, (byte)(kind | channel), (byte)data1, (byte)data2, 0, null));
    }

    private void Add(MidiMessage message)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(message.Tick);
        events.Add(message);
        EndTick = Math.Max(EndTick, message.Tick);
    }
}
