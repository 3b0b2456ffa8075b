namespace Tumbleton.Bench.Content;

/// <summary>Batch timing: warm up, then alternate batches of the contenders and keep each one's median.</summary>
// Every batch starts from a full collection and runs the same number of calls for each contender: a call then
// sees the same collection history whichever reader makes it (a reader given fewer calls a batch would run
// more of them straight after the full collection, with the most room in the youngest generation).
internal static class Measure
{
    public const int Rounds = 15;
    private static readonly TimeSpan WarmUp = TimeSpan.FromMilliseconds(300);
    private static readonly TimeSpan BatchTarget = TimeSpan.FromMilliseconds(40);

    public readonly record struct Result(double MicrosecondsPerOp, double BytesPerOp);

    public static Result[] Alternating(params Action[] contenders) => Alternating(WarmUp, BatchTarget, contenders);

    /// <summary>As <see cref="Alternating(Action[])"/> with a shorter warm-up and batch, for many small inputs of code already warm.</summary>
    public static Result[] AlternatingQuick(params Action[] contenders) => Alternating(TimeSpan.FromMilliseconds(30), TimeSpan.FromMilliseconds(10), contenders);

    private static Result[] Alternating(TimeSpan warmUp, TimeSpan batchTarget, Action[] contenders)
    {
        // the batch fits the slowest contender's target; each one warms up on its own first
        var batchSize = contenders.Select(c => Calibrate(c, warmUp, batchTarget)).Min();
        var samples = contenders.Select(_ => new List<double>()).ToArray();
        var allocated = new double[contenders.Length];
        for (var round = 0; round < Rounds; round++)
        {
            for (var c = 0; c < contenders.Length; c++)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                var before = GC.GetAllocatedBytesForCurrentThread();
                var start = ThreadClock.NowMicroseconds();
                for (var i = 0; i < batchSize; i++)
                {
                    contenders[c]();
                }

                samples[c].Add((ThreadClock.NowMicroseconds() - start) / batchSize);
                allocated[c] = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / batchSize;
            }
        }

        return samples.Select((s, c) => new Result(Median(s), allocated[c])).ToArray();
    }

    public static Result Once(Action action) => Alternating(action)[0];

    private static int Calibrate(Action action, TimeSpan warmUp, TimeSpan batchTarget)
    {
        var start = ThreadClock.NowMicroseconds();
        var calls = 0;
        double elapsed;
        while ((elapsed = ThreadClock.NowMicroseconds() - start) < warmUp.TotalMicroseconds || calls < 50)
        {
            action();
            calls++;
        }

        return Math.Max(1, (int)(batchTarget.TotalMicroseconds / (elapsed / calls)));
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
