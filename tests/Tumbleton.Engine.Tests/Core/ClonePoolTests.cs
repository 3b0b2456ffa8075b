/*
 * Checks that clones taken from the pool behave like newly built ones, and when a clone may be
 * pooled at all. The comparison tests call Play, which builds a template, lets one clone live,
 * disturbs and destroys it, then lets a second clone live. Probe writes callbacks to a journal,
 * and Describe turns the fields of a clone into text, so two runs can be compared as strings. The
 * other tests each take one pool rule, such as deferred reuse, lost parts or a scene load.
 * Destroyed clones reach the pool only when the host steps, so the tests step between Destroy and
 * the next Instantiate.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Tumbleton.Engine;
using Tumbleton.Engine.Tests.Physics;

namespace Tumbleton.Engine.Tests.Core;

// the engine's Animation type, not the tests' namespace
using Animation = Tumbleton.Engine.Animation;
using Tumbleton.Engine.Tests.Support;

public class ClonePoolTests
{
    /// <summary>
    /// Each name selects a case in Template. "behaviour" has none and gets just the two probes that
    /// all kinds carry; a misspelt name would do the same without an error.
    /// </summary>
    public static TheoryData<string> Kinds => ["body", "trigger", "renderer", "animation", "springs", "behaviour"];

    // a pooled clone must be indistinguishable from a fresh one: the same script played with the pool on and off
    // gives the same callbacks, and the second clone ends in the same state, field by field
    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_pooled_clone_lives_as_a_fresh_one_does(string kind)
    {
        var pooled = Play(kind, pool: true);
        var fresh = Play(kind, pool: false);

        // Without these two checks the comparison could pass with both runs building new clones,
        // which would prove nothing about reuse.
        Assert.True(pooled.Reused, "the second clone was not taken from the pool");
        Assert.False(fresh.Reused);
        Assert.Equal(fresh.Journal, pooled.Journal);
        Assert.Equal(fresh.FirstState, pooled.FirstState);
        Assert.Equal(fresh.State, pooled.State);
    }

    // clones made ahead of play: the first one handed out has never been live, and must still live as a fresh
    // clone does, without sharing anything with the template (its lists, its animation states)
    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_clone_prepared_ahead_lives_as_a_fresh_one_does(string kind)
    {
        var prepared = Play(kind, pool: true, prepare: 2, two: true);
        var fresh = Play(kind, pool: false, two: true);

        // Both clones of the first round must come from the two prepared ones. Reused is not
        // checked here, since by the time of the second clone two destroyed clones may be waiting
        // in the pool.
        Assert.Equal(2, prepared.FirstReuses);
        Assert.Equal(fresh.Journal, prepared.Journal);
        Assert.Equal(fresh.FirstState, prepared.FirstState);
        Assert.Equal(fresh.State, prepared.State);
        // Compares the templates after play, so a clone that wrote into a list or animation state
        // still shared with its template would show up.
        Assert.Equal(fresh.TemplateState, prepared.TemplateState);
    }

    [Fact]
    public void Preparing_tops_a_pool_up_and_skips_what_cannot_be_pooled()
    {
        var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("t");
        template.CreateChild("child").AddComponent<Probe>();
        EngineObject.PrepareClones(template, 3);
        // The number is a target, not an addition: with 3 already waiting, asking for 2 leaves 3
        // rather than 5.
        EngineObject.PrepareClones(template, 2);
        Assert.Equal(3, host.Loop.clonePool.Count);
        // Prepared clones must stay out of sight until handed out: no search finds their probes
        // and the scene has no new roots.
        Assert.Empty(EngineObject.FindObjectsOfType<Probe>());
        Assert.Empty(host.Loop.Scenes.ActiveScene.RootObjects);

        var inScene = new SceneObject("live");
        // Three requests that must add nothing: an object living in the scene, a child inside a
        // template, and a template while pooling is off.
        EngineObject.PrepareClones(inScene, 2);
        EngineObject.PrepareClones(template.Transform.GetChild(0).SceneObject, 2);
        host.Loop.PoolClones = false;
        EngineObject.PrepareClones(SceneObject.CreateTemplate("other"), 2);
        Assert.Equal(3, host.Loop.clonePool.Count);
    }

    [Fact]
    public void A_clone_destroyed_this_frame_is_not_handed_out_before_the_frame_ends()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var template = SceneObject.CreateTemplate("t");
        template.AddComponent(new Probe { Journal = journal, Label = "p" });
        var first = EngineObject.Instantiate(template);
        host.Step();

        EngineObject.Destroy(first);
        // Destroy only marks the clone, which stays alive until the step. Reusing it now would
        // give two owners the same object.
        var second = EngineObject.Instantiate(template);
        Assert.NotSame(first, second);
        Assert.True(EngineObject.IsAlive(first));
        host.Step();

        Assert.False(EngineObject.IsAlive(first));
        var third = EngineObject.Instantiate(template);
        Assert.Same(first, third);
        Assert.True(EngineObject.IsAlive(second));
        // The two are second and third; third is the same object as first, in its second life.
        Assert.Equal(2, EngineObject.FindObjectsOfType<Probe>().Count);
        host.Step();
        Assert.Equal(1, journal.Count(j => j == "p.OnDestroy"));
        // Three lives on two objects give three Starts, while just one life has ended, hence the
        // single OnDestroy. Start must therefore run again on reuse.
        Assert.Equal(3, journal.Count(j => j == "p.Start"));
    }

    // destroy requests made for a clone's earlier life must not reach the clone that reuses its parts
    [Fact]
    public void Requests_for_an_earlier_life_do_not_destroy_the_reused_clone()
    {
        var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("t");
        template.CreateChild("child");
        var first = EngineObject.Instantiate(template);
        // Two delayed requests, for the root and a child, are still pending when the immediate
        // Destroy below ends this life.
        EngineObject.Destroy(first, 0.5f);
        EngineObject.Destroy(first.Transform.GetChild(0).SceneObject, 0.5f);
        EngineObject.Destroy(first);
        host.Step();

        var second = EngineObject.Instantiate(template);
        Assert.Same(first, second);
        // The run has to last beyond 0.5 s so that the old requests come due while the reused
        // clone is alive.
        host.Run(60);

        Assert.True(EngineObject.IsAlive(second));
        Assert.True(EngineObject.IsAlive(second.Transform.GetChild(0)));
    }

    [Fact]
    public void A_pooled_clone_comes_back_whole_after_parts_were_destroyed_or_added()
    {
        var host = new HeadlessHost();
        var level = SceneObject.CreateTemplate("level");
        var ground = level.CreateChild("ground");
        ground.CreateChild("slot").CreateChild("coin");
        level.CreateChild("anchor");
        var splatTemplate = SceneObject.CreateTemplate("splat");

        var first = EngineObject.Instantiate(level);
        var firstGround = first.Transform.GetChild(0);
        EngineObject.DestroyImmediate(firstGround.GetChild(0).SceneObject); // a collected coin's slot
        var splat = EngineObject.Instantiate(splatTemplate);
        // Puts a clone of another template inside this one. Destroying the level ends both, yet
        // each must go back to the pool of its own template.
        splat.Transform.SetParent(firstGround, true);
        firstGround.SceneObject.AddComponent<Probe>();
        new SceneObject("extra", first.Transform);
        EngineObject.Destroy(first);
        host.Step();

        Assert.False(EngineObject.IsAlive(splat));
        var second = EngineObject.Instantiate(level);
        Assert.Same(first, second);
        // The destroyed slot and its coin are back, and the added object "extra" is gone.
        Assert.Equal("level(ground(slot(coin)) anchor)", Shape(second));
        Assert.Null(second.GetComponentInChildren<Probe>(true));
        var secondSplat = EngineObject.Instantiate(splatTemplate);
        Assert.Same(splat, secondSplat);
        // The reused splat must not remember the ground it was attached to in its earlier life.
        Assert.Null(secondSplat.Transform.Parent);
        Assert.Equal(["level", "splat"], host.Loop.Scenes.ActiveScene.RootObjects.Select(o => o.Name));
    }

    [Fact]
    public void A_clone_whose_part_lives_on_elsewhere_is_not_reused()
    {
        var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("t");
        template.CreateChild("child");
        var first = EngineObject.Instantiate(template);
        var child = first.Transform.GetChild(0);
        // The child leaves the clone and so survives its destruction. Reusing the clone would
        // either lack a child or pull this one back from where it now lives.
        child.SetParent(null, true);
        EngineObject.Destroy(first);
        host.Step();

        var second = EngineObject.Instantiate(template);

        Assert.NotSame(first, second);
        Assert.True(EngineObject.IsAlive(child));
        Assert.NotSame(child, second.Transform.GetChild(0));
    }

    [Fact]
    public void A_template_changed_after_its_clones_were_pooled_gets_fresh_clones()
    {
        var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("t");
        var first = EngineObject.Instantiate(template);
        EngineObject.Destroy(first);
        host.Step();

        // The pooled clone was copied before this component existed, so handing it out would give
        // an object without a Probe.
        template.AddComponent<Probe>();
        var second = EngineObject.Instantiate(template);

        Assert.NotSame(first, second);
        Assert.NotNull(second.GetComponent<Probe>());
    }

    [Fact]
    public void A_scene_load_empties_the_pools()
    {
        var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("t");
        host.Loop.Scenes.Register(0, "First", _ => { });
        host.Loop.Scenes.Register(1, "Second", _ => { });
        host.Loop.Scenes.LoadNow(0);
        var first = EngineObject.Instantiate(template);
        // This clone is still live when the scene changes. The load ends it, and it must not turn
        // up again any more than the pooled one.
        var unloaded = EngineObject.Instantiate(template);
        EngineObject.Destroy(first);
        host.Step();
        Assert.Equal(1, host.Loop.clonePool.Count);

        host.Loop.Scenes.LoadScene(1);
        host.Step();

        Assert.Equal(0, host.Loop.clonePool.Count);
        var next = EngineObject.Instantiate(template);
        Assert.NotSame(first, next);
        Assert.NotSame(unloaded, next);
        Assert.Same(host.Loop.Scenes.ActiveScene, next.Scene);
    }

    [Fact]
    public void Reusing_pooled_clones_allocates_nothing()
    {
        var host = Scene3D.Host();
        var template = SceneObject.CreateTemplate("burst");
        for (int i = 0; i < 4; i++)
        {
            var chip = template.CreateChild("chip" + i);
            var r = chip.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.CreateBox();
        }

        var clip = new AnimationClip("fly") { WrapMode = WrapMode.Once };
        clip.SetPositionKeys("chip0", CurveInterpolation.Linear, (0f, Vector3.Zero), (0.5f, new Vector3(0, 2, 0)));
        template.AddComponent<Animation>().Clip = clip;
        // Unmeasured rounds first, so that the pool is filled and one-time allocations are done
        // before counting starts.
        for (int round = 0; round < 50; round++)
        {
            Cycle(host, template);
        }

        Assert.Equal(0, Allocation.LeastOf(5, () =>
        {
            for (int round = 0; round < 10; round++)
            {
                Cycle(host, template);
            }
        }));

        // One life of a clone. The first step lets it live for a frame; the second carries out the
        // Destroy, without which the next Instantiate would find the pool empty and build a new
        // clone.
        static void Cycle(HeadlessHost host, SceneObject template)
        {
            var clone = EngineObject.Instantiate(template, new Vector3(0, 3, 0), Quaternion.Identity);
            host.Step();
            EngineObject.Destroy(clone);
            host.Step();
        }
    }

    /// <summary>
    /// Plays one fixed script on a new host and returns what was seen. The calls and frame counts
    /// must not depend on pool or prepare, because callers compare two results line by line.
    /// FirstState is taken after 20 frames and before Disturb, State after the second clone has
    /// lived for 40, and TemplateState at the very end.
    /// </summary>
    private static (bool Reused, List<string> Journal, string FirstState, string State, string TemplateState, int FirstReuses) Play(string kind, bool pool, int prepare = 0, bool two = false)
    {
        var host = Scene3D.Host();
        host.Loop.PoolClones = pool;
        Scene3D.Ground();
        var journal = new List<string>();
        var template = Template(kind, journal);
        EngineObject.PrepareClones(template, prepare);

        var first = EngineObject.Instantiate(template, new Vector3(0, 3, 0), Quaternion.Identity);
        // A neighbour from the same template, three units away, lives at the same time, so
        // anything the two wrongly share can affect both.
        var also = two ? EngineObject.Instantiate(template, new Vector3(-3, 3, 0), Quaternion.Identity) : null;
        // Read before any clone is destroyed, so it counts only reuses of clones made by
        // PrepareClones.
        int firstReuses = host.Loop.ClonesReused;
        host.Run(20);
        string firstState = Describe(first);
        // When two is false, also is null and null is what gets passed on.
        EngineObject.Destroy(also);
        Disturb(first);
        // Gives the engine some frames to act on the disturbed values before the clone is
        // destroyed.
        host.Run(5);
        EngineObject.Destroy(first);
        host.Step();
        // Splits the journal into lives, so a callback that arrives late, after the second clone
        // was requested, lands on the wrong side and breaks the comparison.
        journal.Add("-- second clone");

        var second = EngineObject.Instantiate(template, new Vector3(1, 3, 0), Quaternion.Identity);
        host.Run(40);
        return (ReferenceEquals(first, second), journal, firstState, Describe(second), Describe(template), firstReuses);
    }

    /// <summary>
    /// Builds a root and a child that each carry a Probe, then adds the parts of the kind. The
    /// root's probe refers to the child, so a clone has to point at its own child and not at the
    /// template's.
    /// </summary>
    private static SceneObject Template(string kind, List<string> journal)
    {
        var root = SceneObject.CreateTemplate(kind);
        var child = root.CreateChild("child", new Vector3(0, 1, 0));
        var probe = root.AddComponent(new Probe { Journal = journal, Label = "root" });
        probe.Part = child;
        // The empty second slot is what Disturb fills; a reused clone must show null there again.
        probe.Parts = [child.Transform, null];
        child.AddComponent(new Probe { Journal = journal, Label = "child" });
        switch (kind)
        {
            case "body":
                root.AddComponent<Rigidbody>().Mass = 0.2f;
                root.AddComponent<SphereCollider>().Radius = 0.5f;
                break;
            case "trigger":
                var box = child.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                box.Size = new Vector3(1, 6, 1);
                break;
            case "renderer":
                var r = child.AddComponent<MeshRenderer>();
                r.Mesh = Mesh.CreateBox();
                r.SharedMaterial = new Material(Color.White);
                break;
            case "animation":
                var clip = new AnimationClip("move") { WrapMode = WrapMode.Once };
                clip.SetPositionKeys("child", CurveInterpolation.Linear, (0f, Vector3.Zero), (0.5f, new Vector3(0, 2, 0)));
                root.AddComponent<Animation>().Clip = clip;
                break;
            case "springs":
                var a = child.CreateChild("a", new Vector3(-1, 0, 0));
                var b = child.CreateChild("b", new Vector3(1, 0, 0));
                var ra = a.AddComponent<Rigidbody>();
                var rb = b.AddComponent<Rigidbody>();
                a.AddComponent<SphereCollider>().Radius = 0.3f;
                b.AddComponent<SphereCollider>().Radius = 0.3f;
                var joint = a.AddComponent<SpringJoint>();
                // The joint on a refers to a body on b, a link between siblings that each clone
                // has to redirect to its own parts.
                joint.ConnectedBody = rb;
                joint.Spring = 40f;
                _ = ra;
                break;
        }

        return root;
    }

    // what a life of the first clone changes, which its next life must not inherit
    private static void Disturb(SceneObject first)
    {
        first.Tag = "Changed";
        first.Layer = 5;
        first.Name = "renamed";
        first.Transform.LocalScale = new Vector3(2, 2, 2);
        var probe = first.GetComponent<Probe>()!;
        probe.Count += 100;
        // FixedUpdate never adds a negative number, so a -1 in the second clone can only come from
        // here.
        probe.Seen.Add(-1);
        probe.Parts[1] = first.Transform;
        var child = first.Transform.GetChild(0).SceneObject;
        child.GetComponent<Probe>()!.Enabled = false;
        if (first.GetComponentInChildren<MeshRenderer>() is { } r)
        {
            r.Material.Color = new Color(1, 0, 0, 1);
        }

        if (first.GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = new Vector3(3, 4, 0);
            body.IsKinematic = true;
        }

        if (first.GetComponent<Animation>() is { } animation)
        {
            animation.Stop();
        }

        if (first.GetComponentInChildren<SpringJoint>() is { } joint)
        {
            joint.Spring = 1f;
        }

        // The child is switched off last, after the lookups above have searched it for a renderer
        // and a joint.
        child.SetActive(false);
    }

    /// <summary>
    /// Writes names with children in brackets, depth first: coin gives "coin", its parent
    /// "slot(coin)", and so on up to the root.
    /// </summary>
    private static string Shape(SceneObject o) =>
        o.Transform.ChildCount == 0 ? o.Name : o.Name + "(" + string.Join(" ", o.Transform.Children.Select(c => Shape(c.SceneObject))) + ")";

    // every field of every part, with references to the clone's own parts as paths inside it; the identity of a
    // pooled part's life and the engine's leftovers that nothing reads before they are set again are left out
    private static string Describe(SceneObject root)
    {
        var sb = new StringBuilder();
        Walk(root, "");
        return sb.ToString();

        void Walk(SceneObject o, string path)
        {
            // path is this call's own copy, so siblings all start from their parent's path.
            path += "/" + o.Name;
            sb.Append(path).Append(' ').Append(o.Tag).Append(' ').Append(o.Layer).Append(' ').Append(o.ActiveSelf).Append(' ').Append(o.ActiveInHierarchy).AppendLine();
            foreach (var c in o.GetComponents<Component>())
            {
                sb.Append("  ").Append(c.GetType().Name).AppendLine();
                // Reflection on a type leaves out the private fields of its base types. Climbing
                // the chain with DeclaredOnly reaches them and lists each field once.
                for (var t = c.GetType(); t is not null && t != typeof(object); t = t.BaseType)
                {
                    foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        // Matched by field name alone, so renaming one of these fields in the
                        // engine brings it back into the comparison.
                        if (f.Name is "incarnation" or "routines" or "collisionCache" or "spare")
                        {
                            continue;
                        }

                        sb.Append("    ").Append(f.Name).Append(" = ").Append(Value(f.GetValue(c), root, 0)).AppendLine();
                    }
                }
            }

            foreach (var child in o.Transform.Children)
            {
                Walk(child.SceneObject, path);
            }
        }
    }

    /// <summary>
    /// Turns a field value into text that is equal for equal states in different runs. The order of
    /// cases matters: a string is also an IEnumerable and must be caught before it. The depth limit
    /// keeps nested collections finite: a list in a field is read at depth 0, its items at 1, their
    /// items at 2, where collections are no longer opened.
    /// </summary>
    private static string Value(object? v, SceneObject root, int depth)
    {
        switch (v)
        {
            case null:
                return "null";
            case EngineObject e:
                return Where(e, root);
            case string s:
                return "\"" + s + "\"";
            case IFormattable f when v.GetType().IsValueType:
                return f.ToString(null, CultureInfo.InvariantCulture);
            case IEnumerable items when depth < 2:
                return "[" + string.Join(", ", items.Cast<object?>().Select(i => Value(i, root, depth + 1))) + "]";
        }

        var type = v.GetType();
        // Catches value types that are not IFormattable, such as bool, which prints as
        // "Boolean:True".
        if (type.IsValueType || depth >= 2)
        {
            return type.Name + ":" + v;
        }

        // other objects (materials, live physics bodies, animation states): their readable settings
        var props = type.GetProperties(BindingFlags.Instance | BindingFlags.Public)
            .Where(p => p.GetIndexParameters().Length == 0 && (p.PropertyType.IsValueType || p.PropertyType == typeof(string)))
            .OrderBy(p => p.Name, StringComparer.Ordinal)
            .Select(p => p.Name + "=" + Read(p, v));
        // Only value-typed and string properties are read, so no references are followed, and they
        // are sorted because reflection promises no fixed order.
        return type.Name + "{" + string.Join(" ", props) + "}";
    }

    private static string Read(PropertyInfo p, object target)
    {
        try
        {
            return Convert.ToString(p.GetValue(target), CultureInfo.InvariantCulture) ?? "null";
        }
        catch (TargetInvocationException e)
        {
            // Reflection wraps what a getter throws, so the inner type is recorded, as in
            // "!InvalidOperationException". A getter that throws in one run and not in the other
            // then counts as a difference.
            return "!" + e.InnerException?.GetType().Name;
        }
    }

    /// <summary>
    /// Names an engine object by its place instead of its identity, since two runs never share
    /// objects. The body on b reads "clone:child/b#Rigidbody"; the same body in the "springs"
    /// template, met from a clone, reads "template:springs/child/b#Rigidbody".
    /// </summary>
    private static string Where(EngineObject e, SceneObject root)
    {
        if (e is not SceneObject and not Component)
        {
            return e.GetType().Name;
        }

        var o = e is Component c ? c.SceneObject : (SceneObject)e;
        var path = new List<string>();
        var t = o.Transform;
        // The climb ends at root for the clone's own parts, and at null for anything that is not
        // below root.
        for (; t is not null && t != root.Transform; t = t.Parent)
        {
            path.Insert(0, t.SceneObject.Name);
        }

        string where = t is null ? (o.IsTemplate ? "template:" : "outside:") + string.Join("/", path) : "clone:" + string.Join("/", path);
        return where + (e is Component ? "#" + e.GetType().Name : "") + (e.IsDestroyed ? " (destroyed)" : "");
    }

    private sealed class Probe : Behaviour
    {
        // one journal for the template and all its clones
        [NotCloned] public List<string> Journal = new();
        public string Label = "p";
        public int Count;
        /// <summary>
        /// Each fixed step adds the current length, giving 0, 1, 2 and so on, so entries left from
        /// an earlier life would shift the whole row.
        /// </summary>
        public List<int> Seen = new();
        public SceneObject? Part;
        public Transform?[] Parts = [];

        private void Note(string what) => Journal.Add(Label + "." + what);

        protected override void Awake() => Note("Awake");

        protected override void OnEnable() => Note("OnEnable");

        protected override void Start()
        {
            Note("Start");
            StartCoroutine(Later());
        }

        protected override void FixedUpdate() => Seen.Add(Seen.Count);

        protected override void Update() => Count++;

        protected override void OnDisable() => Note("OnDisable");

        protected override void OnDestroy() => Note("OnDestroy");

        protected override void OnTriggerEnter(Collider other) => Note("OnTriggerEnter " + other.Name);

        protected override void OnCollisionEnter(Collision collision) => Note("OnCollisionEnter " + collision.Collider.Name);

        private IEnumerator Later()
        {
            yield return new WaitForSeconds(0.1f);
            // Count at this moment shows both when the routine resumed and whether counting began
            // from zero in this life.
            Note("Later " + Count);
        }
    }
}
