using System.Buffers;
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Corvane.Synth.BinaryContent.BinaryContentHelper;

namespace Corvane.Synth.BinaryContent;

// The parse works on the byte array with an index (no stream calls per byte). Allocation is what a parse
// mostly costs, so each event is one object (its small parameter values inside it) and each track gets one
// array of exactly its event count.
public partial class BinaryContentFile
{
    private const int HeaderSize = 14;
    private const int ChunkHeaderSize = 8;

    private void loadStream(byte[] data)
    {
        if (data.Length < 4 || !data.AsSpan(0, 4).SequenceEqual("MThd"u8))
        {
            throw MidiFailure.Cause(MidiFailure.NotMidi);
        }

        if (data.Length < HeaderSize)
        {
            throw MidiFailure.Cause("The header chunk is cut short.");
        }

        // the header length at offset 4 is ignored: the body is always taken as 6 bytes. The field's own
        // header is filled (a failed parse leaves no file behind to see it half done).
        var header = mheader;
        header.setMidiFormat(BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(8)));
        var trackCount = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(10));
        if (trackCount < 0)
        {
            throw MidiFailure.Cause("The header declares a negative track count.");
        }

        var division = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(12));
        header.deltaTicksPerQuarterNote = division & 0x7FFF;
        header.TimeFormat = (division & 0x8000) != 0 ? MidiTimeFormat.FamesPerSecond : MidiTimeFormat.TicksPerBeat;

        var readTracks = new BinaryContentTrack[trackCount];
        var position = HeaderSize;
        for (var t = 0; t < trackCount; t++)
        {
            var remaining = data.Length - position;
            if (remaining < 4 || !data.AsSpan(position, 4).SequenceEqual("MTrk"u8))
            {
                throw MidiFailure.Cause(MidiFailure.InvalidTrack);
            }

            if (remaining < ChunkHeaderSize)
            {
                throw MidiFailure.Cause("A track chunk header is cut short.");
            }

            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(position + 4));
            if (length < 0)
            {
                throw MidiFailure.Cause("A track chunk declares a negative length.");
            }

            if (length > remaining - ChunkHeaderSize)
            {
                // a truncated file is rejected rather than parsed with made-up bytes
                throw MidiFailure.Cause("A track chunk is shorter than its declared length.");
            }

            readTracks[t] = ReadTrack(data.AsSpan(position + ChunkHeaderSize, length));
            position += ChunkHeaderSize + length;
        }

        tracks = readTracks;
    }

    private static BinaryContentTrack ReadTrack(ReadOnlySpan<byte> data)
    {
        // one pass: each event is framed (every bound checked) and filled at once into a pooled buffer, then
        // copied into an array of exactly the track's event count. The buffer and its count stay locals (no
        // try/finally, no refs), so the loop keeps them in registers: a failed parse just drops its buffer, and
        // the pool never holds on to its events.
        var buffer = ArrayPool<BinaryContentEvent>.Shared.Rent(TrackScanner.MostEvents(data.Length));

        // the store below is checked against the buffer's length but not per event against its element type: that
        // is checked once here (a derived type's array returned to the pool would fail it)
        if (buffer.GetType() != typeof(BinaryContentEvent[]))
        {
            throw new ArrayTypeMismatchException();
        }

        var count = 0;
        var track = new BinaryContentTrack();
        ProgramLists? programLists = null;
        ulong runningTime = 0;
        uint notesPlayed = 0;
        var index = 0;
        var statusByte = 0;
        while (index < data.Length)
        {
            // the next event's position depends on this one's bytes: plain predictable branches let the
            // processor run ahead where branch-free arithmetic would make it wait for each load
            uint delta = data[index++];
            if (delta >= 0x80)
            {
                // two-byte deltas are as common as one-byte ones in dense songs: read here, longer ones out of line
                if ((uint)index < (uint)data.Length && data[index] < 0x80)
                {
                    delta = ((delta & 0x7F) << 7) | data[index++];
                }
                else
                {
                    delta = TrackScanner.ReadLongDelta(data, index - 1, out index);
                }
            }

            if ((uint)index >= (uint)data.Length)
            {
                throw MidiFailure.PastChunkEnd();
            }

            // with running status the byte just examined is the first data byte
            int first = data[index];
            if (first >= 0x80)
            {
                statusByte = first;
                index++;
            }

            runningTime += delta;
            var midiEvent = new BinaryContentEvent
            {
                sampleTime = delta,
                deltaTime = delta,
                deltaTimeFromStart = runningTime,
            };

            // one dispatch frames the event (every bound checked before a byte is read) and fills it; notes and
            // controllers, nearly every event of a song, are a plain branch ahead of the rest
            var high = statusByte >> 4;
            if (((NoteLikeStatuses >> high) & 1) != 0)
            {
                if ((uint)(index + 1) >= (uint)data.Length)
                {
                    throw MidiFailure.PastChunkEnd();
                }

                var d1 = data[index];
                var d2 = data[index + 1];
                index += 2;
                var kind = (MidiChannelEvent)(byte)(NoteLikeKinds >> ((high - 8) * 8));
                if (high == 0x9)
                {
                    // a velocity-0 note-on is a note-off, but still counts as a note played
                    notesPlayed++;
                    if (d2 == 0)
                    {
                        kind = MidiChannelEvent.Note_Off;
                    }
                }

                midiEvent.midiChannelEvent = kind;
                SetNoteLike(midiEvent, (byte)(statusByte & 0x0F), d1, d2);
            }
            else
            {
                switch (high)
                {
                    case 0xA:
                    case 0xC:
                    case 0xD:
                    case 0xE:
                        {
                            // program change and channel aftertouch carry one data byte, the others two
                            var end = index + (high is 0xC or 0xD ? 1 : 2);
                            if (end > data.Length)
                            {
                                throw MidiFailure.PastChunkEnd();
                            }

                            ReadOtherChannelEvent(data, index, statusByte, midiEvent, ref programLists);
                            index = end;
                            break;
                        }

                    case 0xF:
                        // system exclusive keeps both kinds None and nothing else
                        if (statusByte == 0xFF)
                        {
                            var end = TrackScanner.MetaEnd(data, index);
                            ReadMetaEvent(data, index - 1, midiEvent, track);
                            index = end;
                        }
                        else
                        {
                            index = TrackScanner.SysExEnd(data, index - 1);
                        }

                        break;
                    default:
                        throw MidiFailure.NoRunningStatus();
                }
            }

            // the buffer holds the most events the chunk can, so it never grows; the store stays bounds-checked,
            // since the bytes come from outside
            if ((uint)count >= (uint)buffer.Length)
            {
                throw new IndexOutOfRangeException();
            }

            Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(buffer), count++) = midiEvent;
        }

        var events = new BinaryContentEvent[count];
        buffer.AsSpan(0, count).CopyTo(events);
        buffer.AsSpan(0, count).Clear();
        ArrayPool<BinaryContentEvent>.Shared.Return(buffer);

        // every event adds its delta to both, so the track's total is the last event's absolute time
        track.totalTime = runningTime;
        track.notesPlayed = notesPlayed;
        track.midiEvents = events;
        ProgramLists.StoreInto(programLists, track);
        return track;
    }

    // the status nibbles 8, 9 and B as bits
    private const int NoteLikeStatuses = (1 << 0x8) | (1 << 0x9) | (1 << 0xB);

    // the kinds of status 8, 9 (when its velocity is not 0) and B, one byte each from nibble 8 up; A is never looked up here
    private const uint NoteLikeKinds = (uint)MidiChannelEvent.Note_Off | ((uint)MidiChannelEvent.Note_On << 8) | ((uint)MidiChannelEvent.Controller << 24);

    /// <summary>Aftertouch, program change and pitch bend: rarer, kept out of the loop.</summary>
    private static void ReadOtherChannelEvent(ReadOnlySpan<byte> data, int q, int statusByte, BinaryContentEvent midiEvent, ref ProgramLists? programLists)
    {
        var channel = (byte)(statusByte & 0x0F);
        var d1 = data[q];
        midiEvent.channel = channel;
        midiEvent.parameter1 = d1;
        switch (statusByte >> 4)
        {
            case 0xA:
                midiEvent.midiChannelEvent = MidiChannelEvent.Note_Aftertouch;
                midiEvent.parameter2 = data[q + 1];
                midiEvent.SetInlineSlots(BinaryContentEvent.InlineSlot0, channel);
                break;
            case 0xC:
                midiEvent.midiChannelEvent = MidiChannelEvent.Program_Change;
                midiEvent.SetInlineSlots(BinaryContentEvent.InlineSlots01, channel, d1);
                (programLists ??= new ProgramLists()).Add(channel, d1);
                break;
            case 0xD:
                midiEvent.midiChannelEvent = MidiChannelEvent.Channel_Aftertouch;
                midiEvent.SetInlineSlots(BinaryContentEvent.InlineSlot0, channel);
                break;
            default:
                {
                    var high = data[q + 1];
                    midiEvent.midiChannelEvent = MidiChannelEvent.Pitch_Bend;
                    midiEvent.parameter2 = high;
                    midiEvent.SetInlineSlots(BinaryContentEvent.InlineSlot0 | BinaryContentEvent.InlineBend, channel, d1, high);
                    break;
                }
        }
    }

    /// <summary>Note-off, note-on and controller: channel and both data bytes, in the fields and slots 0 to 2.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void SetNoteLike(BinaryContentEvent midiEvent, byte channel, byte d1, byte d2)
    {
        midiEvent.channel = channel;
        midiEvent.parameter1 = d1;
        midiEvent.parameter2 = d2;
        midiEvent.SetInlineSlots(BinaryContentEvent.InlineSlots012, channel, d1, d2);
    }

    /// <summary>Reads a variable-length quantity of 1 to 4 bytes at <paramref name="currentIndex"/>; a fifth byte fails.</summary>
    internal static uint ReadDeltaTime(ReadOnlySpan<byte> data, int currentIndex, ref ushort numOfBytes)
    {
        uint value = 0;
        for (var i = 0; i < 4; i++)
        {
            var at = currentIndex + i;
            if (at >= data.Length)
            {
                throw MidiFailure.PastChunkEnd();
            }

            var b = data[at];
            value = (value << 7) | (uint)(b & 0x7F);
            if (b < 0x80)
            {
                numOfBytes = (ushort)(i + 1);
                return value;
            }
        }

        throw MidiFailure.Cause(MidiFailure.InvalidVarInt);
    }

    /// <summary>The channel (low four bits) of a status byte.</summary>
    internal static byte GetChannel(byte statusbyte) => (byte)(statusbyte & 0x0F);
}
