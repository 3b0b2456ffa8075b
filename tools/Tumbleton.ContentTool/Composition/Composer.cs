using Tumbleton.Synth.Midi;

namespace Tumbleton.ContentTool.Composition;

/// <summary>
/// Composes a song from its plan: a form of sections, a chord progression and a melody per kind of section,
/// a beat chart per difficulty band, and drums, bass, chords, lead and arpeggio around the Easy chart, so the
/// beats the player jumps on are the beats the music stresses. Seeded by the song, never by the clock.
/// </summary>
internal static partial class Composer
{
    internal const int Ppq = 480;
    internal const int BarTicks = 4 * Ppq;

    // chart notes are shorter than the sixteenth grid every sounding note starts on, so no sounding note
    // starts inside a chart note and the note generator's key-only pairing cannot mix them up
    internal const int ChartNoteTicks = 30;
    internal const int ChartChannel = 15;

    private const int LeadChannel = 0;
    private const int BassChannel = 1;
    private const int ChordChannel = 2;
    private const int ArpChannel = 3;
    private const int DrumChannel = 9;
    private const double IntroSeconds = 1.6; // the intro lasts at least this long

    internal static int MicrosecondsPerQuarter(int bpm) => (int)Math.Round(60_000_000.0 / bpm);

    /// <summary>The full song with its five chart tracks.</summary>
    internal static ComposedSong Compose(SongPlan plan)
    {
        var rng = new Rng(Rng.Seed(plan.Title, plan.Bpm));
        var bars = PlanBars(plan, rng, Form(plan));
        var charts = BuildCharts(plan, bars);
        var tracks = new List<MidiTrackBuilder> { Conductor(plan, bars.Count) };
        for (var b = 0; b < Band.All.Length; b++)
        {
            tracks.Add(ChartTrack(b, charts[b], bars.Count));
        }

        tracks.AddRange(Parts(plan, bars, rng, bars.Count));
        var ticks = charts.Select(c => (IReadOnlyList<long>)c.Select(n => n.Tick).ToArray()).ToArray();
        return new ComposedSong(plan, MidiWriter.Write(tracks, Ppq), ticks, bars.Count);
    }

    /// <summary>A seamless loop of <paramref name="barCount"/> bars in the song's style, without charts.</summary>
    internal static byte[] ComposeLoop(SongPlan plan, int barCount)
    {
        var rng = new Rng(Rng.Seed(plan.Title, plan.Bpm));
        var bars = PlanBars(plan, rng, [(SectionKind.Chorus, barCount)]);
        var tracks = new List<MidiTrackBuilder> { Conductor(plan, barCount) };
        tracks.AddRange(Parts(plan, bars, rng, barCount));
        return MidiWriter.Write(tracks, Ppq);
    }

    internal static long Tick(int bar, double position) => (long)bar * BarTicks + (long)Math.Round(position * Ppq);

    private static bool Fast(SongPlan plan) => plan.Bpm > 118;

    /// <summary>An intro of about a bar (it carries the pickups), a cycle of verses and
    /// choruses with a bridge, ending on a chorus and a two-bar outro.</summary>
    private static List<(SectionKind Kind, int Bars)> Form(SongPlan plan)
    {
        var barSeconds = 240.0 / plan.Bpm;
        var intro = Math.Max(1, (int)Math.Ceiling(IntroSeconds / barSeconds - 1e-9));
        var total = (int)Math.Round(plan.TargetSeconds / barSeconds) - 1;
        var body = Math.Max(16, (total - intro - 2) / 4 * 4);
        SectionKind[] cycle = [SectionKind.Verse, SectionKind.Chorus, SectionKind.Verse, SectionKind.Chorus, SectionKind.Bridge, SectionKind.Chorus, SectionKind.Chorus];
        var form = new List<(SectionKind, int)> { (SectionKind.Intro, intro) };
        for (var i = 0; body > 0; i++)
        {
            var length = Math.Min(8, body);
            form.Add((cycle[i % cycle.Length], length));
            body -= length;
        }

        if (form[^1].Item1 != SectionKind.Chorus)
        {
            form[^1] = (SectionKind.Chorus, form[^1].Item2);
        }

        form.Add((SectionKind.Outro, 2));
        return form;
    }

    private static List<BarPlan> PlanBars(SongPlan plan, Rng rng, List<(SectionKind Kind, int Bars)> form)
    {
        var progressions = Theory.Progressions(plan.Minor);
        var material = new Dictionary<SectionKind, (int[] Progression, double[][] Easy, MelodyNote[][] Melody)>();
        foreach (var kind in new[] { SectionKind.Verse, SectionKind.Chorus, SectionKind.Bridge })
        {
            var progression = rng.Pick(progressions);
            var easy = EasyPatterns(plan, kind, rng);
            material[kind] = (progression, easy, Melody(plan, kind, progression, easy, rng));
        }

        var bars = new List<BarPlan>();
        foreach (var (kind, length) in form)
        {
            for (var i = 0; i < length; i++)
            {
                var index = bars.Count;
                switch (kind)
                {
                    case SectionKind.Intro:
                        bars.Add(new BarPlan(index, kind, i, length, material[SectionKind.Verse].Progression[i % 4], i == length - 1 ? Pickup(plan) : [], []));
                        break;
                    case SectionKind.Outro:
                        // a half-note pair, then the final chord struck on the last beat
                        var last = i == length - 1;
                        double[] easy = last ? [0] : [0, 2];
                        MelodyNote[] melody = last ? [new MelodyNote(0, 4, 7, true)] : [new MelodyNote(0, 2, 4, true), new MelodyNote(2, 2, 1, true)];
                        bars.Add(new BarPlan(index, kind, i, length, last ? 0 : 4, easy, melody));
                        break;
                    default:
                        var m = material[kind];
                        // a shortened section keeps its opening bars and its cadence
                        var source = i == length - 1 ? 7 : i;
                        bars.Add(new BarPlan(index, kind, i, length, m.Progression[i % 4], m.Easy[source], m.Melody[source]));
                        break;
                }
            }
        }

        return bars;
    }

    /// <summary>
    /// The Easy beats of the intro's last bar: quarter pickups on its last beats (two, or the plan's count), so that
    /// the first beat after them that is far enough from the first to place a level is the downbeat of the song proper
    /// or a beat soon after it, within 3 s of the start; or, for a song with an opening roll, nine sixteenths from the
    /// start, which bring its ninth beat to half way through the bar.
    /// </summary>
    private static double[] Pickup(SongPlan plan) =>
        plan.OpeningRoll ? [.. Enumerable.Range(0, 9).Select(i => i * 0.25)] : [.. Enumerable.Range(4 - plan.Pickups, plan.Pickups).Select(i => (double)i)];

    /// <summary>The Easy beats of the eight bars of a section: one beat per quarter or per half note, with
    /// syncopated bars and a breath at the end. No two beats are closer than a quarter note.</summary>
    private static double[][] EasyPatterns(SongPlan plan, SectionKind kind, Rng rng)
    {
        double[] q = [0, 1, 2, 3], h = [0, 2], h3 = [0, 2, 3], s1 = [0, 1.5, 3], s2 = [0, 1, 2.5], s3 = [0, 1.5, 2.5], w = [0], hs = [0, 2.5];
        var calm = plan.Energy < 0.3;
        double[][] choices = (kind, Fast(plan)) switch
        {
            (SectionKind.Verse, false) => calm ? [h, h, h, hs, q] : [h, h, q, s2, h3],
            (SectionKind.Verse, true) => [h, h, h, hs, h3],
            (SectionKind.Chorus, false) => calm ? [h, h3, hs, s3, q] : [q, q, s1, s2, h3, s3],
            (SectionKind.Chorus, true) => [h3, h3, h, s1, hs, s3],
            _ => [h, h, w, hs],
        };
        // a slow song's cadence keeps its half-note beat: a lone downbeat just after a beat places no level, and the
        // jelly would wait five quarters (3.75 s at 80 BPM) while the water catches up
        double[][] cadences = plan.Bpm < 90 ? [h, h] : Fast(plan) || calm ? [w, h] : [h, w];
        var four = Enumerable.Range(0, 4).Select(_ => rng.Pick(choices)).ToArray();
        var varied = rng.Pick(choices);
        return [four[0], four[1], four[2], four[3], four[0], four[1], varied, rng.Pick(cadences)];
    }

    /// <summary>A melody on the Easy beats plus a few passing eighths: chord tones on strong beats, steps
    /// between, phrases ending on the tonic; bars 5 and 6 repeat bars 1 and 2.</summary>
    private static MelodyNote[][] Melody(SongPlan plan, SectionKind kind, int[] progression, double[][] easy, Rng rng)
    {
        var extra = kind switch
        {
            SectionKind.Chorus => 0.3,
            SectionKind.Verse => 0.2,
            _ => 0.0,
        } + 0.15 * plan.Energy - (Fast(plan) ? 0.1 : 0);
        var low = kind == SectionKind.Chorus ? 0 : -2;
        var high = kind == SectionKind.Chorus ? 9 : 7;
        var degree = kind == SectionKind.Chorus ? 4 : 2;
        var bars = new MelodyNote[8][];
        for (var bar = 0; bar < 8; bar++)
        {
            if (bar is 4 or 5)
            {
                bars[bar] = bars[bar - 4];
                continue;
            }

            var root = progression[bar % 4];
            var onsets = new SortedSet<double>(easy[bar]);
            if (bar != 7)
            {
                for (var p = 0.5; p < 4; p += 0.5)
                {
                    if (!onsets.Contains(p) && rng.Chance(extra))
                    {
                        onsets.Add(p);
                    }
                }
            }

            var list = onsets.ToList();
            var notes = new List<MelodyNote>();
            for (var i = 0; i < list.Count; i++)
            {
                var p = list[i];
                var end = i + 1 < list.Count ? list[i + 1] : 4.0;
                var phraseEnd = bar is 3 or 7 && i == list.Count - 1;
                if (phraseEnd)
                {
                    degree = NearestChordTone(bar == 7 ? 0 : root, degree, low, high, rng, exact: true);
                }
                else if (p % 2 == 0 || easy[bar].Contains(p))
                {
                    degree = NearestChordTone(root, degree, low, high, rng, exact: false);
                }
                else
                {
                    degree = Math.Clamp(degree + rng.Pick(new[] { -2, -1, -1, 1, 1, 2 }), low, high);
                }

                var length = Math.Min(end - p, 2.0);
                notes.Add(new MelodyNote(p, length, degree, easy[bar].Contains(p)));
            }

            bars[bar] = [.. notes];
        }

        return bars;
    }

    private static int NearestChordTone(int root, int from, int low, int high, Rng rng, bool exact)
    {
        var best = from;
        var bestScore = int.MaxValue;
        for (var d = low; d <= high; d++)
        {
            var isTone = exact ? ((d - root) % 7 + 7) % 7 == 0 : Theory.InChord(d, root);
            if (!isTone)
            {
                continue;
            }

            // a small random bias keeps the line from settling on one note
            var score = Math.Abs(d - from) * 4 + rng.Next(5) + (d == from ? 3 : 0);
            if (score < bestScore)
            {
                bestScore = score;
                best = d;
            }
        }

        return best;
    }

    private static MidiTrackBuilder Conductor(SongPlan plan, int bars)
    {
        var track = new MidiTrackBuilder(plan.Title);
        track.Tempo(MicrosecondsPerQuarter(plan.Bpm));
        track.TimeSignature(4, 2);
        track.KeySignature(Theory.Sharps(plan.Tonic, plan.Minor), plan.Minor);
        track.EndTick = (long)bars * BarTicks;
        return track;
    }
}
