namespace Tumbleton.Console;

/// <summary>Frame times of the last frames (for the graph and the rate), with the managed memory and collection counts.</summary>
public sealed class FrameStats
{
    private readonly float[] times;
    private int next;
    private int count;

    public FrameStats(int capacity = 120)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 2);
        times = new float[capacity];
    }

    /// <summary>Frames kept for the graph.</summary>
    public int Capacity => times.Length;

    /// <summary>Frames recorded so far, up to <see cref="Capacity"/>.</summary>
    public int Count => count;

    /// <summary>Frames per second over the recorded frames (0 before any).</summary>
    public float FramesPerSecond
    {
        get
        {
            float total = 0;
            for (int i = 0; i < count; i++)
            {
                total += times[i];
            }

            return total > 0 ? count / total : 0;
        }
    }

    /// <summary>The newest frame's time in seconds.</summary>
    public float LastFrameTime => count == 0 ? 0 : times[(next - 1 + times.Length) % times.Length];

    /// <summary>The longest recorded frame in seconds.</summary>
    public float WorstFrameTime => count == 0 ? 0 : times.Take(count).Max();

    /// <summary>Managed heap bytes at the last <see cref="Sample"/>.</summary>
    public long ManagedBytes { get; private set; }

    /// <summary>Collections of generations 0, 1 and 2 at the last <see cref="Sample"/>.</summary>
    public (int Gen0, int Gen1, int Gen2) Collections { get; private set; }

    /// <summary>Records one frame's real duration in seconds.</summary>
    public void Record(float seconds)
    {
        times[next] = MathF.Max(0, seconds);
        next = (next + 1) % times.Length;
        count = Math.Min(count + 1, times.Length);
    }

    /// <summary>Reads the memory and collection counts now.</summary>
    public void Sample()
    {
        ManagedBytes = GC.GetTotalMemory(false);
        Collections = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
    }

    /// <summary>The recorded frame times, oldest first.</summary>
    public float[] History()
    {
        var result = new float[count];
        int start = count < times.Length ? 0 : next;
        for (int i = 0; i < count; i++)
        {
            result[i] = times[(start + i) % times.Length];
        }

        return result;
    }
}
