/*
 * Checks the five systems that a game loop carries: their order, the backends they are given and
 * how the set returns after Quit. Order reads the system types from a loop and the tests compare
 * them with FixedOrder. Each test makes a loop before it reads a system's Current.
 */
namespace Tumbleton.Engine.Tests.Core;

public class EngineSystemsTests
{
    private static readonly Type[] FixedOrder =
        [typeof(RenderSystem), typeof(UISystem), typeof(PhysicsSystem), typeof(AnimationSystem), typeof(AudioSystem)];

    private static Type[] Order(GameLoop loop) => loop.Systems.Select(s => s.GetType()).ToArray();

    [Fact]
    public void Every_way_of_making_a_loop_installs_the_five_systems_in_one_order_before_anything_touches_them()
    {
        Assert.Equal(FixedOrder, Order(GameLoop.Reset()));
        Assert.Equal(FixedOrder, Order(new HeadlessHost().Loop));

        var device = new SilentAudioBackend(48000);
        var loop = GameLoop.Reset(new EngineBackends(Audio: device));
        Assert.Equal(FixedOrder, Order(loop));
        Assert.Same(device, AudioSystem.Current.Backend);
        Assert.Equal(48000, AudioSystem.Current.SampleRate);
        // Only an audio backend was passed in, so the other two must do without one.
        Assert.Null(RenderSystem.Current.Backend);
        Assert.Null(UISystem.Current.Backend);
    }

    [Fact]
    public void Reaching_for_a_system_never_adds_a_second_one_and_a_quit_loop_gets_the_whole_set_back_in_order()
    {
        var host = new HeadlessHost();
        _ = AudioSystem.Current;
        _ = PhysicsSystem.Current;
        host.Run(3);
        Assert.Equal(FixedOrder, Order(host.Loop));

        host.Loop.Quit();
        Assert.Empty(host.Loop.Systems);

        // late callbacks after the quit still find their systems
        _ = AnimationSystem.Current;
        // Reading one system is enough to bring back all five.
        Assert.Equal(FixedOrder, Order(host.Loop));
        Assert.Throws<InvalidOperationException>(() => EngineSystems.Install(host.Loop, EngineBackends.Headless));
    }

    [Fact]
    public void The_output_clock_starts_at_the_first_use_of_sound_not_when_the_loop_was_made()
    {
        // Ten frames of 0.1 s pass before sound is first used; a clock started with the loop would
        // end at 1.5 s, not 0.5 s.
        var host = new HeadlessHost(frameTime: 0.1f);
        host.Run(10);

        var audio = AudioSystem.Current;
        Assert.Equal(0.0, audio.DspTime, 3);
        host.Run(5);

        Assert.Equal(0.5, audio.DspTime, 3);
    }
}
