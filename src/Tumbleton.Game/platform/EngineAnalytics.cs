namespace Tumbleton.Platform;

/// <summary>Stand-in for the engine's own analytics: custom events as JSON lines in analytics/engine.jsonl.</summary>
public static class EngineAnalytics
{
    private static readonly Reusable<List<KeyValuePair<string, object?>>> Lists = new();

    /// <summary>Records one custom event with its parameters in table order; the result says it was accepted.</summary>
    public static bool CustomEvent(string name, IDictionary<string, object>? eventData)
    {
        var parameters = Lists.Take();
        try
        {
            if (eventData is Dictionary<string, object> table)
            {
                foreach (var (key, value) in table)
                {
                    parameters.Add(new(key, value)); // the concrete table's enumerator is not boxed
                }
            }
            else if (eventData is not null)
            {
                foreach (var (key, value) in eventData)
                {
                    parameters.Add(new(key, value));
                }
            }

            PlatformFiles.Engine.Write("event", name, parameters);
            return true;
        }
        finally
        {
            parameters.Clear();
            Lists.Give(parameters);
        }
    }
}
