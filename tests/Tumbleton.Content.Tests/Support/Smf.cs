using System.Buffers.Binary;
using System.Globalization;

namespace Tumbleton.Content.Tests.Support;

/// <summary>Builds small Standard MIDI Files for the tests.</summary>
internal static class Smf
{
    /// <summary>Bytes from hex text such as "00 90 3C 40".</summary>
    public static byte[] Hex(string hex)
    {
        var pieces = hex.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return pieces.Select(p => byte.Parse(p, NumberStyles.HexNumber, CultureInfo.InvariantCulture)).ToArray();
    }

    public static byte[] Header(int format, int trackCount, int division, int headerLength = 6)
    {
        var header = new byte[14];
        "MThd"u8.CopyTo(header);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), headerLength);
        BinaryPrimitives.WriteUInt16BigEndian(header.AsSpan(8), (ushort)format);
        BinaryPrimitives.WriteInt16BigEndian(header.AsSpan(10), (short)trackCount);
        BinaryPrimitives.WriteUInt16BigEndian(header.AsSpan(12), (ushort)division);
        return header;
    }

    public static byte[] Chunk(string id, byte[] body, int? declaredLength = null)
    {
        var chunk = new byte[8 + body.Length];
        System.Text.Encoding.ASCII.GetBytes(id).CopyTo(chunk, 0);
        BinaryPrimitives.WriteInt32BigEndian(chunk.AsSpan(4), declaredLength ?? body.Length);
        body.CopyTo(chunk, 8);
        return chunk;
    }

    /// <summary>A file whose header declares as many tracks as given bodies.</summary>
    public static byte[] File(int division, params byte[][] trackBodies) =>
        [.. Header(trackBodies.Length > 1 ? 1 : 0, trackBodies.Length, division), .. trackBodies.SelectMany(b => Chunk("MTrk", b))];

    /// <summary>A one-track file from hex event data.</summary>
    public static byte[] OneTrack(string hexEvents, int division = 96) => File(division, Hex(hexEvents));

    public static byte[] VarInt(uint value)
    {
        var groups = new Stack<byte>();
        groups.Push((byte)(value & 0x7F));
        while ((value >>= 7) != 0)
        {
            groups.Push((byte)(0x80 | (value & 0x7F)));
        }

        return groups.ToArray();
    }
}

/// <summary>Writes one track from events placed at absolute ticks, in the order they were added per tick.</summary>
internal sealed class TrackWriter
{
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

    public TrackWriter Tempo(long tick, int microsecondsPerQuarter) =>
        Add(tick, 0xFF, 0x51, 0x03, (byte)(microsecondsPerQuarter >> 16), (byte)(microsecondsPerQuarter >> 8), (byte)microsecondsPerQuarter);

    public byte[] Body()
    {
        var body = new List<byte>();
        long last = 0;
        foreach (var e in events.OrderBy(e => e.Tick).ThenBy(e => e.Order))
        {
            body.AddRange(Smf.VarInt((uint)(e.Tick - last)));
            body.AddRange(e.Data);
            last = e.Tick;
        }

        body.AddRange([0x00, 0xFF, 0x2F, 0x00]);
        return body.ToArray();
    }
}
