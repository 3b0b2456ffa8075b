namespace Tumbleton.Engine;

/// <summary>Base of everything that can be destroyed: scene objects and components.</summary>
public abstract class EngineObject
{
    internal bool destroyed;
    internal bool destroyPending;
    internal bool dying;

    // bumped each time a pooled clone's part is handed out again, so requests made for its earlier life lapse
    internal int incarnation;

    /// <summary>True once the object has been destroyed (it then counts as absent).</summary>
    public bool IsDestroyed => destroyed;

    /// <summary>The explicit "exists" test: not null and not destroyed.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.destroyed;

    /// <summary>Destroys at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj) => GameLoop.Current.RequestDestroy(obj, 0f);

    /// <summary>Destroys after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay) => GameLoop.Current.RequestDestroy(obj, delay);

    /// <summary>Destroys now, inside this call.</summary>
    public static void DestroyImmediate(EngineObject? obj) => GameLoop.Current.DestroyNow(obj);

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj) => GameLoop.Current.Scenes.KeepAcrossLoads(obj);

    /// <summary>Clones a template tree into the active scene, keeping its local placement.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject => Cloner.Instantiate(original, null, null, null, false);

    /// <summary>Clones a template at a world position and rotation.</summary>
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) where T : EngineObject =>
        Cloner.Instantiate(original, null, position, rotation, false);

    /// <summary>Clones a template at a world position and rotation under a parent.</summary>
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent) where T : EngineObject =>
        Cloner.Instantiate(original, parent, position, rotation, false);

    /// <summary>Clones a template under a parent; with <paramref name="worldPositionStays"/> the template's placement is kept in world space.</summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject =>
        Cloner.Instantiate(original, parent, null, null, worldPositionStays);

    /// <summary>Makes clones of a template root ahead of play and keeps them for <c>Instantiate</c>, so the first clones in play allocate nothing.</summary>
    public static void PrepareClones(SceneObject template, int count) => Cloner.Prepare(template, count);

    /// <summary>First live, active component of a type in the loaded scenes.</summary>
    public static T? FindObjectOfType<T>() where T : Component => GameLoop.Current.Scenes.FindFirst<T>();

    /// <summary>Every live, active component of a type in the loaded scenes, in creation order.</summary>
    public static List<T> FindObjectsOfType<T>() where T : Component => GameLoop.Current.Scenes.FindAll<T>();
}
