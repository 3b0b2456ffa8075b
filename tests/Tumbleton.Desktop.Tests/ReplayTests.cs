/*
 * Records runs with one launch, feeds the replay file to a second and compares the two printed
 * result lines as text. Both launches of a song share a data folder and each song has its own, so
 * songs can run in parallel and a folder's single replay is found without knowing its name. A
 * second test covers how many replays are retained.
 */
using Tumbleton.Desktop.Tests.Support;

namespace Tumbleton.Desktop.Tests;

/// <summary>Every run leaves a replay; playing it back headless prints the run's result line again, exactly.</summary>
[Trait("Speed", "Slow")]
public sealed class ReplayTests : IDisposable
{
    private readonly string work = Directory.CreateTempSubdirectory("tumbleton-replay-").FullName;

    public void Dispose() => Directory.Delete(work, recursive: true);

    [Fact]
    public void A_replay_of_each_shipped_song_prints_its_result_line_again()
    {
        // Several threads add to this bag at once; collecting mismatches lets one run report more
        // than one song.
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.For(0, 7, new ParallelOptions { MaxDegreeOfParallelism = 4 }, song =>
        {
            string data = Path.Combine(work, "song" + song);
            string map = song % 2 == 0 ? "city" : "galaxy";
            var (code, output) = new GameProcess().Run("--headless", "--autoplay", "--song", song.ToString(System.Globalization.CultureInfo.InvariantCulture), "--map", map, "--seed", "7", "--data-dir", data);
            string played = ResultLine(output);
            string replay = Assert.Single(Directory.GetFiles(Path.Combine(data, "replays")));

            // played back in the same folder (a later launch, no first-launch wait) with another seed
            var (again, replayed) = new GameProcess().Run("--headless", "--replay", replay, "--seed", "99", "--data-dir", data);

            // The second launch was given seed 99 instead of 7, so equal lines show that the
            // replay, not the command line's seed, decides the outcome.
            if (code != 0 || again != 0 || played != ResultLine(replayed))
            {
                failures.Add("song " + song + ": " + played + " then " + ResultLine(replayed) + " (exits " + code + ", " + again + ")");
            }

            Assert.Single(Directory.GetFiles(Path.Combine(data, "replays"))); // a replay is not recorded again
        });

        Assert.Empty(failures);
    }

    [Fact]
    public void Only_the_last_twenty_replays_are_kept()
    {
        string data = Path.Combine(work, "many");
        var (code, output) = new GameProcess().Run("--headless", "--bot", "random", "--runs", "22", "--song", "1", "--seed", "3", "--data-dir", data);

        Assert.True(code == 0, output);
        var names = Directory.GetFiles(Path.Combine(data, "replays")).Select(Path.GetFileName).Order().ToList();
        Assert.Equal(20, names.Count);
        // Zero-padded numbers make name order the run order: of 22 runs the first two are dropped,
        // leaving 3 to 22.
        Assert.Equal("replay-000003.json", names[0]);
        Assert.Equal("replay-000022.json", names[^1]);
    }

    /// <summary>
    /// Takes the last matching line, trimmed so that a trailing carriage return cannot make equal
    /// results differ.
    /// </summary>
    private static string ResultLine(string output) =>
        output.Split('\n').LastOrDefault(l => l.StartsWith("{\"song\"", StringComparison.Ordinal))?.Trim() ?? "(no result line)";
}
