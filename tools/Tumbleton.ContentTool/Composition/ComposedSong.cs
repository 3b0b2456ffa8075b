namespace Tumbleton.ContentTool.Composition;

/// <summary>A composed song: its MIDI file and the chart it was written with, kept to check what the
/// content pipeline reads back.</summary>
/// <param name="ChartTicks">Per difficulty band, the start ticks of its chart notes in order.</param>
internal sealed record ComposedSong(SongPlan Plan, byte[] Midi, IReadOnlyList<long>[] ChartTicks, int Bars)
{
    /// <summary>Seconds per tick with the file's one tempo.</summary>
    internal double SecondsPerTick => Composer.MicrosecondsPerQuarter(Plan.Bpm) / 1e6 / Composer.Ppq;
}
