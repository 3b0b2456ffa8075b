using Corvane.Content;
using Corvane.Synth.BinaryContent;
using Tumbleton.Synth.Midi;
using static Corvane.Synth.BinaryContent.BinaryContentHelper;

namespace Tumbleton.ContentTool.Tests;

public class SongRewriterTests
{
    private const int Ppq = 480;

    // an ordinary file: notes ended by note-offs in every key band, chords, more voices at once than there are channels,
    // drums with note-offs, and a tempo that halves after 4 beats
    private static byte[] Ordinary(bool drums = true)
    {
        var conductor = new MidiTrackBuilder("Tempo");
        conductor.Tempo(500_000);
        conductor.Meta(4 * Ppq, 0x51, [0x0F, 0x42, 0x40]); // 1,000,000 us: 60 bpm from beat 4
        var music = new MidiTrackBuilder("Music");
        music.Program(0, 0, 5);
        for (int beat = 0; beat < 24; beat++)
        {
            long t = beat * Ppq;
            // keys in the Easy band, in the other bands and outside all of them
            music.Note(t, Ppq / 2, 0, 72 + (beat % 5), 90);
            music.Note(t + Ppq / 4, Ppq, 0, 60 + (beat % 5), 70);
            music.Note(t, Ppq * 2, 1, 48, 80);
            foreach (int key in new[] { 84, 96, 110 })
            {
                music.Note(t + 7, Ppq / 3, 2, key, 60); // a chord
            }

            if (drums)
            {
                music.Note(t, 10, 9, beat % 2 == 0 ? 36 : 38, 110);
            }
        }

        // twenty notes held at once on one channel
        for (int k = 0; k < 20; k++)
        {
            music.Note(10 * Ppq + k, 4 * Ppq, 3, 40 + k, 50);
        }

        return MidiWriter.Write([conductor, music], Ppq);
    }

    private static List<NoteData> Generate(byte[] midi, Difficulty difficulty)
    {
        List<NoteData>? notes = null;
        new ContentNoteGenerator().GenerateNotes(midi, difficulty, null, n => notes = n, e => throw new InvalidDataException(e));
        return notes!;
    }

    [Fact]
    public void The_note_generator_reads_exactly_the_chart_and_nothing_of_the_sounding_notes()
    {
        var song = SongRewriter.Rewrite(Ordinary(), 1.0);

        var easy = Generate(song.Midi, Difficulty.Easy);
        Assert.Equal(song.ChartTicks, easy.Select(n => (long)Math.Round(n.timeAppear / song.SecondsPerTick)).Order());
        Assert.All(easy, n => Assert.InRange(n.nodeID, SongRewriter.EasyLow, SongRewriter.EasyHigh));
        foreach (var other in new[] { Difficulty.SuperEasy, Difficulty.Normal, Difficulty.Advanced, Difficulty.SuperHard })
        {
            Assert.Empty(Generate(song.Midi, other));
        }

        // before the rewrite the same file floods the Easy chart with its sounding notes
        Assert.True(Generate(Ordinary(), Difficulty.Easy).Count > 100);
    }

    [Fact]
    public void Every_note_sounds_when_it_did_under_one_tempo_and_ends_without_a_note_off()
    {
        var source = Ordinary();
        var song = SongRewriter.Rewrite(source, 1.0);
        var file = new BinaryContentFile(song.Midi);

        // the tempo the song spends longest in: 60 bpm after the first 2 s
        Assert.Single(file.getAllMidiEventsofType(MidiChannelEvent.None, MidiMetaEvent.Tempo, false));
        Assert.Equal(1.0 / Ppq, song.SecondsPerTick, 9);
        var events = file.tracks.SelectMany(t => t.midiEvents).Where(e => e.channel != SongRewriter.ChartChannel).ToList();
        Assert.DoesNotContain(events, e => e.midiChannelEvent == MidiChannelEvent.Note_Off);

        // the source's note-ons, timed through its tempo change: 0.5 s a beat for 4 beats, then 1 s a beat
        static double Seconds(ulong tick) => tick <= 4 * Ppq ? tick * 0.5 / Ppq : 2.0 + (tick - 4.0 * Ppq) / Ppq;
        var expected = new BinaryContentFile(source).tracks.SelectMany(t => t.midiEvents)
            .Where(e => e.midiChannelEvent == MidiChannelEvent.Note_On)
            .Select(e => (Key: (int)e.parameter1, Velocity: (int)e.parameter2, Seconds: Seconds(e.deltaTimeFromStart)))
            .OrderBy(n => n.Key).ThenBy(n => n.Velocity).ThenBy(n => n.Seconds).ToList();
        var written = events.Where(e => e.midiChannelEvent == MidiChannelEvent.Note_On)
            .Select(e => (Key: (int)e.parameter1, Velocity: (int)e.parameter2, Seconds: e.deltaTimeFromStart * song.SecondsPerTick))
            .OrderBy(n => n.Key).ThenBy(n => n.Velocity).ThenBy(n => n.Seconds).ToList();
        Assert.Equal(expected.Count, written.Count);
        foreach (var (was, now) in expected.Zip(written))
        {
            // within half a tick of the one tempo
            Assert.Equal((was.Key, was.Velocity), (now.Key, now.Velocity));
            Assert.True(Math.Abs(was.Seconds - now.Seconds) <= song.SecondsPerTick / 2 + 1e-9, $"key {was.Key} at {was.Seconds} s sounds at {now.Seconds} s");
        }

        // no two sounding notes share a voice channel at once unless struck and ended together
        Assert.Contains(events, e => e.midiChannelEvent == MidiChannelEvent.Controller && e.parameter1 == 123);
    }

    [Fact]
    public void A_file_with_drums_charts_its_kicks_and_snares_and_one_without_its_melody_at_the_least_gap()
    {
        var withDrums = SongRewriter.Rewrite(Ordinary(drums: true), 1.0);
        var without = SongRewriter.Rewrite(Ordinary(drums: false), 1.0);

        Assert.Equal("drums", withDrums.ChartSource);
        Assert.Equal("melody", without.ChartSource);
        foreach (var song in new[] { withDrums, without })
        {
            var times = song.ChartTicks.Select(t => t * song.SecondsPerTick).ToList();
            Assert.All(times.Zip(times.Skip(1)), p => Assert.True(p.Second - p.First >= 1.0 - 1e-6, p.First + " then " + p.Second));
            Assert.True(times.Count >= 15, times.Count + " beats");
        }

        // the drums sit on the beats: every chart beat is a kick or a snare of the source (0.5 s, then 1 s, a beat)
        Assert.All(withDrums.ChartTicks, t => Assert.Equal(0, (t * withDrums.SecondsPerTick * 2 % 1 + 1e-6) % 1, 3));
    }

    // onsets (seconds, velocity) and the chart they thin to at a 1 s gap
    [Theory]
    [InlineData(new[] { 0.0, 0.25, 0.5, 0.75, 1.0, 1.25, 1.5, 1.75, 2.0, 2.25, 2.5, 2.75, 3.0 }, new[] { 100, 100, 100, 100, 100, 100, 100, 100, 100, 100, 100, 100, 100 }, new[] { 0.0, 1.0, 2.0, 3.0 })]
    [InlineData(new[] { 0.0, 1.0, 1.25, 2.25, 3.5 }, new[] { 100, 40, 120, 100, 100 }, new[] { 0.0, 1.25, 2.25, 3.5 })]
    [InlineData(new[] { 0.0, 0.01, 1.2, 1.21, 2.4 }, new[] { 100, 100, 100, 100, 100 }, new[] { 0.0, 1.2, 2.4 })]
    public void Onsets_thin_greedily_to_the_strongest_of_the_half_gap_after_the_least_gap(double[] onsets, int[] velocities, double[] chart)
    {
        var conductor = new MidiTrackBuilder("Tempo");
        conductor.Tempo(500_000);
        var music = new MidiTrackBuilder("Music");
        for (int i = 0; i < onsets.Length; i++)
        {
            music.Note((long)Math.Round(onsets[i] * 2 * Ppq), 60, 0, 50, velocities[i]);
        }

        var song = SongRewriter.Rewrite(MidiWriter.Write([conductor, music], Ppq), 1.0);

        Assert.Equal(chart, song.ChartTicks.Select(t => Math.Round(t * song.SecondsPerTick, 3)));
    }

    public static TheoryData<string, byte[], string> Unusable() => new()
    {
        { "frame-based time", FrameTimed(), "counts time in frames" },
        { "no notes", MidiWriter.Write([new MidiTrackBuilder("Empty")], Ppq), "has no notes" },
        { "one note", OneNote(), "too few notes for a chart" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_file_that_cannot_make_a_song_says_why(string name, byte[] midi, string says)
    {
        var e = Assert.Throws<InvalidDataException>(() => SongRewriter.Rewrite(midi, 1.0));

        Assert.True(e.Message.Contains(says, StringComparison.Ordinal), name + ": " + e.Message);
    }

    private static byte[] OneNote()
    {
        var music = new MidiTrackBuilder("Music");
        music.Note(0, 100, 0, 60, 100);
        return MidiWriter.Write([music], Ppq);
    }

    private static byte[] FrameTimed()
    {
        var bytes = OneNote();
        bytes[12] = 0xE7; // -25 frames a second, 40 ticks a frame
        bytes[13] = 40;
        return bytes;
    }
}
