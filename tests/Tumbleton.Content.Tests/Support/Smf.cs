/*
 * Assembles MIDI files byte by byte, big-endian as the format requires. File joins a Header with
 * one Chunk per track body and picks format 1 for more than one track, otherwise 0. OneTrack takes
 * its events as hex and adds no end-of-track event. Header and Chunk can declare lengths that
 * differ from the real ones, for malformed input.
 */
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

    /// <summary>
    /// The result is 14 bytes whatever headerLength says; only the declared length at offset 4
    /// changes.
    /// </summary>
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

    /// <summary>
    /// Splits the value into 7-bit groups from the low end; the stack returns them highest first,
    /// and every byte but the last has its top bit set. 480 gives 60, then 83, so the bytes are 83
    /// 60. Zero still gives one byte, 00.
    /// </summary>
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
