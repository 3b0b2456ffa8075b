using Tumbleton.Engine;

namespace Corvane.Utils;

/// <summary>The two rules the game's one-of-a-kind components follow, each written once; the caller keeps its own static.</summary>
public static class SingletonRules
{
    /// <summary>
    /// A process-wide manager: the first live instance stays <paramref name="instance"/> and survives scene loads; a
    /// later one leaves as <paramref name="later"/> says, and the call returns false for it (the caller stops there).
    /// </summary>
    public static bool KeepFirst<T>(ref T? instance, T candidate, LaterInstance later = LaterInstance.DestroyObjectNow)
        where T : Behaviour
    {
        ArgumentNullException.ThrowIfNull(candidate);
        if (EngineObject.IsAlive(instance) && !ReferenceEquals(instance, candidate))
        {
            switch (later)
            {
                case LaterInstance.DestroyObjectNow:
                    EngineObject.DestroyImmediate(candidate.SceneObject);
                    break;
                case LaterInstance.DestroyObject:
                    EngineObject.Destroy(candidate.SceneObject);
                    break;
                default:
                    EngineObject.Destroy(candidate);
                    break;
            }

            return false;
        }

        instance = candidate;
        if (later != LaterInstance.RemoveComponent)
        {
            EngineObject.DontDestroyOnLoad(candidate.SceneObject);
        }

        return true;
    }

    /// <summary>A scene controller: a newer instance destroys the older one's scene object at once and takes over.</summary>
    public static void ReplaceOlder<T>(ref T? instance, T candidate)
        where T : Behaviour
    {
        ArgumentNullException.ThrowIfNull(candidate);
        if (EngineObject.IsAlive(instance) && !ReferenceEquals(instance, candidate))
        {
            EngineObject.DestroyImmediate(instance!.SceneObject);
        }

        instance = candidate;
    }

    /// <summary>Forgets <paramref name="leaving"/> when it is <paramref name="instance"/> (called as it is destroyed).</summary>
    public static void Release<T>(ref T? instance, T leaving)
        where T : class
    {
        if (ReferenceEquals(instance, leaving))
        {
            instance = null;
        }
    }
}
