/*
 * Plays many random-bot runs in one game process and reads the "soak:" lines it prints along the
 * way. The first report is compared with the last, so growth from run to run shows, while the cost
 * of starting up does not.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Tumbleton.Desktop.Tests.Support;

namespace Tumbleton.Desktop.Tests;

/// <summary>Many runs in one process through the screens leave nothing behind: objects, heap and memory stay flat.</summary>
[Trait("Speed", "Slow")]
public sealed class SoakTests : IDisposable
{
    private readonly string work = Directory.CreateTempSubdirectory("tumbleton-soak-").FullName;

    public void Dispose() => Directory.Delete(work, recursive: true);

    [Fact]
    public void Runs_through_the_screens_leave_objects_heap_and_memory_flat()
    {
        // Unset, unreadable or below 100 gives 100, which keeps at least two reports to compare.
        int runs = int.TryParse(Environment.GetEnvironmentVariable("TUMBLETON_SOAK_RUNS"), CultureInfo.InvariantCulture, out int n) && n >= 100 ? n : 100;
        // Integer division: 100 runs get 5 + 5 = 10 minutes.
        var game = new GameProcess { ExitWithin = TimeSpan.FromMinutes(5 + runs / 20) };

        var (code, output) = game.Run("--headless", "--bot", "random", "--runs", runs.ToString(CultureInfo.InvariantCulture), "--seed", "3", "--data-dir", Path.Combine(work, "data"));

        Assert.True(code == 0, output);
        var reports = Regex.Matches(output, @"soak: (\d+) runs, (\d+) scene objects, managed heap ([\d.]+) MB after a full collection, resident ([\d.]+) MB")
            .Select(m => (Runs: int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), Objects: int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture),
                Heap: double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture), Resident: double.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture)))
            .ToList();
        // One report per 50 full runs: 130 runs give 2.
        Assert.Equal(runs / 50, reports.Count);
        var (first, last) = (reports[0], reports[^1]);
        Assert.True(last.Resident - first.Resident < 10, $"resident {first.Resident} MB after {first.Runs} runs, {last.Resident} MB after {last.Runs}");
        Assert.True(last.Heap - first.Heap < 4, $"heap {first.Heap} MB after {first.Runs} runs, {last.Heap} MB after {last.Runs}");
        // Objects may differ by 20 either way; the two memory checks limit growth only.
        Assert.InRange(last.Objects, first.Objects - 20, first.Objects + 20);
    }
}
