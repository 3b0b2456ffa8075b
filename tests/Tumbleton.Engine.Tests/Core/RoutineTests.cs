/*
 * Checks when coroutines, delayed invokes and delayed destroys take effect, counted in host
 * frames. Each test makes its own HeadlessHost, mostly with a frame time that divides the waits
 * evenly, and starts small iterator routines on an empty Host behaviour. Steps and its waiting
 * partners write to a log whose order shows who ran when. Farewell covers routines that begin
 * while their behaviour is being destroyed.
 */
using System.Collections;
using Tumbleton.Engine;

namespace Tumbleton.Engine.Tests.Core;

public class RoutineTests
{
    [Theory]
    [InlineData(1f, 10, 10)]
    [InlineData(0.5f, 20, 10)]
    [InlineData(2f, 5, 10)]
    public void Game_time_waits_follow_the_time_scale_and_real_time_waits_do_not(float scale, int gameFrames, int realFrames)
    {
        // At 0.1 s a frame, a 1 s game wait takes 10 frames at scale 1, 20 at scale 0.5 (0.05 s
        // each) and 5 at scale 2, while real time always needs 10.
        var host = new HeadlessHost(frameTime: 0.1f);
        Time.TimeScale = scale;
        var b = new SceneObject("b").AddComponent<Host>();
        var game = b.StartCoroutine(Wait(new WaitForSeconds(1f)));
        var real = b.StartCoroutine(Wait(new WaitForSecondsRealtime(1f)));

        int gameDone = 0, realDone = 0;
        // Zero means not finished yet, so frames count from 1. The limit of 30 turns a wait that
        // never ends into a failed assertion instead of a hang.
        for (int f = 1; f <= 30 && (gameDone == 0 || realDone == 0); f++)
        {
            host.Step();
            if (gameDone == 0 && game.IsDone)
            {
                gameDone = f;
            }

            if (realDone == 0 && real.IsDone)
            {
                realDone = f;
            }
        }

        Assert.Equal(gameFrames, gameDone);
        Assert.Equal(realFrames, realDone);
    }

    [Trait("Speed", "Slow")]
    [Theory]
    [InlineData(0)]
    [InlineData(20_000)]
    [InlineData(200_000)]
    public void A_wait_of_whole_frames_ends_on_the_same_frame_however_long_the_game_has_run(int framesBefore)
    {
        var host = new HeadlessHost(frameTime: 1f / 60f);
        // 200,000 frames are about 55 minutes of game time, enough for rounding in a running clock
        // to move a wait by a frame.
        host.Run(framesBefore);
        var b = new SceneObject("b").AddComponent<Host>();
        var half = b.StartCoroutine(Wait(new WaitForSeconds(0.5f)));
        var late = new SceneObject("late");
        EngineObject.Destroy(late, 0.25f);

        int frames = 0;
        while (!half.IsDone)
        {
            host.Step();
            frames++;
            // 0.25 s at 60 frames a second is 15 frames, so the object must be gone by now; the
            // half-second wait takes 30.
            if (frames == 15)
            {
                Assert.False(EngineObject.IsAlive(late));
            }
        }

        Assert.Equal(30, frames);
    }

    [Fact]
    public void A_routine_runs_to_its_first_yield_at_start_and_can_wait_for_another_routine()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var b = new SceneObject("b").AddComponent<Host>();
        var log = new List<string>();
        var inner = b.StartCoroutine(Steps(log, "inner", 3));
        b.StartCoroutine(Outer(log, inner));
        // No frame has run yet: StartCoroutine itself carries a routine to its first yield.
        Assert.Equal(["inner0", "outer-wait"], log);
        host.Run(5);
        Assert.Equal(["inner0", "outer-wait", "inner1", "inner2", "outer-done"], log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_routine_waiting_for_another_resumes_in_the_frame_the_other_ends_whichever_started_first(bool waiterFirst)
    {
        var host = new HeadlessHost();
        var b = new SceneObject("b").AddComponent<Host>();
        var log = new List<string>();
        if (waiterFirst)
        {
            b.StartCoroutine(StartsAndWaits(b, log));
        }
        else
        {
            // The argument is evaluated first, so the inner routine starts before the waiting one;
            // in the other branch the waiter starts it from within.
            b.StartCoroutine(Outer(log, b.StartCoroutine(Steps(log, "inner", 3))));
        }

        // After two frames inner has logged its last line but is still at its yield. The third
        // frame ends it and must also resume the waiter.
        host.Run(2);
        Assert.Equal("inner2", log[^1]);
        host.Step();
        Assert.Equal("outer-done", log[^1]);
    }

    [Fact]
    public void Deactivating_a_clone_of_a_live_behaviour_leaves_the_original_routines_running()
    {
        var host = new HeadlessHost();
        var original = new SceneObject("original").AddComponent<Host>();
        var log = new List<string>();
        var running = original.StartCoroutine(Steps(log, "s", 100));
        var clone = EngineObject.Instantiate(original);

        clone.SceneObject.SetActive(false);
        host.Run(2);

        Assert.False(running.IsDone);
        // s0 comes from the start and s1, s2 from the two frames, so switching off the clone cost
        // the original nothing.
        Assert.Equal(["s0", "s1", "s2"], log);
    }

    [Fact]
    public void Stopping_a_routine_and_destroying_its_behaviour_both_end_it()
    {
        var host = new HeadlessHost();
        var b = new SceneObject("b").AddComponent<Host>();
        var log = new List<string>();
        var stopped = b.StartCoroutine(Steps(log, "s", 100));
        b.StopCoroutine(stopped);
        var killed = b.StartCoroutine(Steps(log, "k", 100));
        EngineObject.Destroy(b.SceneObject);
        host.Run(3);
        Assert.True(stopped.IsDone);
        Assert.True(killed.IsDone);
        // The stopped routine gets no frame at all. The destroyed one still logs k1, because
        // Destroy takes effect only after that frame's routines have run.
        Assert.Equal(["s0", "k0", "k1"], log);
    }

    [Fact]
    public void Invoke_calls_after_the_delay_in_game_time()
    {
        var host = new HeadlessHost(frameTime: 0.25f);
        var b = new SceneObject("b").AddComponent<Host>();
        int calls = 0;
        b.Invoke(() => calls++, 1f);
        // Three frames make 0.75 s, short of the delay; the fourth reaches 1 s exactly.
        host.Run(3);
        Assert.Equal(0, calls);
        host.Run(1);
        Assert.Equal(1, calls);
    }

    // the routine is started from a callback of the destroy itself
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_routine_started_while_its_behaviour_is_destroyed_ends_with_it(bool wholeObject, bool fromSiblingOnDisable)
    {
        var host = new HeadlessHost();
        var obj = new SceneObject("dying");
        var sibling = obj.AddComponent<Host>();
        // The sibling is used only when the whole object is destroyed. If just Farewell went, the
        // sibling would live on and its routine with it, so that pairing is not among the cases.
        var farewell = obj.AddComponent(new Farewell { RunOn = fromSiblingOnDisable ? sibling : null });
        host.Step();

        EngineObject.Destroy(wholeObject ? obj : farewell);
        host.Step();
        Assert.NotNull(farewell.Started);
        // The start itself already counts a step, so the test compares with the number reached
        // here and not with zero.
        int steps = farewell.Steps;
        host.Run(5);

        Assert.Equal(steps, farewell.Steps);
        Assert.True(farewell.Started!.IsDone);
        // Being marked as done is not enough; the scheduler must not keep an entry for the routine
        // either.
        Assert.Equal(0, host.Loop.Routines.Count);
    }

    private static IEnumerator Wait(object instruction)
    {
        yield return instruction;
    }

    private static IEnumerator Steps(List<string> log, string name, int n)
    {
        for (int i = 0; i < n; i++)
        {
            log.Add(name + i);
            yield return null;
        }
    }

    private static IEnumerator StartsAndWaits(Behaviour b, List<string> log)
    {
        log.Add("outer-wait");
        yield return b.StartCoroutine(Steps(log, "inner", 3));
        log.Add("outer-done");
    }

    private static IEnumerator Outer(List<string> log, Coroutine inner)
    {
        log.Add("outer-wait");
        yield return inner;
        log.Add("outer-done");
    }

    private sealed class Host : Behaviour
    {
    }

    /// <summary>Starts a counting routine from its destroy callbacks: on <see cref="RunOn"/> from OnDisable, else on itself from OnDestroy.</summary>
    private sealed class Farewell : Behaviour
    {
        public Behaviour? RunOn;
        public int Steps;
        public Coroutine? Started;

        protected override void OnDisable()
        {
            if (RunOn is not null)
            {
                Started = RunOn.StartCoroutine(Count());
            }
        }

        protected override void OnDestroy()
        {
            if (RunOn is null)
            {
                Started = StartCoroutine(Count());
            }
        }

        private IEnumerator Count()
        {
            while (true)
            {
                Steps++;
                yield return null;
            }
        }
    }
}
