/*
 * Builds a MIDI file in memory: a header, then one chunk per track filled with pseudo-random
 * notes, controllers and bends. Create assembles each track in its own list, using AddDelta for
 * the variable-length times, and the big-endian helpers write the header and length fields.
 */
using System.Buffers.Binary;

namespace Tumbleton.Bench.Content;

/// <summary>A large multi-track file with the event mix of a dense song: notes with running status, controllers, bends, metas.</summary>
internal static class SyntheticSong
{
    public static byte[] Create(int trackCount, int eventsPerTrack, int seed = 7)
    {
        // One seeded generator serves all tracks, so the same arguments give the same bytes;
        // adding, removing or reordering a Next call changes everything after it.
        var random = new Random(seed);
        var file = new List<byte>();
        file.AddRange("MThd"u8.ToArray());
        AddInt32(file, 6);
        AddInt16(file, 1);
        AddInt16(file, (short)trackCount);
        AddInt16(file, 480);

        for (var t = 0; t < trackCount; t++)
        {
            var body = new List<byte>();
            if (t == 0)
            {
                body.AddRange([0x00, 0xFF, 0x51, 0x03, 0x07, 0xA1, 0x20, 0x00, 0xFF, 0x58, 0x04, 0x04, 0x02, 0x18, 0x08]);
            }

            body.AddRange([0x00, 0xFF, 0x03, 0x05, .. "Track"u8.ToArray()]);
            var channel = (byte)(t % 16);
            body.AddRange([0x00, (byte)(0xC0 | channel), (byte)random.Next(128)]);
            // Counts the track name, the program change and the end-of-track event; the first
            // track's two extra metas are not counted. A pass adds 2 to 4 events, so the size is
            // approximate: for 6250 the count ends between 6249 and 6252.
            var events = 3;
            while (events < eventsPerTrack - 1)
            {
                var key = (byte)(48 + random.Next(48));
                // note on, then running-status note-off as velocity 0
                AddDelta(body, (uint)random.Next(0, 240));
                body.AddRange([(byte)(0x90 | channel), key, (byte)(40 + random.Next(80))]);
                AddDelta(body, (uint)random.Next(30, 480));
                // No status byte here: the note-on's status still applies. A controller or bend
                // replaces it, which is why each note-on writes its own again.
                body.AddRange([key, 0x00]);
                events += 2;
                if (random.Next(8) == 0)
                {
                    AddDelta(body, 0);
                    body.AddRange([(byte)(0xB0 | channel), 7, (byte)random.Next(128)]);
                    events++;
                }

                if (random.Next(16) == 0)
                {
                    AddDelta(body, 0);
                    body.AddRange([(byte)(0xE0 | channel), (byte)random.Next(128), (byte)random.Next(128)]);
                    events++;
                }
            }

            body.AddRange([0x00, 0xFF, 0x2F, 0x00]);
            file.AddRange("MTrk"u8.ToArray());
            // The chunk length precedes the data, so the body must be complete, end-of-track event
            // included, before this is written.
            AddInt32(file, body.Count);
            file.AddRange(body);
        }

        return file.ToArray();
    }

    /// <summary>
    /// Seven bits per byte, highest group first, with the top bit set on all but the last. 300
    /// splits into 0x2C and 0x02 and is written as 0x82 0x2C; zero still yields one byte. Four
    /// groups hold 28 bits, far above the deltas used here.
    /// </summary>
    private static void AddDelta(List<byte> body, uint value)
    {
        Span<byte> groups = stackalloc byte[4];
        var count = 0;
        do
        {
            groups[count++] = (byte)(value & 0x7F);
            value >>= 7;
        }
        while (value != 0);

        for (var i = count - 1; i >= 0; i--)
        {
            body.Add((byte)(groups[i] | (i > 0 ? 0x80 : 0)));
        }
    }

    private static void AddInt32(List<byte> bytes, int value)
    {
        Span<byte> span = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(span, value);
        bytes.AddRange(span.ToArray());
    }

    private static void AddInt16(List<byte> bytes, short value)
    {
        Span<byte> span = stackalloc byte[2];
        BinaryPrimitives.WriteInt16BigEndian(span, value);
        bytes.AddRange(span.ToArray());
    }
}
