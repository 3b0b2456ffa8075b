using System.Numerics;

namespace Tumbleton.Engine;

/// <summary>An object of a scene (or of a template): name, tag, layer, active flag, transform, components.</summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    internal bool activeSelf = true;
    internal bool activeInHierarchy;
    internal Scene? scene;

    // set on the parts of a clone the pool can take back
    internal PooledClone? pooled;

    /// <summary>Creates a live object in the active scene, under <paramref name="parent"/> when given.</summary>
    public SceneObject(string name = "SceneObject", Transform? parent = null)
        : this(name, parent, parent is null ? GameLoop.Current.Scenes.ActiveScene : parent.SceneObject.scene)
    {
    }

    private SceneObject(string name, Transform? parent, Scene? scene)
    {
        Name = name;
        Transform = new Transform();
        Transform.owner = this;
        components.Add(Transform);
        this.scene = scene;
        if (parent is not null)
        {
            Transform.parent = parent;
            parent.children.Add(Transform);
            Layer = parent.SceneObject.Layer;
        }
        else
        {
            scene?.roots.Add(this);
        }

        activeInHierarchy = scene is not null && (parent is null || parent.SceneObject.activeInHierarchy);
    }

    /// <summary>Creates a template root: it belongs to no scene and gets no callbacks until cloned.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null, null);

    internal static SceneObject CreateDetached(string name) => new(name, null, null);

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics and camera layer, 0 to 31.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Own flag and every ancestor's, in a loaded scene.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>True for template objects, which are outside every scene.</summary>
    public bool IsTemplate => scene is null;

    /// <summary>The scene this object lives in; null for templates.</summary>
    public Scene? Scene => scene;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Adds a component; on an active live object its awake and enable callbacks run inside this call.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Adds a component made by the caller (a preconfigured instance).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.owner is not null)
        {
            throw new InvalidOperationException("component already belongs to " + component.owner.Name);
        }

        Attach(component);
        return component;
    }

    private void Attach(Component c)
    {
        if (c is Transform)
        {
            throw new InvalidOperationException("an object has exactly one transform");
        }

        c.owner = this;
        components.Add(c);
        GameLoop.Current.RegisterComponent(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.destroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Appends this object's components of a type to <paramref name="results"/> (no allocation).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.destroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>First component of a type on this object or a descendant, depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !IsTemplate)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !IsTemplate)
        {
            return;
        }

        GetComponents(results);
        foreach (var child in Transform.children)
        {
            child.SceneObject.GetComponentsInChildren(includeInactive, results);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Sets the own active flag; enable/disable callbacks run inside this call.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        activeSelf = value;
        RefreshActive();
    }

    /// <summary>Convenience: a child object at a local position.</summary>
    public SceneObject CreateChild(string name, Vector3 localPosition = default)
    {
        var child = new SceneObject(name, Transform);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    /// <summary>First live object with this name in the loaded scenes (active ones only), or null.</summary>
    public static SceneObject? Find(string name) => GameLoop.Current.Scenes.FindObject(name);

    internal void OnParentChanged(SceneObject? oldParent)
    {
        var newParent = Transform.parent?.SceneObject;
        var newScene = newParent is null ? (scene ?? null) : newParent.scene;
        if (oldParent is null)
        {
            scene?.roots.Remove(this);
        }

        if (newParent is null)
        {
            if (scene is null && oldParent?.scene is not null)
            {
                newScene = oldParent.scene;
            }

            newScene?.roots.Add(this);
        }

        if (newScene != scene)
        {
            if (scene is null && newScene is not null)
            {
                throw new InvalidOperationException("template objects enter a scene by cloning, not by reparenting");
            }

            SetSceneRecursive(newScene);
        }
    }

    private void SetSceneRecursive(Scene? s)
    {
        scene = s;
        foreach (var c in Transform.children)
        {
            c.SceneObject.SetSceneRecursive(s);
        }
    }

    internal void RefreshActive()
    {
        // the whole subtree's flags change first, so callbacks see a consistent hierarchy; the callbacks then
        // walk a snapshot, which callbacks that add, remove or destroy parts cannot shift
        var loop = GameLoop.Current;
        var changed = loop.activationWalk;
        int start = changed.Count;
        CollectActiveChange(changed);
        int end = changed.Count;
        for (int i = start; i < end; i++)
        {
            loop.OnActiveChanged(changed[i]);
        }

        changed.RemoveRange(start, changed.Count - start);
    }

    private void CollectActiveChange(List<Behaviour> changed)
    {
        bool parentActive = Transform.parent is null ? scene is not null : Transform.parent.SceneObject.activeInHierarchy;
        bool now = activeSelf && parentActive && scene is not null && !destroyed;
        if (now == activeInHierarchy)
        {
            return;
        }

        activeInHierarchy = now;
        foreach (var c in components)
        {
            if (c is Behaviour b)
            {
                changed.Add(b);
            }
        }

        foreach (var child in Transform.children)
        {
            child.SceneObject.CollectActiveChange(changed);
        }
    }

    /// <summary>A pooled part takes its template part's settings again, as a fresh copy of it starts.</summary>
    internal void ResetFrom(SceneObject template)
    {
        Name = template.Name;
        Tag = template.Tag;
        Layer = template.Layer;
        activeSelf = template.activeSelf;
        activeInHierarchy = false;
        scene = null;
        destroyed = false;
        destroyPending = false;
        dying = false;
        incarnation++;
        Transform.ResetFrom(template.Transform);
    }

    public override string ToString() => Name;
}
