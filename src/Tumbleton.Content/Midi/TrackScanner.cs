namespace Corvane.Synth.BinaryContent;

/// <summary>
/// Walks the event framing of one track chunk: delta time, status (with running status) and where the next
/// event starts. Every bound is checked here, so the code that fills an event can read its bytes freely.
/// </summary>
internal ref struct TrackScanner
{
    private readonly ReadOnlySpan<byte> data;
    private int index;
    private int status;
    private byte channel;

    public TrackScanner(ReadOnlySpan<byte> data)
    {
        this.data = data;
    }

    public readonly bool AtEnd => index >= data.Length;

    /// <summary>
    /// Frames the next event: its delta time, status kind (0x80 to 0xE0 by high nibble, 0xF0 for system
    /// exclusive, 0xFF for meta), channel and status position p (the data bytes start at p + 1).
    /// </summary>
    public void Next(out uint delta, out int kind, out byte eventChannel, out int p)
    {
        var length = data.Length;
        delta = data[index];
        ushort numOfBytes = 1;
        if (delta >= 0x80)
        {
            delta = BinaryContentFile.ReadDeltaTime(data, index, ref numOfBytes);
        }

        var statusIndex = index + numOfBytes;
        if (statusIndex >= length)
        {
            throw MidiFailure.PastChunkEnd();
        }

        var s = data[statusIndex];
        if (s >= 0x80)
        {
            channel = BinaryContentFile.GetChannel(s);
            status = s == 0xFF ? 0xFF : s & 0xF0;
            p = statusIndex;
        }
        else
        {
            // running status: the byte just examined is the first data byte
            p = statusIndex - 1;
        }

        kind = status;
        eventChannel = channel;
        index = NextEventIndex(p);
    }

    private readonly int NextEventIndex(int p)
    {
        int next;
        switch (status)
        {
            case 0x80:
            case 0x90:
            case 0xA0:
            case 0xB0:
            case 0xE0:
                next = p + 3;
                break;
            case 0xC0:
            case 0xD0:
                next = p + 2;
                break;
            case 0xF0:
                {
                    // system exclusive has no length field here: it runs to the next F7
                    var end = data[p..].IndexOf((byte)0xF7);
                    if (end < 0)
                    {
                        throw MidiFailure.PastChunkEnd();
                    }

                    return p + end + 1;
                }

            case 0xFF:
                return MetaEnd(p);
            default:
                throw MidiFailure.NoRunningStatus();
        }

        if (next > data.Length)
        {
            throw MidiFailure.PastChunkEnd();
        }

        return next;
    }

    private readonly int MetaEnd(int p)
    {
        if (p + 2 >= data.Length)
        {
            throw MidiFailure.PastChunkEnd();
        }

        // the length is one byte, not a variable-length quantity; a few types have a fixed size instead
        var end = data[p + 1] switch
        {
            0x2F => p + 3,
            0x20 => p + 4,
            0x51 => p + 6,
            _ => p + 3 + data[p + 2],
        };
        if (end > data.Length)
        {
            throw MidiFailure.PastChunkEnd();
        }

        return end;
    }
}
