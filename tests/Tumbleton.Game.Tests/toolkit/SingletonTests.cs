/*
 * Checks the scene singleton against a headless engine: a lookup searches the scene, keeps its
 * result while that object lives, searches again once it is destroyed, and creates a bracket-named
 * object when the scene has none.
 */
using Corvane.Utils;
using Tumbleton.Engine;

namespace Tumbleton.Game.Tests.toolkit;

public class SingletonTests
{
    [Fact]
    public void Instance_finds_a_scene_component_and_keeps_returning_it_while_it_lives()
    {
        var host = new HeadlessHost();
        var a = new SceneObject("a").AddComponent<Probe>();
        new SceneObject("b").AddComponent<Probe>();
        // Two probes already exist, so a false result here shows that asking for validity does not
        // itself search the scene.
        Assert.False(SingletonMono<Probe>.IsInstanceValid());
        var found = SingletonMono<Probe>.Instance;
        Assert.Same(a, found);
        Assert.Same(found, SingletonMono<Probe>.Instance);
        Assert.True(SingletonMono<Probe>.IsInstanceValid());

        EngineObject.Destroy(a.SceneObject);
        host.Step();
        Assert.False(SingletonMono<Probe>.IsInstanceValid());
        Assert.Equal("b", SingletonMono<Probe>.Instance.Name);
    }

    [Fact]
    public void Instance_creates_a_named_object_when_the_scene_has_none()
    {
        new HeadlessHost();
        var bus = MessageBus.Instance;
        Assert.Equal("[@MessageBus]", bus.Name);
        Assert.Same(Singleton<Plain>.Instance, Singleton<Plain>.instance);
    }

    public sealed class Probe : Behaviour
    {
    }

    public sealed class Plain
    {
    }
}
