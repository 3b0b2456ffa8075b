namespace Corvane.Synth.BinaryContent;

/// <summary>
/// Sorts events by unique 64-bit keys when the keys are made of ascending runs (one per track, more only
/// where a track's 32-bit time wraps): a natural merge sort, O(n log runs) instead of a full sort.
/// </summary>
internal static class RunMerge
{
    public static void Sort(ulong[] keys, BinaryContentEvent[] items)
    {
        var bounds = new List<int> { 0 };
        for (var i = 1; i < keys.Length; i++)
        {
            if (keys[i] < keys[i - 1])
            {
                bounds.Add(i);
            }
        }

        bounds.Add(keys.Length);
        if (bounds.Count <= 2)
        {
            return;
        }

        var sourceKeys = keys;
        var sourceItems = items;
        var targetKeys = new ulong[keys.Length];
        var targetItems = new BinaryContentEvent[items.Length];
        while (bounds.Count > 2)
        {
            var merged = new List<int>(bounds.Count / 2 + 2) { 0 };
            var runs = bounds.Count - 1;
            for (var r = 0; r < runs; r += 2)
            {
                var start = bounds[r];
                var middle = bounds[r + 1];
                var end = r + 1 < runs ? bounds[r + 2] : middle;
                Merge(sourceKeys, sourceItems, start, middle, end, targetKeys, targetItems);
                merged.Add(end);
            }

            (sourceKeys, targetKeys) = (targetKeys, sourceKeys);
            (sourceItems, targetItems) = (targetItems, sourceItems);
            bounds = merged;
        }

        if (!ReferenceEquals(sourceKeys, keys))
        {
            Array.Copy(sourceKeys, keys, keys.Length);
            Array.Copy(sourceItems, items, items.Length);
        }
    }

    /// <summary>Merges the ascending ranges [start, middle) and [middle, end) into the target at start.</summary>
    private static void Merge(ulong[] keys, BinaryContentEvent[] items, int start, int middle, int end, ulong[] targetKeys, BinaryContentEvent[] targetItems)
    {
        int left = start, right = middle, to = start;
        while (left < middle && right < end)
        {
            if (keys[left] <= keys[right])
            {
                targetKeys[to] = keys[left];
                targetItems[to++] = items[left++];
            }
            else
            {
                targetKeys[to] = keys[right];
                targetItems[to++] = items[right++];
            }
        }

        Array.Copy(keys, left, targetKeys, to, middle - left);
        Array.Copy(items, left, targetItems, to, middle - left);
        to += middle - left;
        Array.Copy(keys, right, targetKeys, to, end - right);
        Array.Copy(items, right, targetItems, to, end - right);
    }
}
