/*
 * Turns one planned bar into drum hits, bass notes and chord strikes, and decides whether the lead
 * and the arpeggio sound in it. Positions and lengths are quarter notes from the start of the bar,
 * so a bar spans 0 up to 4. The section kind is weighed first, and the plan's style mostly shapes
 * verses and choruses. Only the drums look at the Easy chart. Nothing here draws from the Rng, so
 * extra calls leave the composer's random sequence unchanged.
 */
namespace Tumbleton.ContentTool.Composition;

/// <summary>The drum and bass patterns of each style, per bar; pure functions of the plan and the bar, so
/// the charts can follow them too.</summary>
internal static partial class Composer
{
    /// <summary>
    /// General MIDI percussion keys, which name drums rather than pitches only on the percussion
    /// channel.
    /// </summary>
    private const int Kick = 36;
    private const int SideStick = 37;
    private const int Snare = 38;
    private const int Clap = 39;
    private const int ClosedHat = 42;
    private const int OpenHat = 46;
    private const int Crash = 49;
    private const int LowTom = 45;
    private const int FloorTom = 43;

    /// <summary>
    /// Layers the groove, an opening crash, a closing fill and then the chart accents. Hits come
    /// back in the order they were added, not sorted by position, and several may share one
    /// position.
    /// </summary>
    private static List<(double Pos, int Key, int Velocity)> DrumHits(SongPlan plan, BarPlan bar)
    {
        // Kick and backbeat entries are positions in the bar; hatStep is the spacing of the hats.
        // The last arm serves Dance.
        var (kicks, backbeat, snareKey, hatStep, openOffbeat) = plan.Style switch
        {
            SongStyle.Gentle => (new double[] { 0, 2 }, new double[] { 1, 3 }, SideStick, 1.0, false),
            SongStyle.Pop => ([0, 1.5, 2], [1, 3], Snare, 0.5, false),
            SongStyle.Chill => ([0, 1.75, 2.5], [1, 3], Snare, 0.25, false),
            SongStyle.Drive => ([0, 1, 2, 3], [1, 3], Snare, 0.5, true),
            _ => ([0, 1, 2, 3], [1, 3], Clap, 0.25, true),
        };
        var hits = new List<(double Pos, int Key, int Velocity)>();
        var hatVelocity = bar.Kind == SectionKind.Verse ? 44 : 54;
        void Hats(double step, double until)
        {
            for (var p = 0.0; p < until; p += step)
            {
                // Exact comparison works because the steps used, 0.25, 0.5 and 1, have exact
                // binary forms.
                var offbeat = p % 1 == 0.5;
                hits.Add((p, openOffbeat && offbeat && bar.Kind == SectionKind.Chorus ? OpenHat : ClosedHat, p % 1 == 0 ? hatVelocity : hatVelocity - 12));
            }
        }

        // The "or" belongs to the pattern, so LastOfSection is required for all three kinds.
        var fill = bar.LastOfSection && bar.Kind is SectionKind.Verse or SectionKind.Chorus or SectionKind.Bridge;
        var hatsUntil = fill ? 3.0 : 4.0;
        switch (bar.Kind)
        {
            case SectionKind.Intro:
                // Sixteenth hats thin out to eighths here, while Gentle keeps its quarters.
                Hats(Math.Max(hatStep, 0.5), 4);
                if (bar.LastOfSection)
                {
                    hits.Add((0, Kick, 80));
                    hits.Add((2, Kick, 80));
                }

                break;
            case SectionKind.Bridge:
                hits.Add((0, Kick, 100));
                hits.Add((2, snareKey, 90));
                Hats(1.0, hatsUntil);
                break;
            case SectionKind.Outro:
                hits.Add((0, Crash, 90));
                hits.Add((0, Kick, 110));
                if (!bar.LastOfSection)
                {
                    hits.Add((2, Kick, 100));
                    hits.Add((1, snareKey, 90));
                    hits.Add((3, snareKey, 90));
                    Hats(1.0, 4);
                }

                break;
            default:
                hits.AddRange(kicks.Select(k => (k, Kick, 100)));
                // In a fill bar hatsUntil is 3, so the backbeat at 3 is dropped and the fill has
                // that beat to itself; kicks at 3 stay.
                hits.AddRange(backbeat.Where(b => b < hatsUntil).Select(b => (b, snareKey, snareKey == SideStick ? 75 : 95)));
                Hats(hatStep, hatsUntil);
                break;
        }

        if (bar.FirstOfSection && bar.Kind is SectionKind.Chorus or SectionKind.Bridge)
        {
            hits.Add((0, Crash, 88));
        }

        if (fill)
        {
            if (plan.Style == SongStyle.Gentle)
            {
                hits.Add((3, LowTom, 80));
                hits.Add((3.5, FloorTom, 85));
            }
            else
            {
                hits.AddRange([(3, Snare, 72), (3.25, Snare, 80), (3.5, Snare, 90), (3.75, Snare, 100)]);
            }
        }

        // every chart beat gets a kick, or a louder one, so the player hears where to jump
        foreach (var p in bar.Easy)
        {
            // Runs after the groove and fill because it searches the hits they placed. With Pop
            // and Easy beats 0, 1.5 and 3 in a plain verse bar, the kicks at 0 and 1.5 rise from
            // 100 to 120, the snare at 3 stands alone, and the kick at 2 stays at 100.
            var kick = hits.FindIndex(h => h.Pos == p && h.Key == Kick);
            if (kick >= 0)
            {
                hits[kick] = (p, Kick, 120);
            }
            else if (!hits.Exists(h => h.Pos == p && h.Key is Snare or Clap))
            {
                // Reached only when no kick, snare or clap marks the beat. A side stick does not
                // count, so Gentle gets a kick beside it.
                hits.Add((p, Kick, 112));
            }
        }

        return hits;
    }

    /// <summary>Bass notes of a bar: position, length (quarters) and the degree above the chord root.</summary>
    private static (double Pos, double Length, int Offset)[] BassNotes(SongPlan plan, BarPlan bar)
    {
        // Scale steps, not semitones: Theory.DegreeKey turns degree 4 above the tonic into 7
        // semitones and degree 7 into 12.
        const int fifth = 4;
        const int octave = 7;
        // Within each pattern, notes never overlap and end by 4, so none runs into the next bar.
        return bar.Kind switch
        {
            SectionKind.Intro => bar.LastOfSection ? [(0, 4, 0)] : [],
            SectionKind.Bridge => [(0, 2.5, 0), (2.5, 1.5, fifth)],
            SectionKind.Outro => bar.LastOfSection ? [(0, 4, 0)] : [(0, 2, 0), (2, 2, 0)],
            _ => plan.Style switch
            {
                SongStyle.Gentle => [(0, 2, 0), (2, 2, fifth)],
                SongStyle.Pop => [(0, 1.5, 0), (1.5, 0.5, 0), (2, 1, 0), (3, 0.5, fifth), (3.5, 0.5, octave)],
                SongStyle.Chill => [(0, 1.5, 0), (1.75, 0.75, 0), (2.5, 1.5, fifth)],
                SongStyle.Drive => [(0, 0.5, 0), (0.5, 0.5, octave), (1, 0.5, 0), (1.5, 0.5, octave), (2, 0.5, 0), (2.5, 0.5, octave), (3, 0.5, 0), (3.5, 0.5, fifth)],
                _ => [(0, 0.25, 0), (0.5, 0.5, octave), (1.5, 0.5, octave), (2.5, 0.5, octave), (3, 0.25, 0), (3.5, 0.5, octave)],
            },
        };
    }

    /// <summary>Chord strikes of a bar: position and length in quarters.</summary>
    private static (double Pos, double Length)[] ChordRhythm(SongPlan plan, BarPlan bar)
    {
        if (bar.Kind is SectionKind.Intro or SectionKind.Outro or SectionKind.Bridge)
        {
            return [(0, 4)];
        }

        // Drive's strikes last 0.4 of a quarter, 192 ticks at 480 per quarter, which leaves 48
        // ticks of silence before a strike an eighth later.
        return plan.Style switch
        {
            SongStyle.Pop => [(0, 1.5), (1.5, 2.5)],
            SongStyle.Drive => [(0, 0.4), (0.5, 0.4), (1.5, 0.4), (2.5, 0.4), (3, 0.4), (3.5, 0.4)],
            _ => [(0, 4)],
        };
    }

    /// <summary>Whether the lead plays in this bar: not in the intro, and it leaves the bridge to the arpeggio.</summary>
    private static bool LeadPlays(BarPlan bar) => bar.Kind is SectionKind.Verse or SectionKind.Chorus or SectionKind.Outro;

    /// <summary>
    /// A negative ArpProgram turns the arpeggio off in both kinds of section, since the "or" stays
    /// inside the pattern.
    /// </summary>
    private static bool ArpPlays(SongPlan plan, BarPlan bar) => plan.ArpProgram >= 0 && bar.Kind is SectionKind.Chorus or SectionKind.Bridge;
}
