/*
 * Pairs an event name with a parameter map that every constructor sets to a non-null dictionary.
 */
namespace Corvane.Utils;

/// <summary>An event name with a map of parameters.</summary>
public class CustomEvent
{
    public string eventName;
    public Dictionary<string, object> eventParams;

    public CustomEvent(string eventName)
    {
        this.eventName = eventName;
        eventParams = new Dictionary<string, object>();
    }

    public CustomEvent(string eventName, string key, object value)
    {
        this.eventName = eventName;
        eventParams = new Dictionary<string, object> { [key] = value };
    }

    /// <summary>
    /// Keeps the caller's dictionary itself, not a copy, so later changes show on both sides; null
    /// becomes a new empty map.
    /// </summary>
    public CustomEvent(string eventName, Dictionary<string, object>? eventParams)
    {
        this.eventName = eventName;
        this.eventParams = eventParams ?? new Dictionary<string, object>();
    }
}
