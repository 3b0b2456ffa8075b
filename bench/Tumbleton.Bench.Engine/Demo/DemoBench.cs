/*
 * Runs the demo scene for 600 unmeasured frames, then times 3000 more one by one and prints their
 * median, 99th percentile and allocation figures before asking the loop to quit.
 */
using System.Diagnostics;
using Tumbleton.Engine;
using Tumbleton.Engine.Demo;

namespace Tumbleton.Bench.Engine.Demo;

/// <summary>The engine demo headless: cost of a frame and bytes allocated per frame in steady state.</summary>
internal static class DemoBench
{
    public static int Run(string[] args)
    {
        const int warmup = 600;
        const int frames = 3000;
        var host = new HeadlessHost(1f / 60f, seed: 1);
        host.Start(new DemoEntry());
        host.Run(warmup);

        // Allocated before the loop, so the buffers stay out of the per-frame byte counts.
        var times = new double[frames];
        var allocations = new long[frames];
        var watch = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            // Counts this thread only: an allocation the step made on another thread would not
            // show.
            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            host.Step();
            watch.Stop();
            allocations[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            times[i] = watch.Elapsed.TotalMicroseconds;
        }

        // Sorted so that position gives the percentile: of 3000 times, index 1500 is the median
        // and 2970 the p99.
        Array.Sort(times);
        long total = allocations.Sum();
        int quiet = allocations.Count(a => a == 0);
        Console.WriteLine();
        Console.WriteLine($"Demo scene, headless, {frames} frames at 60 fps after {warmup} warm-up frames (a body dropped every 0.7 s, each destroyed after 6 s)");
        Console.WriteLine($"{"frame us median",16} {"p99",8} {"bytes/frame mean",17} {"frames with 0 bytes",20}");
        Console.WriteLine($"{times[frames / 2],16:F0} {times[(int)(frames * 0.99)],8:F0} {total / (double)frames,17:F1} {quiet,20}");
        // Groups by exact byte count, so a size that recurs across frames stands apart from
        // one-off ones.
        foreach (var g in allocations.Where(a => a != 0).GroupBy(a => a).OrderByDescending(g => g.Count()).Take(6))
        {
            Console.WriteLine($"  {g.Count(),5} frames allocated {g.Key} bytes");
        }

        host.Loop.Quit();
        return 0;
    }
}
