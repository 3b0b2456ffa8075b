using Tumbleton.Engine;

namespace Corvane.Utils;

/// <summary>Keeps the first scene object of each name across scene changes; later ones of the same name destroy themselves.</summary>
public class GlobalData : Behaviour
{
    /// <summary>Object name → the surviving object.</summary>
    public static readonly Dictionary<string, SceneObject> cache = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        DontDestroyOnLoad(SceneObject);
        string name = SceneObject.Name;
        if (cache.TryGetValue(name, out var kept) && IsAlive(kept) && !ReferenceEquals(kept, SceneObject))
        {
            DestroyImmediate(SceneObject);
            return;
        }

        cache[name] = SceneObject;
    }
}
