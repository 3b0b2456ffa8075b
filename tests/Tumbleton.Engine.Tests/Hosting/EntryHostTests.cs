/*
 * Drives fake entries through HeadlessHost and checks the recorded calls, update counts and exit
 * codes. FakeEntry registers and loads a scene whose Driver reports back to it, and the Driver
 * asks to quit or throws at a chosen update. Building a host replaces process-wide state such as
 * the current loop, clock, input source and window, so Dispose builds a fresh one after each test
 * case.
 */
using Tumbleton.Engine.Demo;

namespace Tumbleton.Engine.Tests.Hosting;

/// <summary>The entry contract as the headless host drives it: checks, set-up, frames, quit, exit code; and the wiring every host gives its loop.</summary>
public sealed class EntryHostTests : IDisposable
{
    public void Dispose()
    {
        Screen.Window = null;
        _ = new HeadlessHost();
    }

    [Theory]
    [InlineData(2)]
    [InlineData(1)]
    public void A_refused_entry_s_exit_code_is_the_run_s_and_nothing_starts(int code)
    {
        var host = new HeadlessHost();
        var entry = new FakeEntry { Refusal = code };

        Assert.Equal(code, host.Run(entry, frames: 30));

        // Neither "start" nor "quit" is recorded: an entry that was refused never started, so it
        // has no quit to hear.
        Assert.Equal(["prepare"], entry.Calls);
        Assert.Equal(0, host.Loop.Scenes.SceneCount);
        Assert.Equal(0, host.Loop.Scenes.ObjectCount);
        Assert.Equal(0, Time.FrameCount);
    }

    [Fact]
    public void The_entry_starts_in_the_host_s_fresh_loop_and_plays_until_it_asks_to_quit_then_hears_the_quit_once()
    {
        var host = new HeadlessHost(1f / 50f);
        var entry = new FakeEntry { QuitAfter = 12 };

        Assert.Equal(0, host.Run(entry, frames: 1000));

        Assert.Same(host.Loop, entry.StartedIn);
        Assert.Equal(["prepare", "start", "quit"], entry.Calls);
        // The update that asks for the quit is itself counted, and no other follows it, although
        // the budget allows 1000 frames.
        Assert.Equal(12, entry.Updates);
        Assert.Equal(12, Time.FrameCount);
        // real time ran on the host's simulated clock, a frame time a frame
        Assert.Equal(12 / 50.0, host.Clock.Now, 6);
    }

    /// <summary>
    /// QuitAfter keeps its default here, so only the frame budget can end the run.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(5, 1)]
    public void Without_a_quit_the_frames_stop_at_the_budget_and_a_failed_component_makes_the_exit_code_1(int? failAt, int code)
    {
        var host = new HeadlessHost();
        var entry = new FakeEntry { FailAt = failAt };

        Assert.Equal(code, host.Run(entry, frames: 40));

        // The throw in update 5 does not stop the loop: the same driver is still updated up to
        // frame 40, and the failure shows only in the exit code.
        Assert.Equal(40, entry.Updates);
        Assert.Equal(["prepare", "start", "quit"], entry.Calls);
    }

    [Fact]
    public void A_new_host_s_loop_has_its_clock_and_seed_and_none_of_an_earlier_host_s_input_or_window()
    {
        Screen.Window = new StaleWindow();
        var first = new HeadlessHost(seed: 5);
        // Set after the first host is built, because building a host clears the input source. The
        // second host then has something to clear.
        Input.Source = new NoInput();
        // The first number drawn after seeding with 5; a second host with the same seed has to
        // give it again.
        float fromSeed = Rand.Value;

        var second = new HeadlessHost(seed: 5);

        Assert.Same(second.Clock, Time.RealClock);
        Assert.NotSame(first.Loop, GameLoop.Current);
        Assert.Null(Input.Source);
        Assert.Null(Screen.Window);
        Assert.Equal(fromSeed, Rand.Value);
    }

    [Fact]
    public void A_loop_opened_without_a_seed_keeps_the_random_numbers_running()
    {
        // Notes the second number of seed 9, then seeds again and draws only the first. If opening
        // the loop leaves the generator alone, the next draw is that second number; a reseed would
        // break the sequence.
        Rand.Seed(9);
        _ = Rand.Value;
        float next = Rand.Value;
        Rand.Seed(9);
        _ = Rand.Value;

        HostWiring.Open(EngineBackends.Headless, new ManualClock(), seed: null);

        Assert.Equal(next, Rand.Value);
    }

    [Fact]
    public void The_demo_plays_through_the_same_host_bodies_falling_through_its_counter()
    {
        // 300 frames of 1/60 s are the 5 s named in the failure message below.
        var host = new HeadlessHost(1f / 60f, seed: 3);

        Assert.Equal(0, host.Run(new DemoEntry(), frames: 300));

        Assert.Equal("Demo", host.Loop.Scenes.ActiveScene.Name);
        var counter = EngineObject.FindObjectOfType<DemoScene.EntryCounter>();
        Assert.NotNull(counter);
        Assert.True(counter.Entries > 0, "nothing fell through the demo's counter in 5 s");
        Assert.Equal(0, host.Loop.ErrorCount);
    }

    // registers one scene whose driver counts updates, quits or fails when told, and hears the application quit
    private sealed class FakeEntry : IEntry
    {
        public int? Refusal { get; init; }

        /// <summary>
        /// Updates are counted from 1, so -1 never matches and the entry never asks to quit.
        /// </summary>
        public int QuitAfter { get; init; } = -1;

        public int? FailAt { get; init; }

        public List<string> Calls { get; } = [];

        public GameLoop? StartedIn { get; private set; }

        public int Updates { get; set; }

        public int? Prepare()
        {
            Calls.Add("prepare");
            return Refusal;
        }

        public void Start(GameLoop loop)
        {
            Calls.Add("start");
            StartedIn = loop;
            // The builder sets Entry once AddComponent has returned. Update and OnApplicationQuit
            // use it without a null check, so it must be set before either runs.
            loop.Scenes.Register(1, "Fake", _ => new SceneObject("Driver").AddComponent<Driver>().Entry = this);
            loop.Scenes.LoadNow(1);
        }
    }

    private sealed class Driver : Behaviour
    {
        public FakeEntry? Entry;

        protected override void Update()
        {
            var entry = Entry!;
            // Counted before the checks, so FailAt = 5 throws in the fifth update with Updates
            // already at 5. A null FailAt equals no count.
            entry.Updates++;
            if (entry.Updates == entry.FailAt)
            {
                throw new InvalidOperationException("a component of the entry failed");
            }

            if (entry.Updates == entry.QuitAfter)
            {
                GameLoop.Current.RequestQuit();
            }
        }

        /// <summary>
        /// Written to the entry's own list, so a test sees the quit in order with "prepare" and
        /// "start", and would see a second one.
        /// </summary>
        protected override void OnApplicationQuit() => Entry!.Calls.Add("quit");
    }

    private sealed class NoInput : IInputSource
    {
        public void Sample(InputState state)
        {
        }
    }

    private sealed class StaleWindow : IWindowControl
    {
        public bool SizeChosenByLauncher => false;

        public bool FullScreen { get; set; }

        public void Resize(int width, int height)
        {
        }
    }
}
