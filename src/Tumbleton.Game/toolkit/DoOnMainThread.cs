using Tumbleton.Engine;

namespace Corvane.Utils;

/// <summary>Hands actions from any thread to the main thread; they run in queue order during the frame.</summary>
public class DoOnMainThread : SingletonMono<DoOnMainThread>
{
    /// <summary>Shared by all threads; the queue itself is the lock.</summary>
    public static readonly Queue<Action> tasks = new();

    /// <summary>Appends a task; safe from any thread.</summary>
    public void QueueOnMainThread(Action task)
    {
        ArgumentNullException.ThrowIfNull(task);
        lock (tasks)
        {
            tasks.Enqueue(task);
        }
    }

    /// <summary>Does nothing: calling it through the accessor makes sure the dispatcher exists.</summary>
    public void Initial()
    {
    }

    protected override void Start() => DontDestroyOnLoad(SceneObject);

    protected override void Update()
    {
        while (true)
        {
            Action task;
            lock (tasks)
            {
                if (tasks.Count == 0)
                {
                    return;
                }

                task = tasks.Dequeue();
            }

            // outside the lock: a task may queue more work, which runs in this same frame
            task();
        }
    }
}
