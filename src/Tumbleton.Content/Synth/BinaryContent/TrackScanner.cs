namespace Corvane.Synth.BinaryContent;

/// <summary>
/// The rarer parts of framing a track chunk's events: long delta times and where meta and system-exclusive
/// events end, each with its bounds checked, so the reader fills them from bytes known to be inside the chunk.
/// </summary>
internal static class TrackScanner
{
    /// <summary>The most events a chunk of <paramref name="length"/> bytes can hold: each takes two bytes or more (a delta and a data byte under running status).</summary>
    public static int MostEvents(int length) => (length / 2) + 1;

    /// <summary>A delta of two or more bytes at <paramref name="index"/>; <paramref name="end"/> is the byte after it.</summary>
    public static uint ReadLongDelta(ReadOnlySpan<byte> data, int index, out int end)
    {
        ushort numOfBytes = 0;
        var value = BinaryContentFile.ReadDeltaTime(data, index, ref numOfBytes);
        end = index + numOfBytes;
        return value;
    }

    /// <summary>The end of a system-exclusive event whose status is at <paramref name="p"/>: it has no length field, it runs to the next F7.</summary>
    public static int SysExEnd(ReadOnlySpan<byte> data, int p)
    {
        var end = data[p..].IndexOf((byte)0xF7);
        if (end < 0)
        {
            throw MidiFailure.PastChunkEnd();
        }

        return p + end + 1;
    }

    /// <summary>The end of a meta event whose type byte is at <paramref name="q"/>; checks its payload lies in the chunk.</summary>
    public static int MetaEnd(ReadOnlySpan<byte> data, int q)
    {
        if (q + 1 >= data.Length)
        {
            throw MidiFailure.PastChunkEnd();
        }

        // the length is one byte, not a variable-length quantity; a few types have a fixed size instead
        var end = data[q] switch
        {
            0x2F => q + 2,
            0x20 => q + 3,
            0x51 => q + 5,
            _ => q + 2 + data[q + 1],
        };
        if (end > data.Length)
        {
            throw MidiFailure.PastChunkEnd();
        }

        return end;
    }
}
