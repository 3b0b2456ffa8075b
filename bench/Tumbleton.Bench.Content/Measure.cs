using System.Diagnostics;

namespace Tumbleton.Bench.Content;

/// <summary>Batch timing: warm up, then alternate batches of the contenders and keep each one's median.</summary>
internal static class Measure
{
    private const int Rounds = 9;
    private static readonly TimeSpan WarmUp = TimeSpan.FromMilliseconds(300);
    private static readonly TimeSpan BatchTarget = TimeSpan.FromMilliseconds(40);

    public readonly record struct Result(double MicrosecondsPerOp, double BytesPerOp);

    public static Result[] Alternating(params Action[] contenders)
    {
        var batchSizes = contenders.Select(Calibrate).ToArray();
        var samples = contenders.Select(_ => new List<double>()).ToArray();
        var allocated = new double[contenders.Length];
        for (var round = 0; round < Rounds; round++)
        {
            for (var c = 0; c < contenders.Length; c++)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                var before = GC.GetAllocatedBytesForCurrentThread();
                var watch = Stopwatch.StartNew();
                for (var i = 0; i < batchSizes[c]; i++)
                {
                    contenders[c]();
                }

                watch.Stop();
                samples[c].Add(watch.Elapsed.TotalMicroseconds / batchSizes[c]);
                allocated[c] = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / batchSizes[c];
            }
        }

        return samples.Select((s, c) => new Result(Median(s), allocated[c])).ToArray();
    }

    public static Result Once(Action action) => Alternating(action)[0];

    private static int Calibrate(Action action)
    {
        var watch = Stopwatch.StartNew();
        var calls = 0;
        while (watch.Elapsed < WarmUp || calls < 50)
        {
            action();
            calls++;
        }

        var perCall = watch.Elapsed.TotalMicroseconds / calls;
        return Math.Max(1, (int)(BatchTarget.TotalMicroseconds / perCall));
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
