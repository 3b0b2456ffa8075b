using System.Collections.Concurrent;

namespace Tumbleton.State;

/// <summary>
/// Everything the game keeps for the life of its process that the game's design does not name: one part per concern
/// (the stand-in platform, the back end's work in flight, the console, ...), each made on first use and owned here.
/// One instance is current; <see cref="Renew"/> puts a fresh one in its place and disposes the old one's parts, so a
/// new loop (a headless run, a test, a benchmark) finds nothing of an earlier one.
/// </summary>
public sealed class ProcessState : IDisposable
{
    private static ProcessState current = new();

    private readonly ConcurrentDictionary<Type, object> parts = new();
    private readonly List<object> made = [];
    private volatile bool disposed;

    /// <summary>A state of its own; the running process's is <see cref="Current"/>.</summary>
    public ProcessState()
    {
    }

    /// <summary>The state of the running process.</summary>
    public static ProcessState Current => Volatile.Read(ref current);

    /// <summary>True once the state was dropped: work that began before the drop finds its answers unwanted.</summary>
    public bool Disposed => disposed;

    /// <summary>Every part made so far, in the order they were made.</summary>
    public IReadOnlyList<object> Parts
    {
        get
        {
            lock (made)
            {
                return [.. made];
            }
        }
    }

    /// <summary>The part of type <typeparamref name="T"/>, made on first use; safe from any thread.</summary>
    public T Get<T>()
        where T : class, IProcessPart<T>
    {
        if (parts.TryGetValue(typeof(T), out var part))
        {
            return (T)part;
        }

        // a part may ask for another while it is made: the lock is re-entrant
        lock (made)
        {
            if (!parts.TryGetValue(typeof(T), out part))
            {
                part = T.Create(this);
                made.Add(part);
                parts[typeof(T)] = part;

                // late work of a dropped state gets a part that holds nothing open
                if (disposed)
                {
                    (part as IDisposable)?.Dispose();
                }
            }

            return (T)part;
        }
    }

    /// <summary>Makes a fresh state current and disposes the one it replaces.</summary>
    public static ProcessState Renew()
    {
        var old = Interlocked.Exchange(ref current, new ProcessState());
        old.Dispose();
        return Current;
    }

    /// <summary>Disposes the parts that hold resources, the last made first.</summary>
    public void Dispose()
    {
        object[] all;
        lock (made)
        {
            if (disposed)
            {
                return;
            }

            disposed = true;
            all = [.. made];
        }

        for (int i = all.Length - 1; i >= 0; i--)
        {
            (all[i] as IDisposable)?.Dispose();
        }
    }
}
