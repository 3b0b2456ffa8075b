/*
 * Turns RGBA pixels into a complete PNG in memory. Encode writes the signature, then the header,
 * one compressed image chunk and an empty end chunk, the order the format demands. WriteChunk
 * frames each chunk with its length and a checksum, which Crc computes from a table built once.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tumbleton.Engine;

/// <summary>PNG writing in managed code, so a texture saves the same with and without a window.</summary>
internal static class PngWriter
{
    private static readonly byte[] signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] crcTable = BuildCrcTable();

    /// <summary>Encodes RGBA8 rows, top row first, as a PNG.</summary>
    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var output = new MemoryStream();
        output.Write(signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;
        header[9] = 6;
        header[10] = header[11] = header[12] = 0;
        WriteChunk(output, "IHDR"u8, header);
        var packed = new MemoryStream();
        // Disposing the compressor writes its last bytes, so this block must end before packed is
        // read; leaveOpen keeps packed usable afterwards.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            int stride = width * 4;
            var row = new byte[stride + 1];
            for (int y = 0; y < height; y++)
            {
                // "Sub" filter: cheap and shrinks flat areas well
                row[0] = 1;
                var src = rgba.Slice(y * stride, stride);
                for (int i = 0; i < stride; i++)
                {
                    // Subtracts the same channel of the pixel to the left, or 0 for the first
                    // pixel; the cast wraps modulo 256, so 10 after 250 stores 16.
                    row[i + 1] = (byte)(src[i] - (i >= 4 ? src[i - 4] : 0));
                }

                z.Write(row);
            }
        }

        WriteChunk(output, "IDAT"u8, packed.GetBuffer().AsSpan(0, (int)packed.Length));
        WriteChunk(output, "IEND"u8, []);
        return output.ToArray();
    }

    private static void WriteChunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        s.Write(word);
        s.Write(type);
        s.Write(body);
        // Covers type and body but not the length; the running value carries from one into the
        // other and is inverted only at the end.
        uint crc = Crc(Crc(0xFFFFFFFFu, type), body) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                // Each round shifts out one bit, so eight give the effect of a whole byte and Crc
                // needs one lookup per byte.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            t[n] = c;
        }

        return t;
    }
}
