/*
 * Checks that work queued on DoOnMainThread runs on the thread that steps the game loop, in the
 * order it was queued. The dispatcher is a singleton and its task list is static, so tests that
 * count on an empty queue clear it first, under the lock on that list. Queued tasks wait until
 * host.Step runs a frame.
 */
using Corvane.Utils;
using Tumbleton.Engine;

namespace Tumbleton.Game.Tests.toolkit;

public class DoOnMainThreadTests
{
    [Fact]
    public void Tasks_from_a_worker_thread_run_on_the_main_thread_in_queue_order()
    {
        var host = new HeadlessHost();
        lock (DoOnMainThread.tasks)
        {
            DoOnMainThread.tasks.Clear();
        }

        var dispatcher = SingletonMono<DoOnMainThread>.Instance;
        int mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<(string Name, int Thread)>();
        var worker = new Thread(() =>
        {
            dispatcher.QueueOnMainThread(() => ran.Add(("A", Environment.CurrentManagedThreadId)));
            dispatcher.QueueOnMainThread(() => ran.Add(("B", Environment.CurrentManagedThreadId)));
        });
        worker.Start();
        // Join makes sure both tasks are queued, A before B, before the check. The list is still
        // empty because queueing runs nothing by itself.
        worker.Join();
        Assert.Empty(ran);

        host.Step();
        Assert.Equal([("A", mainThread), ("B", mainThread)], ran);
    }

    [Fact]
    public void A_task_queued_by_a_task_runs_in_the_same_frame_and_the_dispatcher_survives_scene_loads()
    {
        var host = new HeadlessHost();
        host.Loop.Scenes.Register(0, "a", _ => { });
        host.Loop.Scenes.Register(1, "b", _ => { });
        host.Loop.Scenes.LoadNow(0);
        var dispatcher = SingletonMono<DoOnMainThread>.Instance;
        host.Step();
        host.Loop.Scenes.LoadScene(1);
        host.Step();
        Assert.True(EngineObject.IsAlive(dispatcher));

        var ran = new List<string>();
        dispatcher.QueueOnMainThread(() =>
        {
            ran.Add("outer");
            // The inner task is added while the queue is being emptied. One step yields both
            // entries, so the dispatcher goes on until the queue is empty instead of taking a
            // fixed batch.
            dispatcher.QueueOnMainThread(() => ran.Add("inner"));
        });
        host.Step();
        Assert.Equal(["outer", "inner"], ran);
    }

    [Fact]
    public void A_failing_task_ends_the_frame_and_the_rest_run_next_frame()
    {
        var host = new HeadlessHost();
        lock (DoOnMainThread.tasks)
        {
            DoOnMainThread.tasks.Clear();
        }

        var dispatcher = SingletonMono<DoOnMainThread>.Instance;
        var ran = new List<string>();
        // The failing task must leave the queue before it runs. Otherwise the next frame would
        // throw again and "after" would never be reached.
        dispatcher.QueueOnMainThread(() => throw new InvalidOperationException("task failed"));
        dispatcher.QueueOnMainThread(() => ran.Add("after"));
        host.Step();
        Assert.Empty(ran);
        // The exception stops at the loop, which counts it and stays able to run the next frame.
        Assert.Equal(1, host.Loop.ErrorCount);
        host.Step();
        Assert.Equal(["after"], ran);
    }
}
