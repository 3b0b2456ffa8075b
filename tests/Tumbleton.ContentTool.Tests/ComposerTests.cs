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
        Assert.True(beats[0] >= 1.5, $"first beat at {beats[0]:F2} s");
        // the last beat strikes the final chord, one bar before the end of the score (the chord rings on)
        Assert.True(end - beats[^1] <= 240.0 / plan.Bpm + 0.01, "the beats stop more than a bar before the end");
        var gaps = beats.Zip(beats.Skip(1), (a, b) => b - a).ToArray();
        Assert.True(gaps.Min() >= 0.3, $"beats {gaps.Min():F3} s apart");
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
