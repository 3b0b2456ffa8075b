using Tumbleton.State;

namespace Corvane.Services;

/// <summary>
/// The app-analytics back end's work in flight in one process, a part of its <see cref="ProcessState"/>: readiness
/// checks and fetches whose main-thread step has not run yet, and the last of them to wait on.
/// </summary>
public sealed class BackEndWork : IProcessPart<BackEndWork>
{
    private int pending;
    private Task? last;

    private BackEndWork()
    {
    }

    /// <summary>The running process's work.</summary>
    public static BackEndWork Current => ProcessState.Current.Get<BackEndWork>();

    /// <summary>Some work has begun and its main-thread step has not run yet.</summary>
    public bool HasPending => Volatile.Read(ref pending) > 0;

    public static BackEndWork Create(ProcessState owner) => new();

    /// <summary>Blocks the calling thread for at most <paramref name="timeout"/> on the last work begun.</summary>
    public void Wait(TimeSpan timeout)
    {
        var work = Volatile.Read(ref last);
        if (work is { IsCompleted: false })
        {
            ((IAsyncResult)work).AsyncWaitHandle.WaitOne(timeout);
        }
        else
        {
            Thread.Yield(); // the main-thread step is queued: the next frame runs it
        }
    }

    internal void Begin() => Interlocked.Increment(ref pending);

    internal void Follow(Task work) => Volatile.Write(ref last, work);

    internal void End() => Interlocked.Decrement(ref pending);
}
