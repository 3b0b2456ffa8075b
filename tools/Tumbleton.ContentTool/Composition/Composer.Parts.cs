/*
 * Turns bar plans into the tracks that are heard, plus a silent track for a chart. Parts opens
 * each sounding track with Setup, fills it bar by bar and yields it; its pitched notes go through
 * Sounding, which strikes and releases them. ChartTrack takes the finished chart notes and gives
 * them real lengths on a channel of zero volume.
 */
using Tumbleton.Synth.Midi;

namespace Tumbleton.ContentTool.Composition;

/// <summary>The sounding tracks. Pitched notes end with controller 123 (all notes off) rather than note-offs,
/// and drums, as usual, have none: the note generator pairs note-offs with note-ons by key alone and counts
/// every key outside the difficulty bands as Easy, so only the chart tracks may carry note-offs.</summary>
internal static partial class Composer
{
    /// <summary>
    /// As an iterator it runs only while the caller enumerates, and rng is drawn from only after
    /// the lead has been taken, and only if the plan has an arpeggio.
    /// </summary>
    private static IEnumerable<MidiTrackBuilder> Parts(SongPlan plan, List<BarPlan> bars, Rng rng, int barCount)
    {
        var end = (long)barCount * BarTicks;
        // For a tonic of 0 to 11 the lead tonic lands in 65 to 76: tonic 4 would give 64 and moves
        // up to 76, while tonic 5 stays at 65. The bass tonic likewise lands in 31 to 42.
        var leadTonic = 60 + plan.Tonic < 65 ? 72 + plan.Tonic : 60 + plan.Tonic;
        var bassTonic = plan.Tonic >= 7 ? 24 + plan.Tonic : 36 + plan.Tonic;
        var chordTonic = 48 + plan.Tonic;

        var drums = Setup("Drums", DrumChannel, 0, 112, 20, end);
        foreach (var bar in bars)
        {
            foreach (var (pos, key, velocity) in DrumHits(plan, bar).OrderBy(h => h.Pos).ThenBy(h => h.Key))
            {
                drums.NoteOn(Tick(bar.Index, pos), DrumChannel, key, velocity);
            }
        }

        var bass = Setup("Bass", BassChannel, plan.BassProgram, 104, 10, end);
        foreach (var bar in bars)
        {
            foreach (var (pos, length, offset) in BassNotes(plan, bar))
            {
                var key = Theory.DegreeKey(bassTonic, plan.Minor, bar.Root + offset);
                // Shortening to 0.92 leaves a gap before a note that follows directly; the release
                // acts on the whole channel, so it must not reach past the next strike.
                Sounding(bass, BassChannel, bar.Index, pos, length * 0.92, [key], pos == 0 ? 108 : 96);
            }
        }

        var chords = Setup("Chords", ChordChannel, plan.ChordProgram, 92, 70, end);
        foreach (var bar in bars)
        {
            var voicing = Voicing(chordTonic, plan, bar.Root);
            foreach (var (pos, length) in ChordRhythm(plan, bar))
            {
                Sounding(chords, ChordChannel, bar.Index, pos, length, voicing, pos == 0 ? 84 : 74);
            }
        }

        var lead = Setup("Lead", LeadChannel, plan.LeadProgram, 104, 45, end);
        foreach (var bar in bars.Where(LeadPlays))
        {
            foreach (var note in bar.Melody)
            {
                var key = Theory.DegreeKey(leadTonic, plan.Minor, note.Degree);
                Sounding(lead, LeadChannel, bar.Index, note.Position, note.Length * 0.92, [key], note.Accent ? 110 : 88);
            }
        }

        yield return drums;
        yield return bass;
        yield return chords;
        yield return lead;
        if (plan.ArpProgram < 0)
        {
            yield break;
        }

        var arp = Setup("Arpeggio", ArpChannel, plan.ArpProgram, 78, 80, end);
        // One shape serves the whole song; its entries are scale-degree offsets from the bar's
        // chord root, one per half beat.
        int[] shape = rng.Pick<int[]>([[0, 2, 4, 7, 4, 2, 4, 7], [0, 4, 2, 4, 7, 4, 2, 4], [7, 4, 2, 0, 2, 4, 7, 9]]);
        foreach (var bar in bars.Where(b => ArpPlays(plan, b)))
        {
            for (var i = 0; i < 8; i++)
            {
                var key = Theory.DegreeKey(leadTonic - 12, plan.Minor, bar.Root + shape[i]);
                Sounding(arp, ArpChannel, bar.Index, i * 0.5, 0.45, [key], i % 2 == 0 ? 72 : 60);
            }
        }

        yield return arp;
    }

    private static MidiTrackBuilder Setup(string name, int channel, int program, int volume, int reverb, long end)
    {
        var track = new MidiTrackBuilder(name);
        track.Program(0, channel, program);
        // Controllers 7, 10 and 91 are volume, pan (64 is centre) and reverb send, set at tick 0
        // so that they hold from the start.
        track.Controller(0, channel, 7, volume);
        track.Controller(0, channel, 10, 64);
        track.Controller(0, channel, 91, reverb);
        track.EndTick = end;
        return track;
    }

    /// <summary>Strikes <paramref name="keys"/> together and ends them with all-notes-off.</summary>
    private static void Sounding(MidiTrackBuilder track, int channel, int bar, double pos, double length, int[] keys, int velocity)
    {
        var start = Tick(bar, pos);
        foreach (var key in keys)
        {
            track.NoteOn(start, channel, key, velocity);
        }

        // At least one tick, so a length that rounds to zero does not release at the strike
        // itself.
        track.AllNotesOff(start + Math.Max(1, (long)Math.Round(length * Ppq)), channel);
    }

    /// <summary>The triad (with a seventh for the chill style) folded into one octave from G3.</summary>
    private static int[] Voicing(int chordTonic, SongPlan plan, int root)
    {
        int[] offsets = plan.Style == SongStyle.Chill ? [0, 2, 4, 6] : [0, 2, 4];
        return offsets.Select(o =>
        {
            var key = Theory.DegreeKey(chordTonic, plan.Minor, root + o);
            // The range 55 to 66 spans twelve semitones, so each pitch class has one place: the C
            // major triad 48, 52, 55 becomes 60, 64, 55 and is sorted to 55, 60, 64.
            while (key < 55)
            {
                key += 12;
            }

            while (key >= 67)
            {
                key -= 12;
            }

            return key;
        }).Distinct().Order().ToArray();
    }

    private static MidiTrackBuilder ChartTrack(int band, List<(long Tick, int Key)> notes, int bars)
    {
        var track = new MidiTrackBuilder("Chart " + Band.All[band].Name);
        // silent everywhere: volume 0 on the chart channel
        track.Controller(0, ChartChannel, 7, 0);
        foreach (var (tick, key) in notes)
        {
            // Note takes a length, which gives each chart key the note-off that the generator
            // pairs with its start.
            track.Note(tick, ChartNoteTicks, ChartChannel, key, 64);
        }

        track.EndTick = (long)bars * BarTicks;
        return track;
    }
}
