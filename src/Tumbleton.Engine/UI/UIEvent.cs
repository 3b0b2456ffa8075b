namespace Tumbleton.Engine;

/// <summary>A list of handlers called in order (a button's click); a failing handler is logged and the rest still run.</summary>
public sealed class UIEvent
{
    private readonly List<Action> listeners = new(2);
    private Action[] snapshot = [];

    public int Count => listeners.Count;

    public void AddListener(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        listeners.Add(handler);
    }

    public void RemoveListener(Action handler) => listeners.Remove(handler);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every handler; handlers added or removed meanwhile take effect on the next call.</summary>
    public void Invoke()
    {
        int n = listeners.Count;
        if (snapshot.Length < n)
        {
            snapshot = new Action[n];
        }

        listeners.CopyTo(snapshot);
        for (int i = 0; i < n; i++)
        {
            try
            {
                snapshot[i]();
            }
            catch (Exception e)
            {
                Log.Exception(e);
                GameLoop.Current.CountError(e);
            }
        }

        Array.Clear(snapshot, 0, n);
    }

    /// <summary>A copy for a cloned button: handlers bound to parts of the template are bound to the clone's parts.</summary>
    internal UIEvent CloneFor(CloneMap map)
    {
        var copy = new UIEvent();
        foreach (var h in listeners)
        {
            copy.listeners.Add(h.Target is EngineObject target && map.Map(target) is { } mapped && !ReferenceEquals(mapped, target)
                ? (Action)Delegate.CreateDelegate(typeof(Action), mapped, h.Method)
                : h);
        }

        return copy;
    }
}
