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

        // the header length at offset 4 is ignored: the body is always taken as 6 bytes
        var header = new BinaryContentHeader();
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

        mheader = header;
        tracks = readTracks;
    }

    private static BinaryContentTrack ReadTrack(ReadOnlySpan<byte> data)
    {
        // one pass: each event is framed (every bound checked) and filled at once into a pooled buffer, then
        // copied into an array of exactly the track's event count. The buffer and its count stay locals (no
        // try/finally, no refs), so the loop keeps them in registers: a failed parse just drops its buffer, and
        // the pool never holds on to its events.
        var buffer = ArrayPool<BinaryContentEvent>.Shared.Rent(TrackScanner.InitialCapacity(data.Length));
        var count = 0;
        var track = new BinaryContentTrack();
        ProgramLists? programLists = null;
        ulong runningTime = 0;
        uint notesPlayed = 0;
        var index = 0;
        var statusByte = 0;
        while (index < data.Length)
        {
            index = TrackScanner.Next(data, index, ref statusByte, out var delta, out var q);
            var midiEvent = new BinaryContentEvent
            {
                sampleTime = delta,
                deltaTime = delta,
            };
            runningTime += delta;
            midiEvent.deltaTimeFromStart = runningTime;
            var channel = (byte)(statusByte & 0x0F);
            switch (statusByte >> 4)
            {
                case 0x8:
                    midiEvent.midiChannelEvent = MidiChannelEvent.Note_Off;
                    SetNoteLike(midiEvent, channel, data[q], data[q + 1]);
                    break;
                case 0x9:
                    {
                        // a velocity-0 note-on is a note-off, but still counts as a note played
                        var velocity = data[q + 1];
                        midiEvent.midiChannelEvent = velocity == 0 ? MidiChannelEvent.Note_Off : MidiChannelEvent.Note_On;
                        SetNoteLike(midiEvent, channel, data[q], velocity);
                        notesPlayed++;
                        break;
                    }

                case 0xB:
                    midiEvent.midiChannelEvent = MidiChannelEvent.Controller;
                    SetNoteLike(midiEvent, channel, data[q], data[q + 1]);
                    break;
                case 0xF:
                    // system exclusive keeps both kinds None and nothing else
                    if (statusByte == 0xFF)
                    {
                        ReadMetaEvent(data, q - 1, midiEvent, track);
                    }

                    break;
                default:
                    ReadOtherChannelEvent(data, q, statusByte, midiEvent, ref programLists);
                    break;
            }

            if (count == buffer.Length)
            {
                buffer = Grow(buffer, count);
            }

            // the buffer's element type is exactly the event's, so the store needs no type check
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

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static BinaryContentEvent[] Grow(BinaryContentEvent[] buffer, int count)
    {
        var pool = ArrayPool<BinaryContentEvent>.Shared;
        var larger = pool.Rent(buffer.Length * 2);
        buffer.AsSpan(0, count).CopyTo(larger);
        buffer.AsSpan(0, count).Clear();
        pool.Return(buffer);
        return larger;
    }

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
