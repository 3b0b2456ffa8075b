using Corvane.Content;
using Tumbleton.ContentTool.Composition;

namespace Tumbleton.ContentTool.Tests;

public class ComposerTests
{
    public static TheoryData<int> SongIndexes() => [.. Enumerable.Range(0, SongPlans.Songs.Count)];

    [Fact]
    public void Composing_is_deterministic_and_every_song_is_its_own()
    {
        var first = SongPlans.Songs.Select(p => Composer.Compose(p).Midi).ToArray();
        var second = SongPlans.Songs.Select(p => Composer.Compose(p).Midi).ToArray();

        Assert.Equal(first, second);
        Assert.Equal(first.Length, first.Distinct(new BytesComparer()).Count());
        Assert.Equal(Composer.ComposeLoop(SongPlans.MenuLoop, 8), Composer.ComposeLoop(SongPlans.MenuLoop, 8));
    }

    [Theory]
    [MemberData(nameof(SongIndexes))]
    public void The_pipeline_reads_back_exactly_the_written_charts_and_nothing_of_the_music(int index)
    {
        // every key outside the bands counts as Easy, so one sounding note-off would put a beat in the chart
        var song = Composer.Compose(SongPlans.Songs[index]);
        var bin = CryptoHelper.EnCryptContentFile(song.Midi);

        for (var band = 0; band < Band.All.Length; band++)
        {
            var read = ContentBuilder.PipelineNotes(bin, (Difficulty)band)
                .Select(n => (long)Math.Round(n.timeAppear / song.SecondsPerTick)).ToArray();
            Assert.Equal(song.ChartTicks[band], read);
        }
    }

    [Theory]
    [MemberData(nameof(SongIndexes))]
    public void The_easy_chart_is_a_playable_beat_line_and_harder_charts_are_denser(int index)
    {
        var plan = SongPlans.Songs[index];
        var song = Composer.Compose(plan);
        var beats = song.ChartTicks[Band.Easy].Select(t => t * song.SecondsPerTick).ToArray();
        var end = song.Bars * 240.0 / plan.Bpm;

        Assert.InRange(plan.Bpm, 80, 150);
        Assert.InRange(end, 60, 150);
        // the game places no level before beat 8 of the first song, else before beat 0, and then only on a beat at
        // least 1.2 s after the last one that placed a level: the first such beat comes within 3 s
        var reference = beats[plan.OpeningRoll ? 8 : 0];
        var firstFloor = beats.First(b => b - reference >= 1.2);
        Assert.True(firstFloor <= 3.0, $"the first level-placing beat at {firstFloor:F2} s");
        // the last beat strikes the final chord, one bar before the end of the score (the chord rings on)
        Assert.True(end - beats[^1] <= 240.0 / plan.Bpm + 0.01, "the beats stop more than a bar before the end");
        var gaps = beats.Zip(beats.Skip(1), (a, b) => b - a).ToArray();
        // an opening roll is sixteenths; after the intro no two beats are closer than 0.3 s
        var bar = 240.0 / plan.Bpm;
        Assert.True(gaps.Min() >= bar / 16 - 1e-6, $"beats {gaps.Min():F3} s apart");
        var songGaps = gaps.Where((_, i) => beats[i] >= bar - 1e-6).ToArray();
        Assert.True(songGaps.Min() >= 0.3, $"beats {songGaps.Min():F3} s apart after the intro");
        Assert.True(gaps.Max() <= 4.0, $"a gap of {gaps.Max():F2} s");
        var counts = song.ChartTicks.Select(c => c.Count).ToArray();
        Assert.True(counts.Zip(counts.Skip(1)).All(p => p.First < p.Second), "chart sizes " + string.Join("/", counts));
    }

    private sealed class BytesComparer : IEqualityComparer<byte[]>
    {
        public bool Equals(byte[]? x, byte[]? y) => x.AsSpan().SequenceEqual(y);

        public int GetHashCode(byte[] obj) => obj.Length;
    }
}
