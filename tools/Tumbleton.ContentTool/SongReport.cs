namespace Tumbleton.ContentTool;

/// <summary>What the build measured for one song.</summary>
/// <param name="BandCounts">Notes the pipeline reads per difficulty band.</param>
/// <param name="HitRate">Share of Easy beats with an onset in the rendered audio within 20 ms.</param>
internal sealed record SongReport(
    int Id,
    string Title,
    int Bpm,
    double Seconds,
    IReadOnlyList<float> Beats,
    string TypeSong,
    bool HasBeatString,
    int[] BandCounts,
    double HitRate,
    int Onsets,
    double RenderSeconds)
{
    internal double MinimumGap => Beats.Zip(Beats.Skip(1), (a, b) => (double)b - a).DefaultIfEmpty(0).Min();
}
