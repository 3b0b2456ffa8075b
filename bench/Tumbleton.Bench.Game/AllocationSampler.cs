using System.Diagnostics.Tracing;

/// <summary>Counts the runtime's allocation samples (about one per 100 KB) by type name, to find where a frame allocates.</summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, int> counts = new();
    private bool on;

    public void Start() => on = true;

    public IEnumerable<KeyValuePair<string, int>> Top(int n)
    {
        lock (counts)
        {
            return counts.OrderByDescending(kv => kv.Value).Take(n).ToList();
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: AllocationTick
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!on || e.EventName != "GCAllocationTick_V4" || e.Payload is null)
        {
            return;
        }

        int i = e.PayloadNames!.IndexOf("TypeName");
        var name = i >= 0 ? e.Payload[i] as string ?? "?" : "?";
        lock (counts)
        {
            counts[name] = counts.GetValueOrDefault(name) + 1;
        }
    }
}
