/*
 * Turns track builders into the bytes of one file. Write checks the two values that must fit
 * 16-bit header fields, emits the header, then has TrackBody serialise each track into its own
 * buffer, because a chunk's length precedes its content. TrackBody sorts the events and turns
 * absolute ticks into deltas with WriteVarLen. Builders are only read, so their events and EndTick
 * must be complete beforehand.
 */
namespace Tumbleton.Synth.Midi;

/// <summary>Writes a format 1 Standard MIDI File: variable-length delta times, running status for channel
/// messages (cancelled by meta events, as the file format asks), one-byte meta lengths.</summary>
public static class MidiWriter
{
    /// <summary>The largest delta a variable-length quantity of four bytes holds.</summary>
    public const long MaxDelta = (1L << 28) - 1;

    public static byte[] Write(IReadOnlyList<MidiTrackBuilder> tracks, int ticksPerQuarter, bool runningStatus = true)
    {
        if (tracks.Count is 0 or > short.MaxValue)
        {
            throw new ArgumentException("A file needs 1 to 32767 tracks.", nameof(tracks));
        }

        // A set top bit in this 16-bit field would mean frame-based time.
        if (ticksPerQuarter is < 1 or > 0x7FFF)
        {
            throw new ArgumentOutOfRangeException(nameof(ticksPerQuarter));
        }

        var output = new MemoryStream();
        output.Write("MThd"u8);
        // Header length: three 16-bit fields, 6 bytes.
        WriteInt32(output, 6);
        WriteInt16(output, 1);
        WriteInt16(output, tracks.Count);
        WriteInt16(output, ticksPerQuarter);
        foreach (var track in tracks)
        {
            var body = TrackBody(track, runningStatus);
            output.Write("MTrk"u8);
            WriteInt32(output, body.Length);
            output.Write(body);
        }

        return output.ToArray();
    }

    /// <summary>Appends <paramref name="value"/> as a variable-length quantity, most significant group first.</summary>
    public static void WriteVarLen(Stream output, long value)
    {
        if (value is < 0 or > MaxDelta)
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "A delta time must be 0 to 2^28 - 1 ticks.");
        }

        Span<byte> groups = stackalloc byte[4];
        var count = 0;
        // Runs at least once, so 0 still yields one byte.
        do
        {
            groups[count++] = (byte)(value & 0x7F);
            value >>= 7;
        }
        while (value > 0);

        // Groups were stored lowest first; all but the last written carry the continuation bit.
        // 480 is 3 * 128 + 96, stored as 0x60, 0x03 and written as 0x83 0x60.
        for (var i = count - 1; i >= 0; i--)
        {
            output.WriteByte((byte)(groups[i] | (i > 0 ? 0x80 : 0)));
        }
    }

    private static byte[] TrackBody(MidiTrackBuilder track, bool runningStatus)
    {
        // stable: equal keys keep the order in which they were added
        var ordered = track.Events.Select((e, i) => (e, i)).OrderBy(x => x.e.Tick).ThenBy(x => x.e.Priority).ThenBy(x => x.i);
        var body = new MemoryStream();
        long time = 0;
        var lastStatus = 0;
        foreach (var (e, _) in ordered)
        {
            // Sorting keeps this from going negative; a gap above MaxDelta throws.
            WriteVarLen(body, e.Tick - time);
            time = e.Tick;
            if (e.IsMeta)
            {
                body.WriteByte(MidiMessage.Meta);
                body.WriteByte(e.MetaType);
                WriteVarLen(body, e.MetaData!.Length);
                body.Write(e.MetaData);
                // 0 matches no channel status, so the next channel message writes its status byte.
                lastStatus = 0;
                continue;
            }

            if (!runningStatus || e.Status != lastStatus)
            {
                body.WriteByte(e.Status);
            }

            lastStatus = e.Status;
            body.WriteByte(e.Data1);
            // Program change and channel pressure take one data byte; a second would be read as
            // further data.
            if (e.Kind is not (0xC0 or 0xD0))
            {
                body.WriteByte(e.Data2);
            }
        }

        // EndTick can be set below the last event's tick; Max then makes the delta 0.
        WriteVarLen(body, Math.Max(track.EndTick, time) - time);
        body.Write([MidiMessage.Meta, 0x2F, 0x00]);
        return body.ToArray();
    }

    private static void WriteInt32(Stream output, int value)
    {
        output.WriteByte((byte)(value >> 24));
        output.WriteByte((byte)(value >> 16));
        output.WriteByte((byte)(value >> 8));
        output.WriteByte((byte)value);
    }

    private static void WriteInt16(Stream output, int value)
    {
        // Keeps the low 16 bits, high byte first; Write has already checked the range.
        output.WriteByte((byte)(value >> 8));
        output.WriteByte((byte)value);
    }
}
