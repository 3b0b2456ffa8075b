/*
 * Copies a template's object tree and places the copy in a scene or under a parent. Instantiate
 * borrows a map and two lists and hands them to CloneInto, which takes a pooled clone or builds
 * one with CopyTree and then FixReferences. Either way OnCloned runs next, followed by placement,
 * registration and activation. Prepare runs the same copying steps ahead of time but puts the
 * results in the pool instead of a scene. The map leads from each template part to its copy, and
 * the lists pair copies with their origins by index, so they must be filled together.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace Tumbleton.Engine;

/// <summary>Deep copy of template trees: objects, components and their settings, with inner references remapped.</summary>
internal static class Cloner
{
    /// <summary>
    /// Reflection over a component type is slow, so its field list is worked out once and kept.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();
    /// <summary>
    /// Stacks rather than single instances, because an OnCloned callback may clone something itself
    /// while the outer clone still uses its own set.
    /// </summary>
    private static readonly Stack<CloneMap> mapPool = new();
    private static readonly Stack<List<Component>> listPool = new();
    private static readonly Stack<List<Component>> originPool = new();

    /// <summary>
    /// Returns the counterpart of the original: passing a component clones its whole object with
    /// children and returns the matching component of the copy. A rotation is applied only together
    /// with a position.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!EngineObject.IsAlive(original))
        {
            throw new ArgumentException("cannot clone a destroyed object");
        }

        var srcRoot = original switch
        {
            SceneObject so => so,
            Component c => c.SceneObject,
            _ => throw new ArgumentException("cannot clone " + original.GetType().Name),
        };

        // maps and lists are reused: a spawn per jump must not leave a dictionary behind each time
        var (map, clones, origins) = Borrow();
        // OnCloned may throw; the borrowed set must still go back cleared.
        try
        {
            return CloneInto(original, srcRoot, parent, position, rotation, worldPositionStays, map, clones, origins);
        }
        finally
        {
            Return(map, clones, origins);
        }
    }

    /// <summary>
    /// Makes <paramref name="count"/> clones of a template root as a first clone is made (copied, remapped, told
    /// they were cloned) and puts them in its pool unregistered, as if they had lived and been destroyed already.
    /// </summary>
    public static void Prepare(SceneObject template, int count)
    {
        // A template that cannot be pooled is skipped without an error, so callers may ask for any
        // live template.
        ArgumentNullException.ThrowIfNull(template);
        var loop = GameLoop.Current;
        if (!IsPoolable(template, loop))
        {
            return;
        }

        var (map, clones, origins) = Borrow();
        try
        {
            // The count is a target for the pool, not a number to add: with 4 waiting and a count
            // of 10, 6 are made. The room check ends the loop early once the pool is full.
            for (int n = loop.clonePool.CountOf(template); n < count && loop.clonePool.HasRoomFor(template); n++)
            {
                CopyTree(template, map, clones, origins);
                foreach (var c in clones)
                {
                    // Runs after the whole tree is copied, since a component may refer to a part
                    // that is copied later.
                    FixReferences(c, map);
                }

                // Recorded after remapping and before OnCloned, the same order as in CloneInto;
                // keep the two in step.
                var pooled = PooledClone.Record(template, map);
                for (int i = 0; i < clones.Count; i++)
                {
                    map.Template = origins[i];
                    clones[i].CallOnCloned(map);
                }

                pooled.MarkDestroyed();
                loop.clonePool.Add(pooled);
                // The next pass reuses these. Leftover list entries would have their references
                // fixed and OnCloned called a second time.
                map.Clear();
                clones.Clear();
                origins.Clear();
            }
        }
        finally
        {
            Return(map, clones, origins);
        }
    }

    /// <summary>
    /// Takes a cleared set from the stacks or makes a new one; each Borrow needs exactly one
    /// Return.
    /// </summary>
    private static (CloneMap Map, List<Component> Clones, List<Component> Origins) Borrow() => (
        mapPool.Count > 0 ? mapPool.Pop() : new CloneMap(),
        listPool.Count > 0 ? listPool.Pop() : new List<Component>(16),
        originPool.Count > 0 ? originPool.Pop() : new List<Component>(16));

    /// <summary>
    /// Clearing before the push keeps idle sets from holding on to scene objects, and lets Borrow
    /// hand them out without a check.
    /// </summary>
    private static void Return(CloneMap map, List<Component> clones, List<Component> origins)
    {
        map.Clear();
        clones.Clear();
        origins.Clear();
        mapPool.Push(map);
        listPool.Push(clones);
        originPool.Push(origins);
    }

    // a template root's clones go back to a pool when destroyed and come out of it reset, like new ones
    private static bool IsPoolable(SceneObject srcRoot, GameLoop loop) =>
        srcRoot.scene is null && srcRoot.Transform.parent is null && loop.PoolClones && ComponentCopier.Supported;

    /// <summary>
    /// The order matters: OnCloned runs before the clone has a scene or parent, and registration
    /// comes only after it is placed.
    /// </summary>
    private static T CloneInto<T>(T original, SceneObject srcRoot, Transform? parent, Vector3? position, Quaternion? rotation,
        bool worldPositionStays, CloneMap map, List<Component> clones, List<Component> origins)
        where T : EngineObject
    {
        var loop = GameLoop.Current;
        bool poolable = IsPoolable(srcRoot, loop);
        // Null when pooling does not apply, the pool is empty, or the template has changed since
        // its clones were made; a fresh copy is built then.
        var pooled = poolable ? loop.clonePool.Take(srcRoot) : null;
        SceneObject root;
        if (pooled is not null)
        {
            map.IsReuse = true;
            loop.ClonesReused++;
            // From here on the map and both lists are used as if CopyTree had filled them, so
            // Reset has to leave them in that same state.
            pooled.Reset(map, clones, origins);
            root = pooled.Root;
        }
        else
        {
            root = CopyTree(srcRoot, map, clones, origins);
            foreach (var c in clones)
            {
                FixReferences(c, map);
            }

            if (poolable)
            {
                PooledClone.Record(srcRoot, map);
            }
        }

        for (int i = 0; i < clones.Count; i++)
        {
            // The lists run in parallel, so origins[i] is the component that clones[i] was copied
            // from.
            map.Template = origins[i];
            clones[i].CallOnCloned(map);
        }

        map.Template = null;

        // the template's own world placement (a template root sits at its local placement)
        var srcWorldPos = srcRoot.Transform.Position;
        var srcWorldRot = srcRoot.Transform.Rotation;
        var srcWorldScale = srcRoot.Transform.LossyScale;
        // A parent decides the scene, even when its own is null, as for a parent inside a
        // template; the active scene is used only without a parent.
        var scene = parent is null ? loop.Scenes.ActiveScene : parent.SceneObject.scene;
        if (parent is not null && parent.SceneObject.destroyed)
        {
            throw new ArgumentException("cannot clone under a destroyed parent");
        }

        SetScene(root, scene);
        if (parent is not null)
        {
            // Both directions of the link are set by hand, and an object is listed in the scene's
            // roots only when it has no parent.
            root.Transform.parent = parent;
            parent.children.Add(root.Transform);
        }
        else
        {
            scene?.roots.Add(root);
        }

        // An explicit position wins over worldPositionStays. Without a rotation the clone gets the
        // identity, not the template's rotation.
        if (position is not null)
        {
            root.Transform.Position = position.Value;
            root.Transform.Rotation = rotation ?? Quaternion.Identity;
        }
        else if (parent is not null && worldPositionStays)
        {
            root.Transform.Position = srcWorldPos;
            root.Transform.Rotation = srcWorldRot;
            root.Transform.KeepWorldScale(srcWorldScale);
        }
        else
        {
            // The value does not change, but the setter runs, as it does in the other branches;
            // the parent was assigned directly to its field above.
            root.Transform.LocalPosition = root.Transform.LocalPosition;
        }

        foreach (var c in clones)
        {
            // The whole tree is registered without activation first; RefreshActive then handles
            // activation once, from the root.
            loop.RegisterComponent(c, activate: false);
        }

        root.RefreshActive();
        // Works for an object, its transform or any other component, because CopyTree maps all of
        // them.
        return (T)map.map[original];
    }

    /// <summary>
    /// Sets the scene on the whole tree, since a copied tree starts without one; null is accepted.
    /// </summary>
    private static void SetScene(SceneObject o, Scene? s)
    {
        o.scene = s;
        foreach (var c in o.Transform.children)
        {
            SetScene(c.SceneObject, s);
        }
    }

    /// <summary>
    /// Copies depth first: an object's own components, then its children, so the lists keep
    /// template order. Destroyed components and children are left out and get no map entry, so a
    /// reference to one stays as it was.
    /// </summary>
    private static SceneObject CopyTree(SceneObject src, CloneMap map, List<Component> clones, List<Component> origins)
    {
        var dst = SceneObject.CreateDetached(src.Name);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        dst.activeSelf = src.activeSelf;
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        map.map[src] = dst;
        // The new object already has its own transform, so the template's is mapped to it here and
        // skipped in the loop below.
        map.map[src.Transform] = dst.Transform;
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed)
            {
                continue;
            }

            // The copy may still point into the template until FixReferences has run.
            var copy = c.CloneRaw();
            copy.owner = dst;
            dst.components.Add(copy);
            map.map[c] = copy;
            clones.Add(copy);
            origins.Add(c);
        }

        foreach (var child in src.Transform.children)
        {
            if (child.SceneObject.destroyed)
            {
                continue;
            }

            var childCopy = CopyTree(child.SceneObject, map, clones, origins);
            childCopy.Transform.parent = dst.Transform;
            dst.Transform.children.Add(childCopy.Transform);
        }

        return dst;
    }

    /// <summary>
    /// Points a copied component at the clone's parts and gives it its own arrays and lists. Fields
    /// whose value comes back unchanged are not written.
    /// </summary>
    private static void FixReferences(Component c, CloneMap map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var value = f.GetValue(c);
            if (value is null)
            {
                continue;
            }

            var fixedValue = Remap(value, map);
            if (!ReferenceEquals(fixedValue, value))
            {
                f.SetValue(c, fixedValue);
            }
        }
    }

    // a list field's type is a List<T> of the component's own code, whose constructors the dependency keeps
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors, typeof(List<>))]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "the value's type is List<T>, kept by the dependency above")]
    internal static object Remap(object value, CloneMap map)
    {
        // Other reference types, such as dictionaries or plain classes, fall to the default and
        // stay shared with the template.
        switch (value)
        {
            case EngineObject eo:
                return map.Map(eo)!;
            case Delegate d:
                return RemapDelegate(d, map);
            case Array array:
            {
                // One level deep: [A, null, X] with only A in the template becomes [A's clone,
                // null, X]. Arrays nested inside are not copied, and value elements need nothing
                // beyond the Clone.
                var copy = (Array)array.Clone();
                if (!array.GetType().GetElementType()!.IsValueType)
                {
                    for (int i = 0; i < copy.Length; i++)
                    {
                        if (copy.GetValue(i) is EngineObject e)
                        {
                            copy.SetValue(map.Map(e), i);
                        }
                    }
                }

                return copy;
            }

            // Matches exactly List<T>; a class derived from it is not copied.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                {
                    copy.Add(item is EngineObject e ? map.Map(e) : item);
                }

                return copy;
            }

            default:
                return value;
        }
    }

    /// <summary>
    /// Rebinds each handler whose target is part of the template to the matching clone. Static
    /// handlers, outside targets and lambdas that captured locals keep their target, as the last
    /// have a closure object there instead of an engine object.
    /// </summary>
    private static Delegate RemapDelegate(Delegate d, CloneMap map)
    {
        // A delegate can hold several handlers with different targets, so each is looked at on its
        // own and their order is kept.
        var calls = d.GetInvocationList();
        bool changed = false;
        var result = new Delegate[calls.Length];
        for (int i = 0; i < calls.Length; i++)
        {
            var call = calls[i];
            if (call.Target is EngineObject target && map.map.TryGetValue(target, out var newTarget))
            {
                result[i] = Delegate.CreateDelegate(call.GetType(), newTarget, call.Method);
                changed = true;
            }
            else
            {
                result[i] = call;
            }
        }

        // Handing back the same instance when nothing was rebound lets FixReferences see that no
        // write is needed.
        return changed ? Delegate.Combine(result)! : d;
    }

    /// <summary>The reference fields a clone gets remapped (its own parts, deep-copied arrays and lists).</summary>
    internal static FieldInfo[] RemappedFields([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type) => FieldsOf(type);

    // the walk stays on component types (it stops at Behaviour and Component), each of which keeps its fields
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "the cache's key is the annotated type it was asked for")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "every base type walked is a component type, annotated through Component")]
    private static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Each level is read separately because GetFields on a derived type does not return
        // private fields of its bases. Stopping at the engine's base types keeps fields such as
        // owner and routines out of the remapping.
        for (var x = t; x is not null && x != typeof(Behaviour) && x != typeof(Component) && x != typeof(EngineObject); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Readonly fields of reference types pass this test, so they are remapped as well.
                if (f.IsInitOnly && !typeof(EngineObject).IsAssignableFrom(f.FieldType) && f.FieldType.IsValueType)
                {
                    continue;
                }

                if (f.GetCustomAttribute<NotClonedAttribute>() is not null)
                {
                    continue;
                }

                var ft = f.FieldType;
                // Raw copying is enough for value types, and strings cannot change, so sharing
                // them does no harm. A reference held inside a struct is therefore not remapped.
                if (ft.IsValueType || ft == typeof(string))
                {
                    continue;
                }

                list.Add(f);
            }
        }

        return list.ToArray();
    });
}
