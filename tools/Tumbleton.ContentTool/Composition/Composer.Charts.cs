/*
 * Derives the charts bar by bar as growing sets of beat positions, each containing the one below
 * it, so a harder chart keeps the easier one's timing. Each position then becomes a tick and a key
 * inside its band. Bars whose plan has no Easy beats add nothing to any chart.
 */
namespace Tumbleton.ContentTool.Composition;

/// <summary>The five difficulty charts. Easy is the bar plans' beat line; the others are built from the
/// music around it: downbeats for SuperEasy, then the melody, the bass and the drums for the harder ones.</summary>
internal static partial class Composer
{
    private static List<(long Tick, int Key)>[] BuildCharts(SongPlan plan, List<BarPlan> bars)
    {
        var charts = Enumerable.Range(0, Band.All.Length).Select(_ => new List<(long, int)>()).ToArray();
        foreach (var bar in bars.Where(b => b.Easy.Length > 0))
        {
            var easy = new SortedSet<double>(bar.Easy);
            var normal = new SortedSet<double>(easy);
            if (LeadPlays(bar))
            {
                normal.UnionWith(bar.Melody.Select(n => n.Position));
            }

            var advanced = new SortedSet<double>(normal);
            advanced.UnionWith(BassNotes(plan, bar).Select(n => n.Pos));
            if (bar.Kind == SectionKind.Chorus)
            {
                advanced.UnionWith([0, 1, 2, 3]);
            }

            var hard = new SortedSet<double>(advanced);
            hard.UnionWith(DrumHits(plan, bar).Select(h => h.Pos));
            SortedSet<double> superEasy = easy.Contains(0) ? [0] : [];
            SortedSet<double>[] sets = [superEasy, easy, normal, advanced, hard];
            for (var band = 0; band < sets.Length; band++)
            {
                var (_, low, high) = Band.All[band];
                var width = high - low + 1;
                foreach (var pos in sets[band])
                {
                    // A position that exactly equals a melody note's start follows that note's
                    // degree; otherwise the half-beat and bar number choose the lane, so 1.5 in
                    // bar 2 gives 3 + 2 = 5.
                    var note = Array.FindIndex(bar.Melody, n => n.Position == pos);
                    var lane = note >= 0 ? bar.Melody[note].Degree : (int)(pos * 2) + bar.Index;
                    // Adding the width wraps negative degrees: with width 5, degree -1 becomes
                    // lane 4 and stays in the band.
                    charts[band].Add((Tick(bar.Index, pos), low + ((lane % width) + width) % width));
                }
            }
        }

        return charts;
    }
}
