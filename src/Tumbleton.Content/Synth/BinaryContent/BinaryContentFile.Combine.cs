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

        // absolute times within each track; a track is one ascending run unless its 32-bit time wraps
        var runs = new List<RunMerge.Run>(tracks.Length);
        foreach (var track in tracks)
        {
            var events = track.midiEvents;
            uint absolute = 0;
            var start = 0;
            for (var i = 0; i < events.Length; i++)
            {
                var before = absolute;
                absolute = unchecked(absolute + events[i].sampleTime);
                events[i].sampleTime = absolute;
                if (absolute < before)
                {
                    runs.Add(new RunMerge.Run(events, start, i));
                    start = i;
                }
            }

            if (start < events.Length)
            {
                runs.Add(new RunMerge.Run(events, start, events.Length));
            }
        }

        var merged = new BinaryContentEvent[total];
        if (runs.Count > 0)
        {
            RunMerge.Merge(runs, merged);
        }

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
