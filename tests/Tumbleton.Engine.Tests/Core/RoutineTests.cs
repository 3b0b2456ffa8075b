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
        var host = new HeadlessHost(frameTime: 0.1f);
        Time.TimeScale = scale;
        var b = new SceneObject("b").AddComponent<Host>();
        var game = b.StartCoroutine(Wait(new WaitForSeconds(1f)));
        var real = b.StartCoroutine(Wait(new WaitForSecondsRealtime(1f)));

        int gameDone = 0, realDone = 0;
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

    [Fact]
    public void A_routine_runs_to_its_first_yield_at_start_and_can_wait_for_another_routine()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var b = new SceneObject("b").AddComponent<Host>();
        var log = new List<string>();
        var inner = b.StartCoroutine(Steps(log, "inner", 3));
        b.StartCoroutine(Outer(log, inner));
        Assert.Equal(["inner0", "outer-wait"], log);
        host.Run(5);
        Assert.Equal(["inner0", "outer-wait", "inner1", "inner2", "outer-done"], log);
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
        Assert.Equal(["s0", "k0", "k1"], log);
    }

    [Fact]
    public void Invoke_calls_after_the_delay_in_game_time()
    {
        var host = new HeadlessHost(frameTime: 0.25f);
        var b = new SceneObject("b").AddComponent<Host>();
        int calls = 0;
        b.Invoke(() => calls++, 1f);
        host.Run(3);
        Assert.Equal(0, calls);
        host.Run(1);
        Assert.Equal(1, calls);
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

    private static IEnumerator Outer(List<string> log, Coroutine inner)
    {
        log.Add("outer-wait");
        yield return inner;
        log.Add("outer-done");
    }

    private sealed class Host : Behaviour
    {
    }
}
