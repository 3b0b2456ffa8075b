namespace Tumbleton.Engine.Tests.Support;

/// <summary>Bytes a steady piece of work allocates on the test's thread.</summary>
internal static class Allocation
{
    /// <summary>
    /// The least of <paramref name="windows"/> runs of <paramref name="window"/>: an allocation in every frame or call
    /// shows in each run, while the runtime's or the process's work that lands on this thread now and then (a type
    /// loaded, a late reply of an earlier test; seen on loaded machines as a few KB once) spoils one run at most.
    /// </summary>
    public static long LeastOf(int windows, Action window)
    {
        long least = long.MaxValue;
        for (int w = 0; w < windows; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return least;
    }
}
