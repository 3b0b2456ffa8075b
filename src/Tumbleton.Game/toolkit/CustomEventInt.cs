/*
 * Pairs an event name with integer parameters, stored typed as int and so without boxing.
 */
namespace Corvane.Utils;

/// <summary>An event name with a map of integer parameters.</summary>
public class CustomEventInt
{
    public string eventName;
    public Dictionary<string, int> eventParams;

    public CustomEventInt(string eventName)
    {
        this.eventName = eventName;
        eventParams = new Dictionary<string, int>();
    }

    public CustomEventInt(string eventName, string key, int value)
    {
        this.eventName = eventName;
        eventParams = new Dictionary<string, int> { [key] = value };
    }

    /// <summary>
    /// Shares the given dictionary with the caller, so editing either reference changes this event;
    /// null gives a new empty map.
    /// </summary>
    public CustomEventInt(string eventName, Dictionary<string, int>? eventParams)
    {
        this.eventName = eventName;
        this.eventParams = eventParams ?? new Dictionary<string, int>();
    }
}
