/*
 * Formats a finished build as text: a song table, an onset table, then file sizes per top-level
 * folder. It reads the figures already held in the build and each SongReport, and leaves pass or
 * fail to the caller. Numbers use the invariant culture, so they look the same under any system
 * locale.
 */
using System.Globalization;

namespace Tumbleton.ContentTool;

/// <summary>The tables the tool prints: songs, onsets, render speed and file sizes.</summary>
internal static class Reports
{
    internal static void Print(BuildResult build, TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        output.WriteLine("id  name                 BPM  length  beats  first  last    min gap  type           beat string  bands SE/E/N/A/SH");
        foreach (var s in build.Songs)
        {
            // Each song needs at least one beat, since Beats[0] and Beats[^1] throw on an empty
            // list. The widths here must stay in step with the header line above.
            output.WriteLine(string.Format(c, "{0,-3} {1,-20} {2,3}  {3,5:F1}s  {4,5}  {5,4:F2}s  {6,6:F1}s  {7,5:F2}s   {8,-14} {9,-12} {10}",
                s.Id, s.Title, s.Bpm, s.Seconds, s.Beats.Count, s.Beats[0], s.Beats[^1], s.MinimumGap, s.TypeSong,
                s.HasBeatString ? "stored" : "run time", string.Join("/", s.BandCounts)));
        }

        output.WriteLine();
        output.WriteLine("onsets: Easy beats with an audible onset within 20 ms of the rendered audio");
        output.WriteLine("id  name                 hit rate  onsets found  render    speed");
        foreach (var s in build.Songs)
        {
            // Speed is song length over render time: 120 s rendered in 2 s prints 60x.
            output.WriteLine(string.Format(c, "{0,-3} {1,-20} {2,7:P1}  {3,12}  {4,5:F2}s  {5,5:F0}x real time",
                s.Id, s.Title, s.HitRate, s.Onsets, s.RenderSeconds, s.Seconds / s.RenderSeconds));
        }

        output.WriteLine();
        output.WriteLine(string.Format(c, "effects rendered in {0:F2}s", build.EffectsRenderSeconds));
        // Groups by the text before the first slash, so "a/b/c" counts under "a" and a key with no
        // slash under ".".
        foreach (var group in build.Files.GroupBy(f => f.Key.Contains('/') ? f.Key[..f.Key.IndexOf('/')] : "."))
        {
            // Summing as long avoids the OverflowException an int Sum throws past 2 GB.
            var bytes = group.Sum(f => (long)f.Value.Length);
            output.WriteLine(string.Format(c, "{0,-16} {1,3} file(s) {2,10:N0} bytes", group.Key, group.Count(), bytes));
        }

        output.WriteLine(string.Format(c, "{0,-16} {1,3} file(s) {2,10:N0} bytes", "total", build.Files.Count, build.Files.Sum(f => (long)f.Value.Length)));
    }
}
