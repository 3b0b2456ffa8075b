using System.Diagnostics.CodeAnalysis;

namespace Tumbleton.Engine;

/// <summary>A part of a scene object. Plain components have no callbacks; behaviours do.</summary>
/// <remarks>
/// Every component type keeps its fields and methods in a trimmed build: the cloner copies fields by reflection,
/// the loop looks for overridden callbacks and the platform bridge calls handlers by name.
/// </remarks>
[DynamicallyAccessedMembers(ReflectedMembers)]
public abstract class Component : EngineObject
{
    /// <summary>The members reflected over on every component type.</summary>
    internal const DynamicallyAccessedMemberTypes ReflectedMembers = DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields
        | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    internal SceneObject? owner;
    internal long creationOrder;

    /// <summary>The object this component belongs to.</summary>
    public SceneObject SceneObject => owner ?? throw new InvalidOperationException(GetType().Name + " is not attached to a scene object");

    public Transform Transform => SceneObject.Transform;

    /// <summary>The owning object's name.</summary>
    public string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    public string Tag => SceneObject.Tag;

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    internal void CallOnCloned(CloneMap map) => OnCloned(map);

    internal Component CloneRaw()
    {
        var copy = (Component)MemberwiseClone();
        copy.owner = null;
        copy.destroyed = false;
        copy.destroyPending = false;
        copy.dying = false;
        if (copy is Behaviour b)
        {
            b.ResetLifecycle();
        }

        return copy;
    }

    /// <summary>Called on the clone right after a template was copied, before any callback; reset per-instance state here.</summary>
    protected virtual void OnCloned(CloneMap map)
    {
    }

    public override string ToString() => (owner?.Name ?? "?") + " (" + GetType().Name + ")";
}
