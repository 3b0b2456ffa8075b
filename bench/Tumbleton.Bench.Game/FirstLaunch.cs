using System.Diagnostics;
using System.Globalization;
using Tumbleton.Boot;
using Tumbleton.Engine;

/// <summary>
/// A first launch with nothing cached: the frames (at 60 per second) of the loading scene, behind which the songs'
/// music renders, and the first seconds of the map it opens. Rendering runs on workers, so no frame should take much
/// longer than a normal one.
/// </summary>
internal static class FirstLaunch
{
    /// <summary>The longest a frame may take while the music renders.</summary>
    private const double BudgetMs = 4.0;

    /// <summary>Frames of the map measured after the loading scene.</summary>
    private const int AfterFrames = 300;

    public static int Measure(string map, int seed)
    {
        var host = new HeadlessHost(1f / 60f, seed);
        var run = HeadlessRun.Start(host, new GameOptions { Autoplay = true, Map = map });
        var loadingScene = new List<double>();
        var afterwards = new List<double>();
        double tick = 1000.0 / Stopwatch.Frequency;
        long frameTicks = Stopwatch.Frequency / 60;
        long start = Stopwatch.GetTimestamp();
        long next = start;
        int loadingIndex = host.Loop.Scenes.ActiveScene.BuildIndex;

        // the loading scene shows for 3 s (longer while the first song renders); a minute at most
        for (int frame = 0; frame < 60 * 60 && afterwards.Count < AfterFrames && !host.Loop.QuitRequested; frame++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            double ms = (Stopwatch.GetTimestamp() - t0) * tick;
            // the frame that opens the map loads it: that frame is the map's, as the window's report counts it
            bool inLoading = host.Loop.Scenes.ActiveScene.BuildIndex == loadingIndex;
            (inLoading && afterwards.Count == 0 ? loadingScene : afterwards).Add(ms);
            next += frameTicks;
            long wait = next - Stopwatch.GetTimestamp();
            if (wait > 0)
            {
                Thread.Sleep(TimeSpan.FromTicks(wait * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
            }
        }

        double seconds = (Stopwatch.GetTimestamp() - start) * tick / 1000;
        bool opened = afterwards.Count > 0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first launch: the map {(opened ? "opened" : "did NOT open")}; {seconds:F1} s measured"));
        // the first frame builds the loading screen: start-up's work, reported apart
        var steady = loadingScene.Skip(1).ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first frame: {(loadingScene.Count > 0 ? loadingScene[0] : 0):F1} ms"));
        Report("loading scene after its first frame", steady, 1);
        Report("the map's first " + AfterFrames + " frames", afterwards, 0);
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{{\"loading_frames\":{steady.Count},\"loading_max_ms\":{(steady.Count > 0 ? steady.Max() : 0):F2},\"loading_over_budget\":{steady.Count(t => t > BudgetMs)},\"after_max_ms\":{(afterwards.Count > 0 ? afterwards.Max() : 0):F2},\"seconds\":{seconds:F1}}}"));
        return opened ? 0 : 1;
    }

    private static void Report(string what, List<double> times, int firstFrame)
    {
        if (times.Count == 0)
        {
            Console.WriteLine(what + ": no frames");
            return;
        }

        var sorted = times.ToArray();
        Array.Sort(sorted);
        double p99 = sorted[Math.Min(sorted.Length - 1, (int)(0.99 * sorted.Length))];
        var slowest = times.Select((t, i) => (t, i)).OrderByDescending(x => x.t).Take(3).Select(x => string.Create(CultureInfo.InvariantCulture, $"{x.t:F1} ms (frame {x.i + firstFrame})"));
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{what}: {sorted.Length} frames, median {sorted[sorted.Length / 2]:F2} ms, p99 {p99:F2} ms, max {sorted[^1]:F2} ms, over {BudgetMs} ms: {times.Count(t => t > BudgetMs)}; slowest {string.Join(", ", slowest)}"));
    }
}
