namespace Tumbleton.Platform;

/// <summary>One spare object handed out and given back, so a per-event table or list is not made anew each time; a caller finding it taken (another thread, a nested event) gets a fresh one.</summary>
internal sealed class Reusable<T>
    where T : class, new()
{
    private T? spare;

    /// <summary>The spare, or a new one while it is out.</summary>
    public T Take() => Interlocked.Exchange(ref spare, null) ?? new T();

    /// <summary>Gives <paramref name="item"/> back, already emptied by the caller.</summary>
    public void Give(T item) => Volatile.Write(ref spare, item);
}
