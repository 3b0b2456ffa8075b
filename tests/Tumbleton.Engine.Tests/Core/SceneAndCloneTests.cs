/*
 * Checks scene switching and the cloning of object trees on a HeadlessHost. The scene tests
 * register builder callbacks under a number and a name, load the first scene with LoadNow and
 * request the second with LoadScene, which is carried out during the next Step. The clone tests
 * build a source object, instantiate it and compare references, positions and scales with the
 * source. The private behaviours at the end supply fields to be cloned or create objects while
 * being destroyed.
 */
using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Engine.Tests.Core;

public class SceneAndCloneTests
{
    [Fact]
    public void Loading_a_scene_at_the_end_of_the_frame_keeps_surviving_objects_only()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        host.Loop.Scenes.Register(0, "First", _ =>
        {
            new SceneObject("stays").AddComponent(new Recorder { Journal = journal, Label = "stays" });
            new SceneObject("goes").AddComponent(new Recorder { Journal = journal, Label = "goes" });
        });
        host.Loop.Scenes.Register(1, "Second", _ => new SceneObject("fresh"));
        host.Loop.Scenes.LoadNow(0);
        var stays = SceneObject.Find("stays")!;
        // Marked after its scene was loaded, which must be enough to carry it through the switch
        // below.
        EngineObject.DontDestroyOnLoad(stays);
        host.Step();

        host.Loop.Scenes.LoadScene("Second");
        Assert.NotNull(SceneObject.Find("goes")); // not before the end of the frame
        host.Step();

        Assert.Equal("Second", host.Loop.Scenes.ActiveScene.Name);
        Assert.Null(SceneObject.Find("goes"));
        Assert.NotNull(SceneObject.Find("fresh"));
        Assert.True(EngineObject.IsAlive(stays));
        Assert.Contains("goes.OnDestroy", journal);
        Assert.DoesNotContain("stays.OnDestroy", journal);
        host.Step();
        // One update comes from the step before the request, one from the step that ends with the
        // switch and one from the step after it. The survivor must neither miss a frame nor be
        // updated twice.
        Assert.Equal(3, journal.Count(j => j == "stays.Update"));
    }

    [Fact]
    public void Objects_made_while_the_old_scene_unloads_go_with_it()
    {
        var host = new HeadlessHost();
        var made = new List<SceneObject>();
        host.Loop.Scenes.Register(0, "First", _ =>
        {
            new SceneObject("a").AddComponent(new Leaver { Made = made });
            new SceneObject("b").AddComponent(new Leaver { Made = made });
        });
        host.Loop.Scenes.Register(1, "Second", _ => new SceneObject("fresh"));
        host.Loop.Scenes.LoadNow(0);
        // Added after the first scene is loaded, so the handler sees only the switch to the
        // second.
        host.Loop.Scenes.SceneUnloading += _ => made.Add(new SceneObject("made on unloading"));
        host.Step();

        host.Loop.Scenes.LoadScene(1);
        host.Step();

        // Two objects come from the OnDestroy callbacks of the Leavers and one from the unloading
        // handler. Being created during the clean-up must not carry them into the new scene.
        Assert.Equal(3, made.Count);
        Assert.All(made, o => Assert.False(EngineObject.IsAlive(o), o.Name + " outlived its scene"));
        Assert.Null(EngineObject.FindObjectOfType<Leaver>());
        Assert.Equal(["fresh"], host.Loop.Scenes.ActiveScene.RootObjects.Select(o => o.Name));
    }

    /// <summary>
    /// The exception has to come from the LoadScene call itself, where the caller can be found, and
    /// not from the end of the frame. Nothing is registered here, so any number or name is unknown.
    /// </summary>
    [Fact]
    public void Unknown_scenes_are_refused_at_the_request()
    {
        var host = new HeadlessHost();
        Assert.Throws<ArgumentException>(() => host.Loop.Scenes.LoadScene(7));
        Assert.Throws<ArgumentException>(() => host.Loop.Scenes.LoadScene("Nowhere"));
    }

    [Fact]
    public void A_clone_remaps_references_inside_the_template_and_keeps_those_outside()
    {
        var host = new HeadlessHost();
        var outside = new SceneObject("outside");
        var template = SceneObject.CreateTemplate("Level");
        var anchor = template.CreateChild("anchor", new Vector3(0, 2, 0));
        var link = template.AddComponent<Linker>();
        link.Inner = anchor.Transform;
        link.Outer = outside;
        // Mixes an object of the template with one outside it, so array elements have to be
        // remapped one by one.
        link.Parts = [anchor, outside];
        link.Names.Add("x");
        Assert.Null(EngineObject.FindObjectOfType<Linker>()); // templates are not live

        var clone = EngineObject.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var cl = clone.GetComponent<Linker>()!;
        // Awake has already run on the clone when Instantiate returns, while the template itself
        // was never woken.
        Assert.True(cl.Awoken);
        Assert.False(link.Awoken);
        Assert.Same(clone.Transform.GetChild(0), cl.Inner);
        Assert.Same(outside, cl.Outer);
        Assert.Same(clone.Transform.GetChild(0).SceneObject, cl.Parts[0]);
        // The list is copied, not shared, which is why adding "y" to the clone further down leaves
        // the template with one name.
        Assert.NotSame(link.Names, cl.Names);
        // The clone's root is placed at (5, 0, 0) and the anchor keeps its local offset (0, 2, 0),
        // which gives (5, 2, 0).
        Assert.Equal(new Vector3(5, 2, 0), cl.Inner!.Position);

        cl.Names.Add("y");
        Assert.Single(link.Names);
        host.Step();
    }

    [Fact]
    public void Instantiate_under_a_parent_keeps_local_or_world_placement_on_request()
    {
        var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var template = SceneObject.CreateTemplate("t");
        template.Transform.LocalPosition = new Vector3(1, 0, 0);

        // Without the flag the template's placement is taken as local: 10 + 1 = 11 on the x axis.
        // With it the clone stays at world x = 1, which is a local x of -9.
        var local = EngineObject.Instantiate(template, parent.Transform);
        var world = EngineObject.Instantiate(template, parent.Transform, worldPositionStays: true);

        Assert.Equal(new Vector3(11, 0, 0), local.Transform.Position);
        Assert.Equal(new Vector3(1, 0, 0), world.Transform.Position, new Vec3Comparer());
        Assert.Equal(2, parent.Transform.ChildCount);
    }

    [Fact]
    public void Instantiate_keeping_world_placement_under_a_scaled_parent_keeps_the_world_scale_too()
    {
        var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 4, 0.5f);
        var template = SceneObject.CreateTemplate("t");
        template.Transform.LocalPosition = new Vector3(1, 0, 0);
        template.Transform.LocalScale = new Vector3(3, 2, 1);

        // To keep the world scale (3, 2, 1) under a parent scaled (2, 4, 0.5), the clone needs the
        // local scale (1.5, 0.5, 2).
        var clone = EngineObject.Instantiate(template, parent.Transform, worldPositionStays: true);
        // The second route to the same result: clone at the root, then reparent. Both must end
        // with the same local scale.
        var moved = EngineObject.Instantiate(template);
        moved.Transform.SetParent(parent.Transform, worldPositionStays: true);

        Assert.Equal(new Vector3(1, 0, 0), clone.Transform.Position, new Vec3Comparer());
        Assert.Equal(new Vector3(3, 2, 1), clone.Transform.LossyScale, new Vec3Comparer());
        Assert.Equal(moved.Transform.LocalScale, clone.Transform.LocalScale, new Vec3Comparer());
    }

    [Fact]
    public void Find_in_children_goes_depth_first_in_child_order()
    {
        var host = new HeadlessHost();
        var root = new SceneObject("root");
        var a = root.CreateChild("a");
        var a1 = a.CreateChild("a1");
        var b = root.CreateChild("b");
        var first = a1.AddComponent<Linker>();
        b.AddComponent<Linker>();
        // The component on a1 lies deeper than the one on b but belongs to the first branch. A
        // breadth-first search would return b's.
        Assert.Same(first, root.GetComponentInChildren<Linker>());
        // Only a is switched off, yet a1 below it must be skipped as well unless inactive objects
        // are asked for.
        a.SetActive(false);
        Assert.Same(b.GetComponent<Linker>(), root.GetComponentInChildren<Linker>());
        Assert.Same(first, root.GetComponentInChildren<Linker>(includeInactive: true));
    }

    private sealed class Linker : Behaviour
    {
        public Transform? Inner;
        public SceneObject? Outer;
        public SceneObject[] Parts = [];
        public List<string> Names = new();
        public bool Awoken;

        protected override void Awake() => Awoken = true;
    }

    /// <summary>Makes an object from its destroy callback, as a clean-up that spawns an effect would.</summary>
    private sealed class Leaver : Behaviour
    {
        public List<SceneObject> Made = new();

        /// <summary>
        /// Runs while the old scene is being taken down, so the new object appears in the middle of
        /// the unloading.
        /// </summary>
        protected override void OnDestroy() => Made.Add(new SceneObject("made by " + Name));
    }

    private sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// Allows for rounding in the transform arithmetic, where exact equality could fail.
        /// </summary>
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-4f;

        /// <summary>
        /// Vectors that are only nearly equal must still share a hash code, and a constant is the
        /// simple way to ensure that.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
