using System.Diagnostics.Tracing;

/// <summary>
/// Counts the runtime's allocation samples (about one per 100 KB) by type name, to find where a frame allocates: only
/// the samples of the thread that opened the window, taken between <see cref="Open"/> and <see cref="Close"/>.
/// The runtime hands its events over later, on a thread of its own; two marks of our own, written on the measuring
/// thread, say which thread that is and when the window began and ended, and the window is read once a sample
/// taken after it has come through.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, int> counts = new();
    private readonly List<(DateTime Time, string Type, long Thread)> samples = new();
    private readonly ManualResetEventSlim closed = new();
    private DateTime opened = DateTime.MaxValue;
    private DateTime shut = DateTime.MaxValue;
    private long thread = -1;

    /// <summary>Starts the window on the calling thread.</summary>
    public void Open() => Marks.Log.Mark(1);

    /// <summary>Ends the window; the counts are complete once the runtime has handed over everything up to here.</summary>
    public void Close()
    {
        Marks.Log.Mark(2);
        for (int i = 0; i < 50 && !closed.IsSet; i++)
        {
            GC.KeepAlive(new byte[120_000]); // more than a sample's worth, so one is taken after the window
            closed.Wait(TimeSpan.FromMilliseconds(100));
        }
    }

    public IEnumerable<KeyValuePair<string, int>> Top(int n)
    {
        lock (counts)
        {
            foreach (var (time, type, from) in samples)
            {
                if (from == thread && time >= opened && time <= shut)
                {
                    counts[type] = counts.GetValueOrDefault(type) + 1;
                }
            }

            samples.Clear();
            return counts.OrderByDescending(kv => kv.Value).Take(n).ToList();
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: AllocationTick
        }
        else if (source.Name == Marks.SourceName)
        {
            EnableEvents(source, EventLevel.Informational);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventSource.Name == Marks.SourceName && e.Payload is [int which])
        {
            lock (counts)
            {
                if (which == 1)
                {
                    opened = e.TimeStamp;
                    thread = e.OSThreadId;
                }
                else
                {
                    shut = e.TimeStamp;
                }
            }

            return;
        }

        if (e.EventName != "GCAllocationTick_V4" || e.Payload is null)
        {
            return;
        }

        int i = e.PayloadNames!.IndexOf("TypeName");
        var name = i >= 0 ? e.Payload[i] as string ?? "?" : "?";
        lock (counts)
        {
            samples.Add((e.TimeStamp, name, e.OSThreadId));
            if (e.TimeStamp > shut)
            {
                closed.Set();
            }
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        closed.Dispose();
    }

    [EventSource(Name = SourceName)]
    private sealed class Marks : EventSource
    {
        public const string SourceName = "Tumbleton-Bench-Marks";

        public static readonly Marks Log = new();

        [Event(1, Level = EventLevel.Informational)]
        public void Mark(int which) => WriteEvent(1, which);
    }
}
