/*
 * Converts between PNG files and RGBA8 pixel rows. Decode walks the chunks, gathers the compressed
 * data, inflates it, then undoes each row's filter and expands the row to RGBA; malformed or
 * unsupported input that it detects gives null. Encode writes one fixed form, 8-bit RGBA with a
 * single filter, through WriteChunk, which adds the checksum from the prebuilt table. Rows must be
 * decoded from the top down, because a filter may refer to the row above.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tumbleton.Engine;

/// <summary>PNG reading and writing in managed code, so textures behave the same with and without a window.</summary>
internal static class PngCodec
{
    private static readonly byte[] signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] crcTable = BuildCrcTable();

    public static bool HasSignature(ReadOnlySpan<byte> data) => data.Length >= 8 && data[..8].SequenceEqual(signature);

    /// <summary>Decodes a non-interlaced PNG of any colour type and depth into RGBA8 rows, top row first; null when it cannot.</summary>
    public static byte[]? Decode(ReadOnlySpan<byte> data, out int width, out int height)
    {
        // Once the header has been read, a later failure leaves its size in the out values, so
        // callers must test the result for null.
        width = height = 0;
        if (!HasSignature(data))
        {
            return null;
        }

        int depth = 0, colorType = 0, interlace = 0;
        byte[]? palette = null;
        byte[]? trns = null;
        using var idat = new MemoryStream();
        int pos = 8;
        // A chunk takes 12 bytes besides its body: length, type and checksum, four each.
        while (pos + 12 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data[pos..]);
            // The sum is done in long because a length near the int limit would wrap round and
            // pass the test.
            if (len < 0 || pos + 12 + (long)len > data.Length)
            {
                return null;
            }

            var type = data.Slice(pos + 4, 4);
            var body = data.Slice(pos + 8, len);
            if (type.SequenceEqual("IHDR"u8))
            {
                if (len < 13)
                {
                    return null;
                }

                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                depth = body[8];
                colorType = body[9];
                interlace = body[12];
            }
            else if (type.SequenceEqual("PLTE"u8))
            {
                palette = body.ToArray();
            }
            else if (type.SequenceEqual("tRNS"u8))
            {
                trns = body.ToArray();
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                // One zlib stream may be split over several IDAT chunks, so their bodies are
                // joined before inflating.
                idat.Write(body);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                break;
            }

            pos += 12 + len;
        }

        // Samples per pixel by colour type; a palette pixel is one index. Unknown types give 0 and
        // are refused below.
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        // A missing header leaves the size at 0 and fails here too. The pixel limit of 67,108,864
        // keeps the RGBA output at 268,435,456 bytes or less, within an int. Depths below 8 pass
        // only for single-sample types.
        if (width <= 0 || height <= 0 || (long)width * height > 1 << 26 || channels == 0 || interlace != 0
            || depth is not (1 or 2 or 4 or 8 or 16) || (colorType == 3 && palette is null) || (channels > 1 && colorType != 3 && depth < 8))
        {
            return null;
        }

        int bitsPerPixel = channels * depth;
        // Rows are padded to whole bytes: 10 pixels of 1 bit take (10 + 7) / 8 = 2.
        int stride = (width * bitsPerPixel + 7) / 8;
        // Filters look back by whole bytes, at least one: 16-bit RGBA gives 8, 4-bit grey gives 1.
        int bpp = Math.Max(1, bitsPerPixel / 8);
        // Each inflated row starts with one byte that names its filter.
        var raw = new byte[(stride + 1) * height];
        try
        {
            // Writing left the position at the end, where there would be nothing to read.
            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            int read = 0;
            while (read < raw.Length)
            {
                // A read may return fewer bytes than asked for, hence the loop; 0 before the
                // buffer is full means the data is cut short.
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0)
                {
                    return null;
                }

                read += n;
            }
        }
        catch (InvalidDataException)
        {
            return null;
        }

        var rgba = new byte[width * height * 4];
        // The row above the first one counts as zeros. After each row the two buffers swap, so
        // prev holds the unfiltered bytes the next row needs.
        var prev = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int at = y * (stride + 1);
            int filter = raw[at];
            Array.Copy(raw, at + 1, line, 0, stride);
            if (!Unfilter(filter, line, prev, bpp))
            {
                return null;
            }

            ToRgba(line, rgba.AsSpan(y * width * 4, width * 4), width, colorType, depth, palette, trns);
            (prev, line) = (line, prev);
        }

        return rgba;
    }

    /// <summary>Encodes RGBA8 rows, top row first, as a PNG.</summary>
    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var output = new MemoryStream();
        output.Write(signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        // 8 bits per sample and colour type 6, RGBA; the three zeros are compression, filter
        // method and no interlacing.
        header[8] = 8;
        header[9] = 6;
        header[10] = header[11] = header[12] = 0;
        WriteChunk(output, "IHDR"u8, header);
        var packed = new MemoryStream();
        // The block must end before the length is read, since disposing the compressor writes out
        // its last bytes; leaveOpen keeps the target usable.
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
                    // Differences wrap modulo 256 and Unfilter's addition wraps back: 10 after 250
                    // is stored as 16, and 250 + 16 gives 10 again. The first pixel has no left
                    // neighbour and is stored unchanged.
                    row[i + 1] = (byte)(src[i] - (i >= 4 ? src[i - 4] : 0));
                }

                z.Write(row);
            }
        }

        // GetBuffer exposes spare capacity as well, so only the written length is taken.
        WriteChunk(output, "IDAT"u8, packed.GetBuffer().AsSpan(0, (int)packed.Length));
        WriteChunk(output, "IEND"u8, []);
        return output.ToArray();
    }

    /// <summary>
    /// Works in place from left to right, because the left neighbour must already be restored when
    /// it is used. Sums wrap to a byte; an unknown filter returns false and Decode gives up.
    /// </summary>
    private static bool Unfilter(int filter, byte[] line, byte[] prev, int bpp)
    {
        switch (filter)
        {
            case 0:
                return true;
            case 1:
                for (int i = bpp; i < line.Length; i++)
                {
                    line[i] += line[i - bpp];
                }

                return true;
            case 2:
                for (int i = 0; i < line.Length; i++)
                {
                    line[i] += prev[i];
                }

                return true;
            case 3:
                for (int i = 0; i < line.Length; i++)
                {
                    // The sum is kept in an int so that 200 + 100 averages to 150 rather than
                    // wrapping first.
                    int left = i >= bpp ? line[i - bpp] : 0;
                    line[i] += (byte)((left + prev[i]) >> 1);
                }

                return true;
            case 4:
                for (int i = 0; i < line.Length; i++)
                {
                    int a = i >= bpp ? line[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    // Picks the neighbour closest to left + above - corner, with ties going to
                    // left, then above. For 50, 60 and 50 the estimate is 60, so above is taken.
                    line[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }

                return true;
            default:
                return false;
        }
    }

    private static void ToRgba(byte[] line, Span<byte> dst, int width, int colorType, int depth, byte[]? palette, byte[]? trns)
    {
        for (int x = 0; x < width; x++)
        {
            byte r, g, b, a = 255;
            switch (colorType)
            {
                case 0:
                {
                    // For narrow depths the leftmost pixel sits in the highest bits: at depth 2, x
                    // = 5 reads byte 1, shifted right by 4 and masked with 3.
                    int v = Sample(line, x, depth);
                    r = g = b = Scale(v, depth);
                    // The transparent value is given at the image's own depth, so it is compared
                    // with the raw sample, not the scaled one.
                    if (trns is { Length: >= 2 } && v == BinaryPrimitives.ReadUInt16BigEndian(trns))
                    {
                        a = 0;
                    }

                    break;
                }

                case 2:
                {
                    int rv = Sample(line, x * 3, depth), gv = Sample(line, x * 3 + 1, depth), bv = Sample(line, x * 3 + 2, depth);
                    r = Scale(rv, depth);
                    g = Scale(gv, depth);
                    b = Scale(bv, depth);
                    if (trns is { Length: >= 6 } && rv == BinaryPrimitives.ReadUInt16BigEndian(trns)
                        && gv == BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(2)) && bv == BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(4)))
                    {
                        a = 0;
                    }

                    break;
                }

                case 3:
                {
                    int i = Sample(line, x, depth);
                    // An index past the palette's end becomes black; one past the transparency
                    // table is opaque.
                    bool inside = i * 3 + 2 < palette!.Length;
                    r = inside ? palette[i * 3] : (byte)0;
                    g = inside ? palette[i * 3 + 1] : (byte)0;
                    b = inside ? palette[i * 3 + 2] : (byte)0;
                    a = trns is not null && i < trns.Length ? trns[i] : (byte)255;
                    break;
                }

                case 4:
                    r = g = b = Scale(Sample(line, x * 2, depth), depth);
                    a = Scale(Sample(line, x * 2 + 1, depth), depth);
                    break;
                // Only type 6 arrives here, as Decode has refused the unknown ones.
                default:
                    r = Scale(Sample(line, x * 4, depth), depth);
                    g = Scale(Sample(line, x * 4 + 1, depth), depth);
                    b = Scale(Sample(line, x * 4 + 2, depth), depth);
                    a = Scale(Sample(line, x * 4 + 3, depth), depth);
                    break;
            }

            dst[x * 4] = r;
            dst[x * 4 + 1] = g;
            dst[x * 4 + 2] = b;
            dst[x * 4 + 3] = a;
        }
    }

    // the index-th sample of a line, for any bit depth
    private static int Sample(byte[] line, int index, int depth) => depth switch
    {
        8 => line[index],
        16 => (line[index * 2] << 8) | line[index * 2 + 1],
        _ => (line[index * depth / 8] >> (8 - depth - (index * depth % 8))) & ((1 << depth) - 1),
    };

    /// <summary>
    /// Narrow samples are stretched so that the maximum becomes 255: 2-bit values give 0, 85, 170
    /// and 255. For 16 bits the high byte is kept.
    /// </summary>
    private static byte Scale(int v, int depth) => depth switch
    {
        8 => (byte)v,
        16 => (byte)(v >> 8),
        _ => (byte)(v * 255 / ((1 << depth) - 1)),
    };

    private static void WriteChunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        s.Write(word);
        s.Write(type);
        s.Write(body);
        // The checksum covers type and body but not the length, and the inversion comes only after
        // both.
        uint crc = Crc(Crc(0xFFFFFFFFu, type), body) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    /// <summary>
    /// Takes and returns the running value without the final inversion, so calls can be chained
    /// over several spans.
    /// </summary>
    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    /// <summary>
    /// Each entry is the effect of shifting one byte value through eight steps of the reflected
    /// CRC-32 polynomial, which lets Crc handle a byte per lookup. Entry 128 reaches 1 after seven
    /// shifts and ends as 0xEDB88320.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            t[n] = c;
        }

        return t;
    }
}
