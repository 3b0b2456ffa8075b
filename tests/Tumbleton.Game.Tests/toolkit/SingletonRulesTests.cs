/*
 * Runs KeepFirst, ReplaceOlder and Release on probes attached to scene objects under a
 * HeadlessHost. Every test creates the host, clears the shared static field, then passes that
 * field by ref so a rule can claim or reset it. Stepping the host separates destruction that is
 * immediate from destruction that waits for the frame.
 */
using Corvane.Utils;
using Tumbleton.Engine;

namespace Tumbleton.Game.Tests.toolkit;

/// <summary>The two singleton rules: the first manager stays, a newer scene controller takes over.</summary>
public sealed class SingletonRulesTests
{
    /// <summary>
    /// Static state outlives a test, so each one nulls it before calling a rule; otherwise an
    /// earlier probe could still hold the place.
    /// </summary>
    private static Probe? instance;

    /// <summary>
    /// The first flag is checked before Step and the second after it: DestroyObject gives true then
    /// false, because the object lasts until the frame ends.
    /// </summary>
    [Theory]
    [InlineData(LaterInstance.DestroyObjectNow, false, false)]
    [InlineData(LaterInstance.DestroyObject, true, false)]
    [InlineData(LaterInstance.RemoveComponent, true, true)]
    public void A_later_manager_leaves_as_told_and_the_first_survives_a_scene_load(LaterInstance later, bool objectAliveUntilFrameEnd, bool objectStays)
    {
        var host = new HeadlessHost();
        host.Loop.Scenes.Register(0, "Next", _ => { });
        instance = null;
        var first = new SceneObject("First").AddComponent<Probe>();
        var second = new SceneObject("Second").AddComponent<Probe>();

        Assert.True(SingletonRules.KeepFirst(ref instance, first, later));
        Assert.False(SingletonRules.KeepFirst(ref instance, second, later));
        Assert.Same(first, instance);
        Assert.Equal(objectAliveUntilFrameEnd, EngineObject.IsAlive(second.SceneObject));
        host.Step();
        Assert.Equal(objectStays, EngineObject.IsAlive(second.SceneObject));
        Assert.False(EngineObject.IsAlive(second));

        host.Loop.Scenes.LoadNow(0);
        host.Step();
        Assert.Equal(later != LaterInstance.RemoveComponent, EngineObject.IsAlive(first)); // a shared object is kept by its owner, not by the rule
    }

    [Fact]
    public void A_destroyed_manager_makes_room_for_the_next()
    {
        var host = new HeadlessHost();
        instance = null;
        var first = new SceneObject("First").AddComponent<Probe>();
        SingletonRules.KeepFirst(ref instance, first);
        EngineObject.Destroy(first.SceneObject);
        host.Step();

        var next = new SceneObject("Next").AddComponent<Probe>();
        // Nothing has reset the field, so it still refers to the destroyed probe; KeepFirst must
        // count that as vacant.
        Assert.True(SingletonRules.KeepFirst(ref instance, next));
        Assert.Same(next, instance);
    }

    [Fact]
    public void A_newer_controller_destroys_the_older_one_at_once_and_only_its_own_leaving_forgets_it()
    {
        _ = new HeadlessHost();
        instance = null;
        var older = new SceneObject("Older").AddComponent<Probe>();
        SingletonRules.ReplaceOlder(ref instance, older);
        var newer = new SceneObject("Newer").AddComponent<Probe>();

        SingletonRules.ReplaceOlder(ref instance, newer);

        Assert.Same(newer, instance);
        // No Step comes before this check, so ReplaceOlder itself must have destroyed the object.
        Assert.False(EngineObject.IsAlive(older.SceneObject));
        SingletonRules.Release(ref instance, older);
        Assert.Same(newer, instance);
        SingletonRules.Release(ref instance, newer);
        Assert.Null(instance);
    }

    public sealed class Probe : Behaviour
    {
    }
}
