using System.Runtime.CompilerServices;

namespace Corvane.Synth.BinaryContent;

/// <summary>
/// The event framing of one track chunk: delta time, status (with running status) and where the next event
/// starts. Every bound is checked here, so the reader fills the event from bytes known to be inside the chunk.
/// </summary>
internal static class TrackScanner
{
    /// <summary>A first buffer size for a chunk of <paramref name="length"/> bytes: most events take three or more.</summary>
    public static int InitialCapacity(int length) => length / 3 + 16;

    /// <summary>
    /// Frames the event at <paramref name="index"/> and returns where the next one starts. On return
    /// <paramref name="statusByte"/> is the event's status byte (remembered for running status) and
    /// <paramref name="q"/> the index of its first data byte.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Next(ReadOnlySpan<byte> data, int index, ref int statusByte, out uint delta, out int q)
    {
        // the next event's position depends on this one's bytes: plain predictable branches let the processor
        // run ahead where branch-free arithmetic would make it wait for each load
        delta = data[index];
        var at = index + 1;
        if (delta >= 0x80)
        {
            delta = ReadLongDelta(data, index, out at);
        }

        if ((uint)at >= (uint)data.Length)
        {
            throw MidiFailure.PastChunkEnd();
        }

        // with running status the byte just examined is the first data byte
        int s = data[at];
        if (s >= 0x80)
        {
            statusByte = s;
            at++;
        }

        q = at;
        int next;
        switch (statusByte >> 4)
        {
            case 0x8:
            case 0x9:
            case 0xA:
            case 0xB:
            case 0xE:
                next = at + 2;
                break;
            case 0xC:
            case 0xD:
                next = at + 1;
                break;
            case 0xF:
                return statusByte == 0xFF ? MetaEnd(data, at) : SysExEnd(data, at - 1);
            default:
                throw MidiFailure.NoRunningStatus();
        }

        if (next > data.Length)
        {
            throw MidiFailure.PastChunkEnd();
        }

        return next;
    }

    private static uint ReadLongDelta(ReadOnlySpan<byte> data, int index, out int end)
    {
        ushort numOfBytes = 0;
        var value = BinaryContentFile.ReadDeltaTime(data, index, ref numOfBytes);
        end = index + numOfBytes;
        return value;
    }

    // system exclusive has no length field here: it runs from the status position to the next F7
    private static int SysExEnd(ReadOnlySpan<byte> data, int p)
    {
        var end = data[p..].IndexOf((byte)0xF7);
        if (end < 0)
        {
            throw MidiFailure.PastChunkEnd();
        }

        return p + end + 1;
    }

    private static int MetaEnd(ReadOnlySpan<byte> data, int q)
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
