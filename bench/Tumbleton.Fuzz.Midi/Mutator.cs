using System.Buffers.Binary;

namespace Tumbleton.Fuzz.Midi;

/// <summary>
/// Seeded edits of a MIDI file: byte-level noise, and edits aimed at the reader's framing (chunk and meta lengths,
/// delta times, running status, system exclusive). Often the edited chunk's length is then made to fit again, so
/// the edit reaches the event parser instead of only failing the length check.
/// </summary>
internal static class Mutator
{
    // status, meta, sysex and continuation bytes: the ones that change a parse most
    private static readonly byte[] Interesting = [0x00, 0x7F, 0x80, 0x81, 0x8F, 0x90, 0xA0, 0xB0, 0xC0, 0xD0, 0xE0, 0xF0, 0xF7, 0xFE, 0xFF, 0x2F, 0x51, 0x58, 0x7F];

    private static readonly uint[] HugeLengths = [0, 1, 0x7F, 0x80, 0xFF, 0xFFFF, 0x7FFFFFFF, 0x80000000, 0xFFFFFFFF, 0x00FFFFFF];

    private static readonly byte[][] Snippets =
    [
        [0x81, 0x80, 0x80, 0x80, 0x00],       // a delta time one byte too long
        [0xFF, 0xFF, 0xFF, 0x7F],             // the longest delta time
        [0x8F, 0xFF, 0xFF, 0x7F],
        [0x00, 0xF0, 0x01, 0x02],             // system exclusive with no end
        [0x00, 0xF7],
        [0x00, 0xF0, 0xF7],
        [0x00, 0xFF, 0x2F, 0x00],             // end of track in the middle
        [0x00, 0xFF, 0x51, 0x03, 0x00, 0x00, 0x01],
        [0x00, 0xFF, 0x51, 0x00],             // a tempo with no payload
        [0x00, 0xFF, 0x03, 0xFF],             // a text longer than what follows
        [0x00, 0xFF, 0x7F, 0x05, 0x01],
        [0x00, 0xFF, 0x20, 0x01],
        [0x00, 0x3C, 0x40],                   // running status with no status yet
        [0x00, 0x90, 0x3C, 0x40, 0x00, 0x3C, 0x00, 0x00, 0x3C],
        [0x00, 0xC0],
        [0x00, 0xE0, 0x7F],
        [0x4D, 0x54, 0x72, 0x6B],             // "MTrk" inside a track
    ];

    public static byte[] Mutate(byte[] source, Random random)
    {
        var bytes = new List<byte>(source);
        var edits = 1 + random.Next(random.Next(2) == 0 ? 3 : 8);
        for (var e = 0; e < edits; e++)
        {
            Edit(bytes, random);
        }

        if (random.Next(2) == 0)
        {
            FitChunkLengths(bytes);
        }

        return bytes.ToArray();
    }

    private static void Edit(List<byte> bytes, Random random)
    {
        if (bytes.Count == 0)
        {
            bytes.AddRange(Snippets[random.Next(Snippets.Length)]);
            return;
        }

        var at = random.Next(bytes.Count);
        switch (random.Next(13))
        {
            case 0:
                bytes[at] ^= (byte)(1 << random.Next(8));
                break;
            case 1:
                bytes[at] = (byte)random.Next(256);
                break;
            case 2:
                bytes[at] = Interesting[random.Next(Interesting.Length)];
                break;
            case 3:
                for (var n = 1 + random.Next(16); n > 0; n--)
                {
                    bytes.Insert(at, (byte)random.Next(256));
                }

                break;
            case 4:
                bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + random.Next(random.Next(2) == 0 ? 4 : 64)));
                break;
            case 5:
                // truncation
                bytes.RemoveRange(at, bytes.Count - at);
                break;
            case 6:
                bytes.InsertRange(at, Snippets[random.Next(Snippets.Length)]);
                break;
            case 7:
                {
                    // a stretch copied elsewhere (repeated events, a doubled chunk)
                    var length = Math.Min(bytes.Count - at, 1 + random.Next(256));
                    var copy = bytes.GetRange(at, length);
                    bytes.InsertRange(random.Next(bytes.Count), copy);
                    break;
                }

            case 8:
                SetChunkLength(bytes, random);
                break;
            case 9:
                // header fields: format, track count, division
                if (bytes.Count >= 14)
                {
                    var field = 8 + (2 * random.Next(3));
                    var value = random.Next(3) == 0 ? (ushort)random.Next(65536) : (ushort)random.Next(-2, 20);
                    bytes[field] = (byte)(value >> 8);
                    bytes[field + 1] = (byte)value;
                }

                break;
            case 10:
                SetMetaLength(bytes, random);
                break;
            case 11:
                // a status byte dropped: its data bytes then read as running status
                {
                    var status = bytes.FindIndex(at, b => b is >= 0x80 and < 0xF0);
                    if (status >= 0)
                    {
                        bytes.RemoveAt(status);
                    }

                    break;
                }

            default:
                // an F7 removed: a system exclusive event then runs on to a later one, or past the end
                {
                    var end = bytes.FindIndex(at, b => b == 0xF7);
                    if (end >= 0)
                    {
                        bytes.RemoveAt(end);
                    }

                    break;
                }
        }
    }

    private static List<int> ChunkStarts(List<byte> bytes)
    {
        var starts = new List<int>();
        for (var i = 0; i + 8 <= bytes.Count; i++)
        {
            if (bytes[i] == 'M' && bytes[i + 1] == 'T' && bytes[i + 2] == 'r' && bytes[i + 3] == 'k')
            {
                starts.Add(i);
            }
        }

        return starts;
    }

    private static void SetChunkLength(List<byte> bytes, Random random)
    {
        var starts = ChunkStarts(bytes);
        if (starts.Count == 0)
        {
            return;
        }

        var at = starts[random.Next(starts.Count)] + 4;
        var old = ReadUInt32(bytes, at);
        var value = random.Next(3) switch
        {
            0 => HugeLengths[random.Next(HugeLengths.Length)],
            1 => old + (uint)random.Next(-3, 4),
            _ => (uint)random.Next(bytes.Count),
        };
        WriteUInt32(bytes, at, value);
    }

    private static void SetMetaLength(List<byte> bytes, Random random)
    {
        var meta = bytes.FindIndex(random.Next(bytes.Count), b => b == 0xFF);
        if (meta >= 0 && meta + 2 < bytes.Count)
        {
            bytes[meta + 2] = random.Next(2) == 0 ? (byte)0xFF : (byte)random.Next(8);
        }
    }

    /// <summary>Sets each track chunk's length to reach the next chunk (or the end), so the events get parsed.</summary>
    private static void FitChunkLengths(List<byte> bytes)
    {
        var starts = ChunkStarts(bytes);
        for (var c = 0; c < starts.Count; c++)
        {
            var end = c + 1 < starts.Count ? starts[c + 1] : bytes.Count;
            WriteUInt32(bytes, starts[c] + 4, (uint)(end - starts[c] - 8));
        }
    }

    private static uint ReadUInt32(List<byte> bytes, int at)
    {
        Span<byte> word = stackalloc byte[4];
        for (var i = 0; i < 4; i++)
        {
            word[i] = bytes[at + i];
        }

        return BinaryPrimitives.ReadUInt32BigEndian(word);
    }

    private static void WriteUInt32(List<byte> bytes, int at, uint value)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, value);
        for (var i = 0; i < 4; i++)
        {
            bytes[at + i] = word[i];
        }
    }
}
