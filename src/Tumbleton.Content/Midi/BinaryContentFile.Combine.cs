namespace Corvane.Synth.BinaryContent;

public partial class BinaryContentFile
{
    /// <summary>
    /// Merges all tracks into <see cref="combinedTrack"/> by absolute tick; equal ticks keep track order, then
    /// file order. Rewrites the events' <c>sampleTime</c>, so it is meant to run once per file.
    /// </summary>
    public void CombineTracks()
    {
        var programs = new List<byte>();
        var drumPrograms = new List<byte>();
        uint notesPlayed = 0;
        var total = 0;
        foreach (var track in tracks)
        {
            AddDistinct(programs, track.programs);
            AddDistinct(drumPrograms, track.drumPrograms);
            notesPlayed += track.notesPlayed;
            total += track.midiEvents.Length;
        }

        // the 32-bit absolute time in the high half, the insertion position in the low half: sorting these
        // keys orders by time with ties in track order and then file order
        var keys = new ulong[total];
        var merged = new BinaryContentEvent[total];
        var position = 0;
        foreach (var track in tracks)
        {
            uint absolute = 0;
            foreach (var midiEvent in track.midiEvents)
            {
                absolute = unchecked(absolute + midiEvent.sampleTime);
                midiEvent.sampleTime = absolute;
                keys[position] = ((ulong)absolute << 32) | (uint)position;
                merged[position] = midiEvent;
                position++;
            }
        }

        // each track is an ascending run of keys already
        RunMerge.Sort(keys, merged);

        var combined = new BinaryContentTrack
        {
            programs = programs.ToArray(),
            drumPrograms = drumPrograms.ToArray(),
            midiEvents = merged,
            notesPlayed = notesPlayed,
        };

        uint previous = 0;
        foreach (var midiEvent in merged)
        {
            var absolute = midiEvent.sampleTime;
            midiEvent.sampleTime = absolute - previous;
            previous = absolute;
            combined.totalTime += midiEvent.sampleTime;
        }

        combinedTrack = combined;
    }

    private static void AddDistinct(List<byte> into, byte[] values)
    {
        foreach (var value in values)
        {
            if (!into.Contains(value))
            {
                into.Add(value);
            }
        }
    }
}
