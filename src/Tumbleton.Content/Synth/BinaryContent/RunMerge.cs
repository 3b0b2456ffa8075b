namespace Corvane.Synth.BinaryContent;

/// <summary>
/// Merges ascending runs of events (one per track, more only where a track's 32-bit time wraps) by the absolute
/// time held in their <c>sampleTime</c>; equal times keep run order, then order within the run. A heap over the
/// runs' heads writes straight into the result: no key arrays or scratch copies of the whole event list.
/// </summary>
internal static class RunMerge
{
    /// <summary>One ascending stretch of a track's events.</summary>
    public readonly record struct Run(BinaryContentEvent[] Events, int Start, int End);

    public static void Merge(List<Run> runs, BinaryContentEvent[] into)
    {
        if (runs.Count == 1)
        {
            var only = runs[0];
            Array.Copy(only.Events, only.Start, into, 0, only.End - only.Start);
            return;
        }

        var next = new int[runs.Count];
        var heads = new uint[runs.Count];
        var heap = new int[runs.Count];
        var size = 0;
        for (var r = 0; r < runs.Count; r++)
        {
            next[r] = runs[r].Start;
            heads[r] = runs[r].Events[runs[r].Start].sampleTime;
            heap[size] = r;
            SiftUp(heap, size++, heads);
        }

        var position = 0;
        while (size > 0)
        {
            var r = heap[0];
            var run = runs[r];
            var events = run.Events;
            var i = next[r];
            into[position++] = events[i++];
            if (i < run.End)
            {
                next[r] = i;
                heads[r] = events[i].sampleTime;
            }
            else
            {
                heap[0] = heap[--size];
            }

            SiftDown(heap, size, heads);
        }
    }

    // run a goes before run b: earlier time, or the same time and an earlier run
    private static bool Before(int a, int b, uint[] heads) => heads[a] < heads[b] || (heads[a] == heads[b] && a < b);

    private static void SiftUp(int[] heap, int at, uint[] heads)
    {
        while (at > 0)
        {
            var parent = (at - 1) / 2;
            if (!Before(heap[at], heap[parent], heads))
            {
                return;
            }

            (heap[at], heap[parent]) = (heap[parent], heap[at]);
            at = parent;
        }
    }

    private static void SiftDown(int[] heap, int size, uint[] heads)
    {
        var at = 0;
        while (true)
        {
            var child = (2 * at) + 1;
            if (child >= size)
            {
                return;
            }

            if (child + 1 < size && Before(heap[child + 1], heap[child], heads))
            {
                child++;
            }

            if (!Before(heap[child], heap[at], heads))
            {
                return;
            }

            (heap[at], heap[child]) = (heap[child], heap[at]);
            at = child;
        }
    }
}
