using Corvane.Synth.BinaryContent;
using static Corvane.Synth.BinaryContent.BinaryContentHelper;

namespace Tumbleton.Synth.Midi;

/// <summary>
/// Rewrites an ordinary MIDI file the way our songs are written, so the note generator reads only the chart: one
/// tempo for the whole file (every event re-timed to the seconds it sounded at), sounding notes ended by
/// all-notes-off instead of note-offs (each note, or chord, on a voice channel of its own), drums as note-ons only,
/// and a chart of short notes in the Easy band on the silent chart channel, derived from the file's onsets.
/// </summary>
public static class SongRewriter
{
    /// <summary>Ticks per quarter note of a rewritten file.</summary>
    public const int Ppq = 480;

    /// <summary>The silent channel the chart notes sit on.</summary>
    public const int ChartChannel = 15;

    /// <summary>The lowest and highest key of the Easy band, the one the game reads its beats from.</summary>
    public const int EasyLow = 72;
    public const int EasyHigh = 76;

    private const int DrumChannel = 9;
    private const double SameOnset = 0.03; // onsets closer than this are one onset

    // the channels sounding notes are spread over: every one but the drums' and the chart's
    private static readonly int[] voiceChannels = [0, 1, 2, 3, 4, 5, 6, 7, 8, 10, 11, 12, 13, 14];

    // controllers a voice channel takes over from the source channel it plays for
    private static readonly int[] carried = [7, 10, 11, 91];

    /// <summary>
    /// The rewritten file and its chart. A file that cannot be read fails as the reader fails; one in frame-based time,
    /// without notes, or too short for a chart fails with <see cref="InvalidDataException"/>.
    /// </summary>
    /// <param name="midi">The file as imported.</param>
    /// <param name="minGapSeconds">The least time between two chart beats (the game's beat gap).</param>
    public static RewrittenSong Rewrite(byte[] midi, double minGapSeconds)
    {
        ArgumentNullException.ThrowIfNull(midi);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(minGapSeconds);
        var file = new BinaryContentFile(midi);
        if (file.MidiHeader.TimeFormat != MidiTimeFormat.TicksPerBeat || file.MidiHeader.deltaTicksPerQuarterNote <= 0)
        {
            throw new InvalidDataException("the file counts time in frames, not beats; only beat-timed files can be imported");
        }

        var clock = new TempoMap(file);
        var source = Collect(file);
        var notes = Notes(source, clock);
        if (notes.Count == 0)
        {
            throw new InvalidDataException("the file has no notes to play");
        }

        double secondsPerTick = clock.OutputMicroseconds / 1e6 / Ppq;
        long Tick(double seconds) => (long)Math.Round(seconds / secondsPerTick);

        var conductor = new MidiTrackBuilder("Tempo");
        conductor.Tempo(clock.OutputMicroseconds);
        var music = new MidiTrackBuilder("Music");
        WriteMusic(music, source, notes, clock, Tick);

        var (chartTimes, chartSource) = Chart(notes, minGapSeconds);
        if (chartTimes.Count < 2)
        {
            throw new InvalidDataException("the file has too few notes for a chart (it needs at least two beats " + minGapSeconds.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + " s apart)");
        }

        var chart = new MidiTrackBuilder("Chart");
        var chartTicks = WriteChart(chart, chartTimes, notes, Tick);
        long end = Math.Max(music.EndTick, chart.EndTick);
        conductor.EndTick = music.EndTick = chart.EndTick = end;
        // the chart track first: a sounding note struck on a chart note's tick then comes after it in the merged track
        var bytes = MidiWriter.Write([conductor, chart, music], Ppq);
        return new RewrittenSong(bytes, chartTicks, secondsPerTick, chartSource, end * secondsPerTick);
    }

    private static List<(ulong Tick, int Order, BinaryContentEvent Event)> Collect(BinaryContentFile file)
    {
        var list = new List<(ulong, int, BinaryContentEvent)>();
        int order = 0;
        foreach (var track in file.tracks)
        {
            foreach (var e in track.midiEvents)
            {
                if (e.midiMetaEvent == MidiMetaEvent.None)
                {
                    list.Add((e.deltaTimeFromStart, order, e));
                }

                order++;
            }
        }

        list.Sort(static (a, b) => a.Item1 != b.Item1 ? a.Item1.CompareTo(b.Item1) : a.Item2.CompareTo(b.Item2));
        return list;
    }

    // sounding notes with their ends, in start order; a note never ended rings to the file's last event
    private static List<SourceNote> Notes(List<(ulong Tick, int Order, BinaryContentEvent Event)> source, TempoMap clock)
    {
        var open = new Dictionary<int, Queue<int>>();
        var notes = new List<SourceNote>();
        double last = 0;
        foreach (var (tick, _, e) in source)
        {
            double at = clock.Seconds(tick);
            last = Math.Max(last, at);
            int slot = (e.channel & 15) * 128 + e.parameter1;
            if (e.midiChannelEvent == MidiChannelEvent.Note_On)
            {
                notes.Add(new SourceNote(e.channel & 15, e.parameter1, e.parameter2, at, double.NaN));
                if (!open.TryGetValue(slot, out var q))
                {
                    open[slot] = q = new Queue<int>();
                }

                q.Enqueue(notes.Count - 1);
            }
            else if (e.midiChannelEvent == MidiChannelEvent.Note_Off && open.TryGetValue(slot, out var q) && q.Count > 0)
            {
                int i = q.Dequeue();
                notes[i] = notes[i] with { End = at };
            }
        }

        for (int i = 0; i < notes.Count; i++)
        {
            if (double.IsNaN(notes[i].End))
            {
                notes[i] = notes[i] with { End = Math.Max(last, notes[i].Start) };
            }
        }

        return notes;
    }

    private static void WriteMusic(MidiTrackBuilder music, List<(ulong Tick, int Order, BinaryContentEvent Event)> source, List<SourceNote> notes, TempoMap clock, Func<double, long> tick)
    {
        var state = new ChannelState[16];
        for (int c = 0; c < 16; c++)
        {
            state[c] = new ChannelState();
        }

        var voices = voiceChannels.Select(c => new Voice(c)).ToArray();
        int next = 0; // the next note (in start order) to strike
        foreach (var (sourceTick, _, e) in source)
        {
            int channel = e.channel & 15;
            double at = clock.Seconds(sourceTick);
            long outTick = tick(at);
            switch (e.midiChannelEvent)
            {
                case MidiChannelEvent.Note_On:
                    var note = notes[next++];
                    if (channel == DrumChannel)
                    {
                        music.NoteOn(outTick, DrumChannel, note.Key, note.Velocity);
                    }
                    else
                    {
                        Strike(music, voices, state[channel], channel, note, outTick, tick(note.End));
                    }

                    break;
                case MidiChannelEvent.Program_Change:
                    state[channel].Program = e.parameter1;
                    Forward(music, voices, channel, outTick, v => v.Sync(music, outTick, state[channel]), DrumChannel, (t, c) => music.Program(t, c, e.parameter1));
                    break;
                case MidiChannelEvent.Controller when Array.IndexOf(carried, e.parameter1) >= 0:
                    state[channel].Controllers[e.parameter1] = e.parameter2;
                    Forward(music, voices, channel, outTick, v => v.Sync(music, outTick, state[channel]), DrumChannel, (t, c) => music.Controller(t, c, e.parameter1, e.parameter2));
                    break;
                case MidiChannelEvent.Pitch_Bend:
                    state[channel].Bend = (e.parameter1, e.parameter2);
                    Forward(music, voices, channel, outTick, v => v.Sync(music, outTick, state[channel]), DrumChannel, (t, c) => music.PitchBend(t, c, e.parameter1, e.parameter2));
                    break;
            }
        }

        foreach (var v in voices)
        {
            v.Close(music, long.MaxValue);
        }
    }

    // a control change reaches the drums directly and every voice channel playing for its source channel
    private static void Forward(MidiTrackBuilder music, Voice[] voices, int channel, long at, Action<Voice> sync, int drums, Action<long, int> direct)
    {
        if (channel == drums)
        {
            direct(at, drums);
            return;
        }

        foreach (var v in voices)
        {
            if (v.Source == channel && v.Until > at)
            {
                sync(v);
            }
        }
    }

    // chords (notes of one channel struck and ended together) share a voice; otherwise a free voice, preferring the
    // one that last played for this channel, or the voice whose note ends soonest, cut short
    private static void Strike(MidiTrackBuilder music, Voice[] voices, ChannelState state, int channel, SourceNote note, long start, long end)
    {
        end = Math.Max(end, start + 1);
        Voice? chosen = Array.Find(voices, v => v.Source == channel && v.Start == start && v.Until == end);
        if (chosen is null)
        {
            chosen = Array.Find(voices, v => v.Until <= start && v.Source == channel)
                ?? Array.Find(voices, v => v.Until <= start)
                ?? voices.MinBy(v => v.Until)!;
            chosen.Close(music, start);
            chosen.Source = channel;
            chosen.Start = start;
            chosen.Until = end;
            chosen.Sync(music, start, state);
        }

        music.NoteOn(start, chosen.Channel, note.Key, Math.Max(1, note.Velocity));
    }

    // onsets: the kicks and snares when the file has a drum part of its own, else the sounding notes; then thinned
    // greedily: after each kept beat the strongest onset of the next half gap after the least gap (ties: the earlier)
    private static (List<double> Times, string Source) Chart(List<SourceNote> notes, double gap)
    {
        var drums = notes.Where(n => n.Channel == DrumChannel && n.Key is 35 or 36 or 38 or 39 or 40).ToList();
        double length = notes.Max(n => n.End);
        bool useDrums = drums.Count >= Math.Max(8, length / (4 * gap));
        var onsets = new List<(double Time, double Strength)>();
        foreach (var n in (useDrums ? drums : notes.Where(n => n.Channel != DrumChannel)).OrderBy(n => n.Start))
        {
            double strength = n.Velocity / 127.0 + (n.Key is 35 or 36 ? 0.3 : 0);
            if (onsets.Count > 0 && n.Start - onsets[^1].Time < SameOnset)
            {
                onsets[^1] = (onsets[^1].Time, Math.Max(onsets[^1].Strength, strength));
            }
            else
            {
                onsets.Add((n.Start, strength));
            }
        }

        var kept = new List<double>();
        int i = 0;
        while (i < onsets.Count)
        {
            double earliest = kept.Count == 0 ? 0 : kept[^1] + gap;
            while (i < onsets.Count && onsets[i].Time < earliest - 1e-9)
            {
                i++;
            }

            if (i == onsets.Count)
            {
                break;
            }

            double window = onsets[i].Time + gap / 2;
            int best = i;
            for (int j = i; j < onsets.Count && onsets[j].Time <= window; j++)
            {
                if (onsets[j].Strength > onsets[best].Strength + 1e-9)
                {
                    best = j;
                }
            }

            kept.Add(onsets[best].Time);
            i = best + 1;
        }

        return (kept, useDrums ? "drums" : "melody");
    }

    // one-tick chart notes; the key is one of the band's that no sounding note strikes on the tick after, so the note
    // generator's pairing by key cannot take a sounding note's start for the chart note's
    private static List<long> WriteChart(MidiTrackBuilder chart, List<double> times, List<SourceNote> notes, Func<double, long> tick)
    {
        var struck = new HashSet<(long, int)>();
        foreach (var n in notes)
        {
            if (n.Key is >= EasyLow and <= EasyHigh)
            {
                struck.Add((tick(n.Start), n.Key));
            }
        }

        chart.Controller(0, ChartChannel, 7, 0);
        var ticks = new List<long>();
        int lane = 0;
        foreach (var t in times)
        {
            long at = tick(t);
            if (ticks.Count > 0 && at <= ticks[^1])
            {
                continue;
            }

            int key = EasyLow + lane;
            for (int k = 0; k <= EasyHigh - EasyLow && struck.Contains((at + 1, key)); k++)
            {
                key = EasyLow + ((lane + k + 1) % (EasyHigh - EasyLow + 1));
            }

            lane = (lane + 1) % (EasyHigh - EasyLow + 1);
            chart.Note(at, 1, ChartChannel, key, 64);
            ticks.Add(at);
        }

        return ticks;
    }

    private readonly record struct SourceNote(int Channel, int Key, int Velocity, double Start, double End);

    private sealed class ChannelState
    {
        public int Program;
        public (int Low, int High) Bend = (0, 64);
        public readonly Dictionary<int, int> Controllers = new() { [7] = 100, [10] = 64, [11] = 127, [91] = 0 };
    }

    // a voice channel: what it plays for now and what it was last set to
    private sealed class Voice(int channel)
    {
        private int program;
        private (int Low, int High) bend = (0, 64);
        private readonly Dictionary<int, int> controllers = new() { [7] = 100, [10] = 64, [11] = 127, [91] = 0 };
        private bool open;

        public int Channel { get; } = channel;

        public int Source { get; set; } = -1;

        public long Start { get; set; } = -1;

        public long Until { get; set; } = long.MinValue;

        // ends what the voice plays, at its own end or at `at` when that is sooner (a voice taken for a new note)
        public void Close(MidiTrackBuilder music, long at)
        {
            if (open)
            {
                music.AllNotesOff(Math.Min(Until, at), Channel);
                open = false;
            }
        }

        public void Sync(MidiTrackBuilder music, long at, ChannelState state)
        {
            open = true;
            if (program != state.Program)
            {
                program = state.Program;
                music.Program(at, Channel, program);
            }

            foreach (var (controller, value) in state.Controllers)
            {
                if (controllers[controller] != value)
                {
                    controllers[controller] = value;
                    music.Controller(at, Channel, controller, value);
                }
            }

            if (bend != state.Bend)
            {
                bend = state.Bend;
                music.PitchBend(at, Channel, bend.Low, bend.High);
            }
        }
    }

    // the file's tempo changes as a clock from ticks to seconds, and the one tempo the rewritten file keeps
    private sealed class TempoMap
    {
        private readonly List<(ulong Tick, double Seconds, double SecondsPerTick)> segments = [];

        public TempoMap(BinaryContentFile file)
        {
            int ppq = file.MidiHeader.deltaTicksPerQuarterNote;
            var changes = file.getAllMidiEventsofType(MidiChannelEvent.None, MidiMetaEvent.Tempo, false)
                .Where(e => e.Parameters[0] is uint t && t > 0)
                .Select(e => (e.deltaTimeFromStart, (uint)e.Parameters[0]!))
                .OrderBy(c => c.deltaTimeFromStart)
                .ToList();
            double spt = 500000 / 1e6 / ppq;
            segments.Add((0, 0, spt));
            var held = new Dictionary<uint, double>();
            uint current = 500000;
            foreach (var (tick, mpqn) in changes)
            {
                var last = segments[^1];
                double at = last.Seconds + (tick - last.Tick) * last.SecondsPerTick;
                held[current] = held.GetValueOrDefault(current) + (at - last.Seconds);
                current = mpqn;
                segments.Add((tick, at, mpqn / 1e6 / ppq));
            }

            // the tempo the song spends the most time in (the first of equals) sets the rewritten file's beat
            ulong end = file.tracks.SelectMany(t => t.midiEvents).Select(e => e.deltaTimeFromStart).DefaultIfEmpty(0UL).Max();
            var final = segments[^1];
            held[current] = held.GetValueOrDefault(current) + (end > final.Tick ? (end - final.Tick) * final.SecondsPerTick : 0) + 1e-9;
            OutputMicroseconds = (int)Math.Clamp(held.OrderByDescending(h => h.Value).First().Key, 1u, 0xFFFFFFu);
        }

        public int OutputMicroseconds { get; }

        public double Seconds(ulong tick)
        {
            int lo = 0, hi = segments.Count - 1;
            while (lo < hi)
            {
                int mid = (lo + hi + 1) / 2;
                if (segments[mid].Tick <= tick)
                {
                    lo = mid;
                }
                else
                {
                    hi = mid - 1;
                }
            }

            var s = segments[lo];
            return s.Seconds + (tick - s.Tick) * s.SecondsPerTick;
        }
    }
}

/// <summary>A rewritten song: the file, its chart's ticks and what the chart was derived from.</summary>
/// <param name="Midi">The rewritten Standard MIDI File (format 1, <see cref="SongRewriter.Ppq"/> ticks per quarter).</param>
/// <param name="ChartTicks">The chart notes' ticks, ascending.</param>
/// <param name="SecondsPerTick">The rewritten file's one tempo.</param>
/// <param name="ChartSource">"drums" or "melody".</param>
/// <param name="Seconds">The music's length to its last event.</param>
public sealed record RewrittenSong(byte[] Midi, IReadOnlyList<long> ChartTicks, double SecondsPerTick, string ChartSource, double Seconds);
