namespace Tumbleton.Platform;

/// <summary>Stand-in for the engine's own analytics: custom events as JSON lines in analytics/engine.jsonl.</summary>
public static class EngineAnalytics
{
    /// <summary>Records one custom event with its parameters in table order; the result says it was accepted.</summary>
    public static bool CustomEvent(string name, IDictionary<string, object>? eventData)
    {
        var parameters = new List<KeyValuePair<string, object?>>();
        if (eventData is not null)
        {
            foreach (var (key, value) in eventData)
            {
                parameters.Add(new(key, value));
            }
        }

        PlatformFiles.Engine.Write("event", name, parameters);
        return true;
    }
}
