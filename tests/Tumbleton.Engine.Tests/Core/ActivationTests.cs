/*
 * Checks what callbacks see while a whole hierarchy is switched on or off, and that a callback
 * which destroys its own part or object does not make the walk miss the next one. The tests build
 * small trees of private behaviours, then wake them by cloning a template or by SetActive. Probes
 * store what they saw in fields, and a recorder's journal gives the order of callbacks for the
 * asserts.
 */
using System.Collections;
using Tumbleton.Engine;

namespace Tumbleton.Engine.Tests.Core;

/// <summary>Activation and deactivation of whole hierarchies: what callbacks see, and callbacks that remove parts.</summary>
public class ActivationTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_parent_waking_up_already_sees_its_children_active(bool byCloning)
    {
        var host = new HeadlessHost();
        var root = byCloning ? SceneObject.CreateTemplate("root") : new SceneObject("root");
        // A plain root is switched off before parts are added, so that Awake waits for
        // SetActive(true) below. A template stays active, and its clone wakes up during
        // Instantiate.
        root.SetActive(byCloning);
        root.CreateChild("child").AddComponent<Marker>();
        root.AddComponent<ChildProbe>();

        var live = byCloning ? EngineObject.Instantiate(root) : root;
        live.SetActive(true);

        var probe = live.GetComponent<ChildProbe>()!;
        // Tells an Awake that never ran from one that ran and saw the wrong state, since both
        // leave the other fields false.
        Assert.True(probe.Woken);
        Assert.True(probe.ChildActive);
        Assert.True(probe.ChildFound);
        Assert.True(probe.ChildRoutineStarted);
    }

    // the part that removes itself comes first; what follows it must still get its callbacks
    [Theory]
    [InlineData(Moment.Awake, false)]
    [InlineData(Moment.Awake, true)]
    [InlineData(Moment.OnDisable, false)]
    [InlineData(Moment.OnDisable, true)]
    public void A_part_removed_by_its_own_callback_does_not_make_the_walk_skip_the_next_part(Moment when, bool wholeObject)
    {
        var host = new HeadlessHost();
        bool onAwake = when == Moment.Awake;
        var root = onAwake ? SceneObject.CreateTemplate("root") : new SceneObject("root");
        var first = root.CreateChild("first");
        // The remover is configured before it is added, so its fields are set when its first
        // callback comes. In the cloning cases the clone's remover needs the same values.
        first.AddComponent(new Remover { When = when, WholeObject = wholeObject });
        // The recorder must come right after whatever disappears: on the next sibling when the
        // whole object goes, otherwise as the next part of the same object.
        var second = wholeObject ? root.CreateChild("second") : first;
        second.AddComponent(new Recorder { Label = "next" });

        var live = onAwake ? EngineObject.Instantiate(root) : root;
        var next = live.GetComponentInChildren<Recorder>(includeInactive: true)!;
        host.Step();
        if (onAwake)
        {
            Assert.Equal(["next.Awake", "next.OnEnable", "next.Start", "next.Update", "next.LateUpdate"], next.Journal);
            return;
        }

        live.SetActive(false);
        int seen = next.Journal.Count;
        host.Run(2);
        // Skipping all but the last entry recorded at deactivation leaves that entry plus anything
        // added in the two later frames. A single OnDisable therefore also proves that no update
        // came afterwards.
        Assert.Equal("next.OnDisable", Assert.Single(next.Journal.Skip(seen - 1)));
        Assert.False(next.SceneObject.ActiveInHierarchy);
    }

    public enum Moment
    {
        Awake,
        OnDisable,
    }

    private sealed class Marker : Behaviour
    {
        public IEnumerator Forever()
        {
            while (true)
            {
                yield return null;
            }
        }
    }

    private sealed class ChildProbe : Behaviour
    {
        public bool Woken;
        public bool ChildActive;
        public bool ChildFound;
        public bool ChildRoutineStarted;

        protected override void Awake()
        {
            Woken = true;
            var child = Transform.GetChild(0).SceneObject;
            ChildActive = child.ActiveInHierarchy;
            var marker = GetComponentInChildren<Marker>();
            ChildFound = marker is not null;
            // The routine never finishes by itself, so one that is already done was not accepted
            // by the child.
            ChildRoutineStarted = marker is not null && !marker.StartCoroutine(marker.Forever()).IsDone;
        }
    }

    private sealed class Remover : Behaviour
    {
        public Moment When;
        public bool WholeObject;

        protected override void Awake() => RemoveAt(Moment.Awake);

        protected override void OnDisable() => RemoveAt(Moment.OnDisable);

        private void RemoveAt(Moment now)
        {
            if (now == When)
            {
                // Destruction has to be immediate, so that the list of parts or children changes
                // while the engine is still walking it.
                DestroyImmediate(WholeObject ? SceneObject : this);
            }
        }
    }
}
