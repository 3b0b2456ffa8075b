/*
 * Takes behaviours from registration through awake, enable, start and disable to destruction.
 * RegisterComponent puts a component on the loop's lists and may call Activate, which queues the
 * behaviour's start for RunPendingStarts. Destroy requests wait in two lists until ProcessDestroys
 * hands them to DestroyNow, which runs the last callbacks and marks the parts destroyed. Destroyed
 * entries stay on the loop's lists until CompactLists sweeps them out. User callbacks can re-enter
 * these methods, so state flags are set before a callback is invoked and checked again after it
 * where that matters.
 */
namespace Tumbleton.Engine;

public sealed partial class GameLoop
{
    /// <summary>
    /// A value added here also needs a case in Invoke, which otherwise does nothing for it.
    /// </summary>
    internal enum Callback
    {
        Awake,
        OnEnable,
        Start,
        FixedUpdate,
        Update,
        LateUpdate,
        OnDisable,
        OnDestroy,
    }

    /// <summary>Registers a new component; on an active live object a behaviour is awoken and enabled at once.</summary>
    internal void RegisterComponent(Component c, bool activate = true)
    {
        c.creationOrder = nextOrder++;
        if (c.owner is null || c.owner.scene is null)
        {
            return; // template parts live outside the loop
        }

        liveComponents.Add(c);
        if (c is not Behaviour b)
        {
            return;
        }

        b.callbacks = MaskFor(b.GetType());
        behaviours.Add(b);
        if ((b.callbacks & CallbackMask.FixedUpdate) != 0)
        {
            fixedList.Add(b);
        }

        if ((b.callbacks & CallbackMask.Update) != 0)
        {
            updateList.Add(b);
        }

        if ((b.callbacks & CallbackMask.LateUpdate) != 0)
        {
            lateList.Add(b);
        }

        // With activate false the behaviour is listed but gets no callback from this call.
        if (activate && b.owner!.activeInHierarchy)
        {
            Activate(b);
        }
    }

    /// <summary>Called when a behaviour's object became active or inactive in the hierarchy.</summary>
    internal void OnActiveChanged(Behaviour b)
    {
        if (b.destroyed || b.owner is null || b.owner.scene is null)
        {
            return;
        }

        if (b.owner.activeInHierarchy)
        {
            Activate(b);
        }
        else
        {
            Deactivate(b);
            // Routines end when the object goes inactive; merely disabling the behaviour, in
            // OnBehaviourEnabledChanged, leaves them running.
            Routines.StopAll(b);
        }
    }

    /// <summary>
    /// A behaviour not yet awoken is left alone, because Activate reads Enabled itself once its
    /// object becomes active. Acting here would run Awake early.
    /// </summary>
    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (b.destroyed || b.owner is null || !b.owner.activeInHierarchy || !b.awoken)
        {
            return;
        }

        if (b.Enabled)
        {
            Activate(b);
        }
        else
        {
            Deactivate(b);
        }
    }

    /// <summary>
    /// Awake runs even on a disabled behaviour; OnEnable and Start wait until it is enabled. Both
    /// flags are set before their callback, so a nested call, such as Awake toggling Enabled,
    /// cannot run the same callback twice.
    /// </summary>
    private void Activate(Behaviour b)
    {
        if (!b.awoken)
        {
            b.awoken = true;
            Invoke(b, Callback.Awake);
            // Awake may have destroyed the behaviour or deactivated its object, and then OnEnable
            // must not follow.
            if (b.destroyed || b.owner is null || !b.owner.activeInHierarchy)
            {
                return;
            }
        }

        if (b.Enabled && !b.enableCalled)
        {
            b.enableCalled = true;
            Invoke(b, Callback.OnEnable);
            // Disabling and enabling again before the start pass adds no second entry, because
            // startQueued is still set.
            if (!b.started && !b.startQueued && !b.destroyed)
            {
                b.startQueued = true;
                pendingStart.Add(b);
            }
        }
    }

    /// <summary>
    /// The flag pairs each OnDisable with an earlier OnEnable, so repeated calls do nothing.
    /// </summary>
    private void Deactivate(Behaviour b)
    {
        if (b.enableCalled)
        {
            b.enableCalled = false;
            Invoke(b, Callback.OnDisable);
        }
    }

    private void RunPendingStarts()
    {
        if (pendingStart.Count == 0)
        {
            return;
        }

        // starts may create objects whose starts run in the next pass
        startBatch.Clear();
        startBatch.AddRange(pendingStart);
        pendingStart.Clear();
        foreach (var b in startBatch)
        {
            b.startQueued = false;
            if (b.destroyed || b.started)
            {
                continue;
            }

            // A behaviour that is inactive by now is dropped from the queue with started still
            // false, so its next OnEnable queues it again.
            if (b.IsActiveAndEnabled)
            {
                b.started = true;
                Invoke(b, Callback.Start);
            }
        }

        startBatch.Clear();
    }

    /// <summary>
    /// An exception from a callback is caught and passed to Report. The flags set beforehand stay
    /// set, so a Start that throws is not tried again.
    /// </summary>
    internal void Invoke(Behaviour b, Callback callback)
    {
        try
        {
            switch (callback)
            {
                case Callback.Awake: b.CallAwake(); break;
                case Callback.OnEnable: b.CallOnEnable(); break;
                case Callback.Start: b.CallStart(); break;
                case Callback.FixedUpdate: b.CallFixedUpdate(); break;
                case Callback.Update: b.CallUpdate(); break;
                case Callback.LateUpdate: b.CallLateUpdate(); break;
                case Callback.OnDisable: b.CallOnDisable(); break;
                case Callback.OnDestroy: b.CallOnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            Report(e);
        }
    }

    /// <summary>
    /// With a delay of 2 at time 10 the request falls due at 12 less TimeTolerance. A delayed
    /// request leaves destroyPending unset, so an immediate one can still overtake it; the late
    /// entry is then discarded in ProcessDestroys.
    /// </summary>
    internal void RequestDestroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.destroyed)
        {
            return;
        }

        if (delay > 0f)
        {
            delayedDestroys.Add((obj, Time.PreciseTime + delay - TimeTolerance, obj.incarnation));
            return;
        }

        if (!obj.destroyPending)
        {
            obj.destroyPending = true;
            pendingDestroys.Add((obj, obj.incarnation));
        }
    }

    private void ProcessDestroys()
    {
        if (delayedDestroys.Count > 0)
        {
            double now = Time.PreciseTime;
            // Walking backwards keeps RemoveAt from shifting entries not yet visited. Requests due
            // together are therefore queued last added first.
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (target, at, incarnation) = delayedDestroys[i];
                if (target.destroyed || target.incarnation != incarnation)
                {
                    delayedDestroys.RemoveAt(i);
                }
                else if (now >= at)
                {
                    delayedDestroys.RemoveAt(i);
                    RequestDestroy(target, 0f);
                }
            }
        }

        // destroy callbacks may request further destroys: those run in this pass too
        while (pendingDestroys.Count > 0)
        {
            destroyBatch.Clear();
            destroyBatch.AddRange(pendingDestroys);
            pendingDestroys.Clear();
            // a request made for a pooled clone's earlier life does not reach its next one
            foreach (var (o, incarnation) in destroyBatch)
            {
                if (o.incarnation == incarnation)
                {
                    DestroyNow(o);
                }
            }
        }

        destroyBatch.Clear();
    }

    /// <summary>Destroys an object tree or a component now: disable, then destroy callbacks, then removal.</summary>
    internal void DestroyNow(EngineObject? obj)
    {
        switch (obj)
        {
            case null:
                return;
            // The dying test stops a callback from destroying again what is already being
            // destroyed.
            case { destroyed: true } or { dying: true }:
                return;
            // Tested ahead of Component, so destroying a transform takes down its whole object.
            case Transform t:
                DestroyNow(t.SceneObject);
                return;
            case Asset a:
                a.DestroyAsset();
                return;
            case Component c:
                DestroyComponent(c);
                return;
            case SceneObject so:
                DestroyTree(so);
                return;
        }
    }

    /// <summary>
    /// The component counts as alive during its callbacks, since destroyed is set after them.
    /// OnDestroy goes only to behaviours that were awoken, and parts outside a scene get no
    /// callbacks.
    /// </summary>
    private void DestroyComponent(Component c)
    {
        c.dying = true;
        if (c is Behaviour b && b.owner?.scene is not null)
        {
            Deactivate(b);
            if (b.awoken)
            {
                Invoke(b, Callback.OnDestroy);
            }

            Routines.StopAll(b);
        }

        c.destroyed = true;
        c.owner?.components.Remove(c);
        listsDirty = true;
    }

    private void DestroyTree(SceneObject root)
    {
        // callbacks may destroy further trees while this one is walked: each walk has its own list
        var objects = subtreePool.Count > 0 ? subtreePool.Pop() : new List<SceneObject>(8);
        try
        {
            Collect(root, objects);
            DestroyCollected(root, objects);
        }
        finally
        {
            objects.Clear();
            subtreePool.Push(objects);
        }
    }

    private void DestroyCollected(SceneObject root, List<SceneObject> objects)
    {
        // The whole tree is marked before the first callback, so a callback that destroys another
        // part of it has no effect.
        foreach (var o in objects)
        {
            o.dying = true;
            foreach (var c in o.components)
            {
                c.dying = true;
            }
        }

        bool live = root.scene is not null;
        if (live)
        {
            foreach (var o in objects)
            {
                foreach (var c in o.components)
                {
                    if (c is Behaviour b)
                    {
                        Deactivate(b);
                        Routines.StopAll(b);
                    }
                }
            }

            // A separate pass, so the whole tree has been disabled before the first OnDestroy
            // runs.
            foreach (var o in objects)
            {
                for (int i = 0; i < o.components.Count; i++)
                {
                    if (o.components[i] is Behaviour { awoken: true, destroyed: false } b)
                    {
                        Invoke(b, Callback.OnDestroy);
                    }
                }
            }
        }

        foreach (var o in objects)
        {
            o.destroyed = true;
            o.activeInHierarchy = false;
            foreach (var c in o.components)
            {
                c.destroyed = true;
            }

            // Only the clone's root object reports to the pool, so a clone with several objects is
            // handed over once.
            if (o.pooled is { } clone && clone.Root == o && live)
            {
                clonePool.Destroyed(clone);
            }
        }

        // Only the link above the root is cut; links inside the tree stay. A template root has
        // neither parent nor scene, so nothing is removed.
        var parent = root.Transform.parent;
        if (parent is not null)
        {
            parent.children.Remove(root.Transform);
            root.Transform.parent = null;
        }
        else if (root.scene is { } scene)
        {
            RemoveNewestFirst(scene.roots, root);
        }

        listsDirty = true;
    }

    // an unload destroys the newest root first; checking the end first keeps that linear
    private static void RemoveNewestFirst(List<SceneObject> roots, SceneObject root)
    {
        // With roots A, B, C, removing C takes index 2 directly, while removing A searches from
        // the front and shifts the rest. An empty list gives -1 and falls to Remove, which finds
        // nothing.
        int last = roots.Count - 1;
        if (last >= 0 && roots[last] == root)
        {
            roots.RemoveAt(last);
        }
        else
        {
            roots.Remove(root);
        }
    }

    /// <summary>
    /// Lists parents before their children, which sets the callback order: A with children B and C,
    /// and D under B, gives A, B, D, C.
    /// </summary>
    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var c in o.Transform.children)
        {
            Collect(c.SceneObject, into);
        }
    }

    /// <summary>
    /// One sweep serves any number of destroys, and RemoveAll keeps the survivors in order. It must
    /// not run while one of these lists is being enumerated. Until it runs, LiveComponentCount
    /// still includes destroyed components.
    /// </summary>
    private void CompactLists()
    {
        if (!listsDirty)
        {
            return;
        }

        listsDirty = false;
        liveComponents.RemoveAll(static c => c.destroyed);
        behaviours.RemoveAll(static c => c.destroyed);
        fixedList.RemoveAll(static c => c.destroyed);
        updateList.RemoveAll(static c => c.destroyed);
        lateList.RemoveAll(static c => c.destroyed);
    }

    /// <summary>Number of live components (for diagnostics and tests).</summary>
    public int LiveComponentCount => liveComponents.Count;
}
