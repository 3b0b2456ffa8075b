/*
 * Turns one meta event into the kind, parameter fields and slots of its BinaryContentEvent, and
 * hands a few texts on to the track. ReadTrack first asks TrackScanner.MetaEnd where the event
 * ends, then calls this, then continues from that end, so nothing decided here moves the parse
 * position. A first switch takes the types whose size follows from the type alone; a second takes
 * those whose payload is as long as the length byte says.
 */
using System.Text;
using static Corvane.Synth.BinaryContent.BinaryContentHelper;

namespace Corvane.Synth.BinaryContent;

public partial class BinaryContentFile
{
    /// <summary>Fills a meta event whose bounds the scanner has already checked.</summary>
    private static void ReadMetaEvent(ReadOnlySpan<byte> data, int p, BinaryContentEvent midiEvent, BinaryContentTrack track)
    {
        // Under running status p is one before the type byte and need not be a status byte, so it
        // serves only as a base for offsets.
        var type = data[p + 1];
        var len = data[p + 2];
        var payloadStart = p + 3;
        switch (type)
        {
            case 0x2F:
                // Only the kind is set: ReadTrack stops at the end of the chunk's bytes, not at
                // this event.
                midiEvent.midiMetaEvent = MidiMetaEvent.End_of_Track;
                return;
            case 0x20:
                midiEvent.midiMetaEvent = MidiMetaEvent.Midi_Channel_Prefix_Assignment;
                // slot 0 is the length byte as read, any value: not a channel, so not inline
                midiEvent.parameter1 = len;
                midiEvent.Parameters.Set(new ParameterSlots(ParameterSlots.ByteWord(0, len) | ParameterSlots.ByteWord(1, data[payloadStart]), null));
                return;
            case 0x51:
                midiEvent.midiMetaEvent = MidiMetaEvent.Tempo;
                // The tempo is three bytes, high byte first: 07 A1 20 gives 0x07A120, or 500000.
                // The cast makes the boxed value a uint rather than an int.
                midiEvent.Parameters.Set(new ParameterSlots(
                    ParameterSlots.HolderWord(0) | ParameterSlots.ByteWord(4, len),
                    (uint)((data[payloadStart] << 16) | (data[payloadStart + 1] << 8) | data[payloadStart + 2])));
                return;
        }

        // Slice only after the fixed-size types have returned: their length byte was not part of
        // the bounds check, so a large one could make this throw.
        var payload = data.Slice(payloadStart, len);
        switch (type)
        {
            case 0x00:
                midiEvent.midiMetaEvent = MidiMetaEvent.Sequence_Number;
                break;
            case 0x01:
            case 0x02:
                // the texts no track field names stay UTF-8 bytes until read
                midiEvent.midiMetaEvent = type == 0x01 ? MidiMetaEvent.Text_Event : MidiMetaEvent.Copyright_Notice;
                midiEvent.parameter1 = len;
                midiEvent.Parameters.SetText(HeldText.Create(HeldText.AfterLength, payload));
                break;
            case 0x03:
                {
                    midiEvent.midiMetaEvent = MidiMetaEvent.Sequence_Or_Track_Name;
                    // Decoded at once because the track needs the string too; event and track
                    // share it, and a later name in the same track replaces the track's.
                    var text = Encoding.UTF8.GetString(payload);
                    midiEvent.parameter1 = len;
                    midiEvent.Parameters.Set(new ParameterSlots(ParameterSlots.ByteWord(0, len) | ParameterSlots.HolderWord(1), text));
                    track.trackName = text;
                    break;
                }

            case 0x04:
                midiEvent.midiMetaEvent = MidiMetaEvent.Instrument_Name;
                midiEvent.Parameters.SetText(HeldText.Create(HeldText.InFirstSlot, payload));
                break;
            case 0x05:
                {
                    midiEvent.midiMetaEvent = MidiMetaEvent.Lyric_Text;
                    var text = Encoding.UTF8.GetString(payload);
                    midiEvent.Parameters.Set(new ParameterSlots(ParameterSlots.HolderWord(0), text));
                    track.lyricText = text;
                    break;
                }

            case 0x06:
                {
                    midiEvent.midiMetaEvent = MidiMetaEvent.Marker_Text;
                    var text = Encoding.UTF8.GetString(payload);
                    midiEvent.Parameters.Set(new ParameterSlots(ParameterSlots.HolderWord(0), text));
                    track.markerText = text;
                    break;
                }

            case 0x07:
                midiEvent.midiMetaEvent = MidiMetaEvent.Cue_Point;
                midiEvent.Parameters.SetText(HeldText.Create(HeldText.InFirstSlot, payload));
                break;
            case 0x54:
            case 0x58:
            case 0x59:
                midiEvent.midiMetaEvent = type switch
                {
                    0x54 => MidiMetaEvent.Smpte_Offset,
                    0x58 => MidiMetaEvent.Time_Signature,
                    _ => MidiMetaEvent.Key_Signature,
                };
                {
                    ulong packed = 0;
                    // Byte i goes to slot i, so 04 02 18 08 fills slots 0 to 3; a shorter payload
                    // packs fewer slots, and bytes past the fourth are not kept.
                    for (var i = 0; i < Math.Min((int)len, 4); i++)
                    {
                        packed |= ParameterSlots.ByteWord(i, payload[i]);
                    }

                    // A length of 0 packs nothing, and Parameters then stays untouched.
                    if (packed != 0)
                    {
                        midiEvent.Parameters.Set(new ParameterSlots(packed, null));
                    }
                }

                break;
            case 0x7F:
                midiEvent.midiMetaEvent = MidiMetaEvent.Sequencer_Specific_Event;
                // A span cannot be stored in an object, so the event gets its own copy of the
                // payload, with the length in slot 4.
                midiEvent.Parameters.Set(new ParameterSlots(ParameterSlots.HolderWord(0) | ParameterSlots.ByteWord(4, len), payload.ToArray()));
                break;
        }

        // other meta types keep both kinds None and nothing else
    }
}
