using System.Buffers.Binary;
using static Corvane.Synth.BinaryContent.BinaryContentHelper;

namespace Corvane.Synth.BinaryContent;

// The parse works on the byte array with an index (no stream calls per byte). Allocation is what a parse
// mostly costs, so each event is one object (its parameter slots inline) and each track gets one array of
// exactly its event count, with no growing or pooled buffers, which live long and slow the collector.
public partial class BinaryContentFile
{
    private const int HeaderSize = 14;
    private const int ChunkHeaderSize = 8;
    private const byte DrumChannel = 9;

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
        // first pass: frame and count, so a bad chunk fails before anything is allocated
        var count = 0;
        var scanner = new TrackScanner(data);
        while (!scanner.AtEnd)
        {
            scanner.Next(out _, out _, out _, out _);
            count++;
        }

        var track = new BinaryContentTrack();
        var programs = new List<byte>(4) { 0 };
        var drumPrograms = new List<byte>(4) { 0 };
        var events = new BinaryContentEvent[count];
        ulong runningTime = 0;
        scanner = new TrackScanner(data);
        for (var i = 0; i < events.Length; i++)
        {
            // the first pass has checked every byte read below against the chunk's end
            scanner.Next(out var delta, out var kind, out var channel, out var p);
            var midiEvent = new BinaryContentEvent
            {
                sampleTime = delta,
                deltaTime = delta,
            };
            runningTime += delta;
            midiEvent.deltaTimeFromStart = runningTime;

            switch (kind)
            {
                case 0xF0:
                    // system exclusive keeps both kinds None and nothing else
                    break;
                case 0xFF:
                    ReadMetaEvent(data, p, midiEvent, track);
                    break;
                case 0xC0:
                case 0xD0:
                    ReadOneDataByte(data[p + 1], kind, channel, midiEvent, programs, drumPrograms);
                    break;
                default:
                    ReadTwoDataBytes(data[p + 1], data[p + 2], kind, channel, midiEvent, track);
                    break;
            }

            events[i] = midiEvent;
            track.totalTime += midiEvent.sampleTime;
        }

        track.midiEvents = events;
        track.programs = programs.ToArray();
        track.drumPrograms = drumPrograms.ToArray();
        return track;
    }

    private static void ReadTwoDataBytes(byte d1, byte d2, int kind, byte channel, BinaryContentEvent midiEvent, BinaryContentTrack track)
    {
        midiEvent.channel = channel;
        midiEvent.parameter1 = d1;
        midiEvent.parameter2 = d2;
        midiEvent.Parameters[0] = BoxCache.Byte(channel);
        switch (kind)
        {
            case 0x80:
                midiEvent.midiChannelEvent = MidiChannelEvent.Note_Off;
                midiEvent.Parameters[1] = BoxCache.Byte(d1);
                midiEvent.Parameters[2] = BoxCache.Byte(d2);
                break;
            case 0x90:
                // a velocity-0 note-on is a note-off, but still counts as a note played
                midiEvent.midiChannelEvent = d2 == 0 ? MidiChannelEvent.Note_Off : MidiChannelEvent.Note_On;
                midiEvent.Parameters[1] = BoxCache.Byte(d1);
                midiEvent.Parameters[2] = BoxCache.Byte(d2);
                track.notesPlayed++;
                break;
            case 0xA0:
                midiEvent.midiChannelEvent = MidiChannelEvent.Note_Aftertouch;
                break;
            case 0xB0:
                midiEvent.midiChannelEvent = MidiChannelEvent.Controller;
                midiEvent.Parameters[1] = BoxCache.Byte(d1);
                midiEvent.Parameters[2] = BoxCache.Byte(d2);
                break;
            default:
                midiEvent.midiChannelEvent = MidiChannelEvent.Pitch_Bend;
                midiEvent.Parameters[1] = BoxCache.PitchBend(d1, d2);
                break;
        }
    }

    private static void ReadOneDataByte(byte d1, int kind, byte channel, BinaryContentEvent midiEvent, List<byte> programs, List<byte> drumPrograms)
    {
        midiEvent.channel = channel;
        midiEvent.parameter1 = d1;
        midiEvent.Parameters[0] = BoxCache.Byte(channel);
        if (kind == 0xD0)
        {
            midiEvent.midiChannelEvent = MidiChannelEvent.Channel_Aftertouch;
            return;
        }

        midiEvent.midiChannelEvent = MidiChannelEvent.Program_Change;
        midiEvent.Parameters[1] = BoxCache.Byte(d1);
        var list = channel == DrumChannel ? drumPrograms : programs;
        if (!list.Contains(d1))
        {
            list.Add(d1);
        }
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
