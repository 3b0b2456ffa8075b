/*
 * Pins down when the loop calls a behaviour and when a destroyed object is really gone. Most
 * objects come from Make, whose Recorder writes callbacks as "label.Callback" to a list; the tests
 * step a headless host and compare that list with the expected order. Small private behaviours add
 * what a recorder does not do: destroying from Update, running a coroutine, throwing, and making
 * an object inside a fixed step. Each test makes its host before any object.
 */
using System.Collections;
using Tumbleton.Engine;

namespace Tumbleton.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Journal and label are set before AddComponent, because Awake and OnEnable run inside that
    /// call and already write with them.
    /// </summary>
    private static Recorder Make(List<string> journal, string label, string name = "obj")
    {
        var o = new SceneObject(name);
        var r = new Recorder { Journal = journal, Label = label };
        o.AddComponent(r);
        return r;
    }

    [Fact]
    public void Creation_calls_awake_and_enable_at_once_and_start_before_the_first_update_after_fixed_steps()
    {
        // The frame is as long as one fixed step, so exactly one FixedUpdate falls between Start
        // and Update.
        var host = new HeadlessHost(frameTime: 0.02f);
        var journal = new List<string>();
        Make(journal, "a");
        Assert.Equal(["a.Awake", "a.OnEnable"], journal);

        host.Step();
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], journal);
    }

    [Fact]
    public void Fixed_steps_follow_accumulated_game_time()
    {
        var host = new HeadlessHost(frameTime: 0.05f);
        var journal = new List<string>();
        Make(journal, "a");
        host.Run(4); // 0.2 s of game time = 10 fixed steps of 0.02 s
        Assert.Equal(10, journal.Count(j => j == "a.FixedUpdate"));
        Assert.Equal(4, journal.Count(j => j == "a.Update"));
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_disables_before_destroying()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var killer = new SceneObject("killer").AddComponent<Killer>();
        var victim = Make(journal, "v", "victim");
        killer.Target = victim.SceneObject;
        host.Step();

        Assert.False(EngineObject.IsAlive(victim.SceneObject));
        // The victim still gets Update and LateUpdate in the frame that destroys it. FixedUpdate
        // is filtered out because its count depends on the frame time.
        Assert.Equal(["v.Awake", "v.OnEnable", "v.Start", "v.Update", "v.LateUpdate", "v.OnDisable", "v.OnDestroy"],
            journal.Where(j => !j.EndsWith("FixedUpdate")));
        host.Step();
        Assert.DoesNotContain("v.Update", journal.Skip(7));
    }

    [Fact]
    public void Destroy_with_delay_waits_for_game_time_and_destroy_immediate_acts_inside_the_call()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var journal = new List<string>();
        var late = Make(journal, "late");
        // The delay ends between the third frame, at 0.3 s, and the fourth, at 0.4 s, so a small
        // rounding error in the summed time cannot shift the result.
        EngineObject.Destroy(late.SceneObject, 0.35f);
        host.Run(3);
        Assert.True(EngineObject.IsAlive(late));
        host.Run(1);
        Assert.False(EngineObject.IsAlive(late));

        var now = Make(journal, "now");
        EngineObject.DestroyImmediate(now.SceneObject);
        Assert.False(EngineObject.IsAlive(now));
        // No step runs after the call, so OnDestroy must already be the last entry.
        Assert.Equal("now.OnDestroy", journal[^1]);
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_and_alive_accepts_null()
    {
        var host = new HeadlessHost();
        var parent = new SceneObject("p");
        var child = parent.CreateChild("c");
        var comp = child.AddComponent<Recorder>();
        EngineObject.Destroy(parent);
        host.Step();
        Assert.False(EngineObject.IsAlive(child));
        Assert.False(EngineObject.IsAlive(comp));
        Assert.False(EngineObject.IsAlive(null));
        Assert.Null(EngineObject.FindObjectOfType<Recorder>());
    }

    [Fact]
    public void Deactivating_stops_callbacks_and_routines_and_reactivating_enables_again_without_a_second_start()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var r = Make(journal, "a");
        var ticker = r.SceneObject.AddComponent<Ticker>();
        host.Step();
        r.SceneObject.SetActive(false);
        // Read after the switch-off: the routine adds one per frame, so it would be three higher
        // after the run if it still went on.
        int ticks = ticker.Ticks;
        host.Run(3);
        Assert.Equal(ticks, ticker.Ticks);
        r.SceneObject.SetActive(true);
        host.Step();
        // The object was enabled twice, at creation and again here, but a second start must not
        // follow.
        Assert.Equal(1, journal.Count(j => j == "a.Start"));
        Assert.Equal(2, journal.Count(j => j == "a.OnEnable"));
        Assert.Equal(1, journal.Count(j => j == "a.OnDisable"));
    }

    [Fact]
    public void End_of_frame_routines_resume_after_late_update()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var r = Make(journal, "a");
        r.StartCoroutine(EndOfFrame(journal));
        host.Step();
        int late = journal.IndexOf("a.LateUpdate");
        int end = journal.IndexOf("endOfFrame");
        // IndexOf gives -1 for a missing entry, so late is checked as well; otherwise a frame
        // without LateUpdate could pass.
        Assert.True(late >= 0 && end > late);
    }

    private static IEnumerator EndOfFrame(List<string> journal)
    {
        yield return WaitForEndOfFrame.Instance;
        journal.Add("endOfFrame");
    }

    [Fact]
    public void An_error_in_a_callback_is_logged_and_the_component_is_called_again_next_frame()
    {
        var host = new HeadlessHost();
        var thrower = new SceneObject("t").AddComponent<Thrower>();
        host.Run(3);
        // The exception must neither stop the loop nor switch the component off: three frames give
        // three calls and three counted errors.
        Assert.Equal(3, thrower.Calls);
        Assert.Equal(3, host.Loop.ErrorCount);
    }

    [Fact]
    public void Pause_and_quit_reach_every_live_behaviour()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        Make(journal, "a");
        var inactive = Make(journal, "b");
        host.Step();
        host.Loop.SetPaused(true);
        host.Loop.SetPaused(false);
        host.Loop.Quit();
        // Each signal reaches both behaviours, in the order they were made, before the next signal
        // begins.
        Assert.Equal(["a.Pause:True", "b.Pause:True", "a.Pause:False", "b.Pause:False", "a.Quit", "b.Quit"],
            journal.Where(j => j.Contains("Pause") || j.Contains("Quit")));
    }

    [Fact]
    public void Start_of_an_object_made_in_a_fixed_update_sees_the_frame_time()
    {
        // The frame time differs from the 0.02 s fixed step, so StartDelta tells which of the two
        // Start saw.
        var host = new HeadlessHost(frameTime: 0.05f);
        var spawner = new SceneObject("spawner").AddComponent<FixedSpawner>();
        host.Step();
        Assert.NotNull(spawner.Made);
        Assert.Equal(0.05f, spawner.Made!.StartDelta);
    }

    private sealed class FixedSpawner : Behaviour
    {
        public DeltaProbe? Made;

        /// <summary>
        /// A frame of 0.05 s holds two fixed steps; the ??= keeps the second from making another
        /// probe.
        /// </summary>
        protected override void FixedUpdate() => Made ??= new SceneObject("made").AddComponent<DeltaProbe>();
    }

    private sealed class DeltaProbe : Behaviour
    {
        /// <summary>
        /// A negative value cannot be a frame time, so -1 means that Start has not run.
        /// </summary>
        public float StartDelta = -1f;

        protected override void Start() => StartDelta = Time.DeltaTime;
    }

    private sealed class Killer : Behaviour
    {
        public SceneObject? Target;

        protected override void Update()
        {
            Destroy(Target);
            Assert.True(IsAlive(Target)); // still there until the end of the frame
        }
    }

    private sealed class Ticker : Behaviour
    {
        public int Ticks;

        protected override void Start() => StartCoroutine(Tick());

        private IEnumerator Tick()
        {
            // The loop has no end of its own: yielding null resumes it a frame later, so it stops
            // only when the engine drops the routine.
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    private sealed class Thrower : Behaviour
    {
        public int Calls;

        protected override void Update()
        {
            Calls++;
            throw new InvalidOperationException("boom");
        }
    }
}
