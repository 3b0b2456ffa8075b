using Corvane.Synth.BinaryContent;
using Corvane.Utils;
using static Corvane.Synth.BinaryContent.BinaryContentHelper;

namespace Corvane.Content;

/// <summary>Turns plain MIDI content into the notes of one difficulty, pairing note-ons and note-offs by key.</summary>
public class ContentNoteGenerator : INoteGenerator
{
    /// <summary>Lowest key of each difficulty's band (index = <see cref="Difficulty"/>), inclusive.</summary>
    public static readonly byte[] lowestNotes = [60, 72, 84, 96, 120];

    /// <summary>Highest key of each difficulty's band (index = <see cref="Difficulty"/>), inclusive.</summary>
    public static readonly byte[] highestNotes = [64, 76, 88, 102, 124];

    /// <summary>Notes of this many ticks or fewer get no duration, whatever the file's resolution.</summary>
    private const float ShortNoteTicks = 86f;

    internal const string EmptyContentWarning = "Trying to parse note data from empty MIDI content, stopping progress...";
    internal const string EmptyContentError = "MIDI file is empty";
    internal const string NoDivisionError = "MIDI file has no ticks per quarter note";

    /// <summary>
    /// Generates the notes of <paramref name="difficulty"/> from <paramref name="source"/> (a byte array of plain
    /// MIDI content) and reports them through <paramref name="OnProgress"/> (once, at 1) and <paramref name="OnComplete"/>.
    /// Empty input reports only through <paramref name="OnError"/>; a parse failure is thrown.
    /// </summary>
    public void GenerateNotes(object? source, Difficulty difficulty, Action<float, List<NoteData>>? OnProgress, Action<List<NoteData>>? OnComplete, Action<string>? OnError)
    {
        if (source is null || source is byte[] { Length: 0 })
        {
            Development.Log(EmptyContentWarning, LogType.Warning);
            OnError?.Invoke(EmptyContentError);
            return;
        }

        var file = new BinaryContentFile((byte[])source);

        // one tempo for the whole song: the first tempo event of the tracks as read
        var tempos = file.getAllMidiEventsofType(MidiChannelEvent.None, MidiMetaEvent.Tempo, false);
        if (tempos.Count > 0)
        {
            file.MicroSecondsPerQuarterNote = (uint)tempos[0].Parameters[0]!;
        }

        var ticksPerQuarterNote = file.MidiHeader.deltaTicksPerQuarterNote;
        if (ticksPerQuarterNote == 0)
        {
            // every time would come out infinite or not a number
            OnError?.Invoke(NoDivisionError);
            return;
        }

        var secondsPerTick = ((float)file.MicroSecondsPerQuarterNote / 1000000f) / (float)ticksPerQuarterNote;
        file.CombineTracks();
        var notes = PairNotes(file.CombinedTrack.midiEvents, difficulty, secondsPerTick);

        OnProgress?.Invoke(1f, notes);
        OnComplete?.Invoke(notes);
    }

    /// <summary>The first difficulty whose band holds <paramref name="note"/>; keys in no band belong to Easy.</summary>
    public static Difficulty GetSuitableDifficulty(byte note)
    {
        for (var i = 0; i < lowestNotes.Length; i++)
        {
            if (lowestNotes[i] <= note && note <= highestNotes[i])
            {
                return (Difficulty)i;
            }
        }

        return Difficulty.Easy;
    }

    private static List<NoteData> PairNotes(BinaryContentEvent[] events, Difficulty difficulty, float secondsPerTick)
    {
        var notes = new List<NoteData>();

        // pending note-ons per key, last in first out, across channels and tracks
        var pending = new Stack<BinaryContentEvent>?[256];
        foreach (var midiEvent in events)
        {
            if (midiEvent.midiMetaEvent != MidiMetaEvent.None)
            {
                continue;
            }

            var key = midiEvent.parameter1;
            if (midiEvent.midiChannelEvent == MidiChannelEvent.Note_On)
            {
                (pending[key] ??= new Stack<BinaryContentEvent>()).Push(midiEvent);
            }
            else if (midiEvent.midiChannelEvent == MidiChannelEvent.Note_Off)
            {
                // a note-off with nothing pending on its key has no pair and is skipped
                if (pending[key] is not { Count: > 0 } stack)
                {
                    continue;
                }

                var noteOn = stack.Pop();
                if (GetSuitableDifficulty(key) == difficulty)
                {
                    notes.Add(CreateNote(key, noteOn.deltaTimeFromStart, midiEvent.deltaTimeFromStart, secondsPerTick, notes.Count));
                }
            }
        }

        return notes;
    }

    private static NoteData CreateNote(byte key, ulong on, ulong off, float secondsPerTick, int order)
    {
        // on and off come from their own tracks; an off before its on (only past 2^32 ticks) counts as no length
        var ticks = off >= on ? (float)(off - on) : 0f;
        var duration = ticks > ShortNoteTicks ? secondsPerTick * ticks : 0f;
        return new NoteData
        {
            timeAppear = secondsPerTick * (float)on,
            nodeID = key,
            duration = duration,
            stringIndex = key % 12,
            noteOrder = order,
            type = duration > 0f ? NoteDataType.Multi : NoteDataType.Single,
        };
    }
}
