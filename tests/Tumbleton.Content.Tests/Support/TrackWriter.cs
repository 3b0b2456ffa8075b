/*
 * Collects events in any order through chained calls; Body then sorts them and writes the delta
 * times that a MIDI track needs.
 */
namespace Tumbleton.Content.Tests.Support;

/// <summary>Writes one track from events placed at absolute ticks, in the order they were added per tick.</summary>
internal sealed class TrackWriter
{
    /// <summary>
    /// Order is the position of insertion and breaks ties between events at the same tick.
    /// </summary>
    private readonly List<(long Tick, int Order, byte[] Data)> events = [];

    public TrackWriter Add(long tick, params byte[] data)
    {
        events.Add((tick, events.Count, data));
        return this;
    }

    public TrackWriter NoteOn(long tick, int key, int channel = 0, int velocity = 100) =>
        Add(tick, (byte)(0x90 | channel), (byte)key, (byte)velocity);

    public TrackWriter NoteOff(long tick, int key, int channel = 0) => Add(tick, (byte)(0x80 | channel), (byte)key, 64);

    public TrackWriter Note(long on, long off, int key, int channel = 0) => NoteOn(on, key, channel).NoteOff(off, key, channel);

    /// <summary>
    /// The tempo is three bytes, high byte first: 500000 becomes 07 A1 20.
    /// </summary>
    public TrackWriter Tempo(long tick, int microsecondsPerQuarter) =>
        Add(tick, 0xFF, 0x51, 0x03, (byte)(microsecondsPerQuarter >> 16), (byte)(microsecondsPerQuarter >> 8), (byte)microsecondsPerQuarter);

    public byte[] Body()
    {
        var body = new List<byte>();
        long last = 0;
        foreach (var e in events.OrderBy(e => e.Tick).ThenBy(e => e.Order))
        {
            // Sorting keeps the difference from going negative; ticks 960 and 970 give a second
            // delta of 10.
            body.AddRange(Smf.VarInt((uint)(e.Tick - last)));
            body.AddRange(e.Data);
            last = e.Tick;
        }

        // End-of-track event with delta 0, added here so callers must not add their own.
        body.AddRange([0x00, 0xFF, 0x2F, 0x00]);
        return body.ToArray();
    }
}
