namespace Tumbleton.Engine;

/// <summary>Registered scenes by build index and name; loads happen at the end of the frame.</summary>
public sealed class SceneManager
{
    private readonly SortedDictionary<int, (string Name, Action<Scene> Build)> registry = new();
    private readonly Scene persistent = new("DontDestroyOnLoad", -1);
    private readonly GameLoop loop;
    private int? requested;

    internal SceneManager(GameLoop loop)
    {
        this.loop = loop;
        ActiveScene = new Scene("Untitled", -1);
    }

    /// <summary>The scene new objects are created in.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Raised after a scene was built, with the new scene.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised before the objects of the old scene are destroyed.</summary>
    public event Action<Scene>? SceneUnloading;

    public int SceneCount => registry.Count;

    /// <summary>Registers a scene: <paramref name="build"/> makes its objects when it loads.</summary>
    public void Register(int buildIndex, string name, Action<Scene> build) => registry[buildIndex] = (name, build);

    /// <summary>Requests a load by build index; carried out at the end of the frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!registry.ContainsKey(buildIndex))
        {
            throw new ArgumentException("no scene registered with build index " + buildIndex);
        }

        requested = buildIndex;
    }

    /// <summary>Requests a load by name; carried out at the end of the frame.</summary>
    public void LoadScene(string name)
    {
        foreach (var (index, entry) in registry)
        {
            if (entry.Name == name)
            {
                requested = index;
                return;
            }
        }

        throw new ArgumentException("no scene registered with name " + name);
    }

    public bool IsLoadPending => requested is not null;

    /// <summary>Name of a registered scene.</summary>
    public string NameOf(int buildIndex) => registry[buildIndex].Name;

    /// <summary>Loads at once (hosts use it for the first scene).</summary>
    public void LoadNow(int buildIndex)
    {
        requested = buildIndex;
        ApplyPendingLoad();
    }

    /// <summary>Carries out a requested load; true when one happened.</summary>
    internal bool ApplyPendingLoad()
    {
        if (requested is not int index)
        {
            return false;
        }

        requested = null;
        Prefs.Save();
        var old = ActiveScene;
        SceneUnloading?.Invoke(old);
        // newest first, until none is left: destroy callbacks and unloading handlers may add roots to the old scene
        while (old.roots.Count > 0)
        {
            var root = old.roots[^1];
            loop.DestroyNow(root);
            if (old.roots.Count > 0 && old.roots[^1] == root)
            {
                old.roots.RemoveAt(old.roots.Count - 1); // already being destroyed further up the stack
            }
        }

        loop.clonePool.Clear();
        var (name, build) = registry[index];
        ActiveScene = new Scene(name, index);
        build(ActiveScene);
        SceneLoaded?.Invoke(ActiveScene);
        return true;
    }

    internal void KeepAcrossLoads(EngineObject? obj)
    {
        var so = obj switch
        {
            SceneObject s => s,
            Component c => c.SceneObject,
            _ => null,
        };
        if (so is null || so.scene is null || so.destroyed)
        {
            return;
        }

        // only roots survive on their own; a child survives with its root
        var root = so.Transform.Root.SceneObject;
        if (root.scene == persistent)
        {
            return;
        }

        root.scene!.roots.Remove(root);
        persistent.roots.Add(root);
        SetScene(root, persistent);
    }

    private static void SetScene(SceneObject o, Scene s)
    {
        o.scene = s;
        foreach (var c in o.Transform.children)
        {
            SetScene(c.SceneObject, s);
        }
    }

    /// <summary>Scene objects in the active scene and among those kept across loads, children included (a soak's figure).</summary>
    public int ObjectCount
    {
        get
        {
            int count = 0;
            foreach (var scene in Loaded)
            {
                foreach (var root in scene.RootObjects)
                {
                    count += Count(root.Transform);
                }
            }

            return count;

            static int Count(Transform t)
            {
                int n = 1;
                foreach (var c in t.Children)
                {
                    n += Count(c);
                }

                return n;
            }
        }
    }

    /// <summary>The active scene, then the scene of the objects kept across loads.</summary>
    public IEnumerable<Scene> LoadedScenes => Loaded;

    internal IEnumerable<Scene> Loaded
    {
        get
        {
            yield return ActiveScene;
            yield return persistent;
        }
    }

    internal T? FindFirst<T>() where T : Component
    {
        foreach (var c in loop.LiveComponents)
        {
            if (c is T t && !c.destroyed && c.owner is { activeInHierarchy: true })
            {
                return t;
            }
        }

        return null;
    }

    internal List<T> FindAll<T>() where T : Component
    {
        var list = new List<T>();
        foreach (var c in loop.LiveComponents)
        {
            if (c is T t && !c.destroyed && c.owner is { activeInHierarchy: true })
            {
                list.Add(t);
            }
        }

        return list;
    }

    internal SceneObject? FindObject(string name)
    {
        foreach (var s in Loaded)
        {
            foreach (var r in s.roots)
            {
                if (!r.destroyed && r.activeInHierarchy)
                {
                    if (r.Name == name)
                    {
                        return r;
                    }

                    var t = FindActive(r.Transform, name);
                    if (t is not null)
                    {
                        return t.SceneObject;
                    }
                }
            }
        }

        return null;
    }

    private static Transform? FindActive(Transform t, string name)
    {
        foreach (var c in t.children)
        {
            if (!c.SceneObject.activeInHierarchy || c.SceneObject.destroyed)
            {
                continue;
            }

            if (c.SceneObject.Name == name)
            {
                return c;
            }

            var d = FindActive(c, name);
            if (d is not null)
            {
                return d;
            }
        }

        return null;
    }

    internal void Reset()
    {
        requested = null;
        persistent.roots.Clear();
        ActiveScene = new Scene("Untitled", -1);
    }
}
