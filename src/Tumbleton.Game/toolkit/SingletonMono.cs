using Tumbleton.Engine;

namespace Corvane.Utils;

/// <summary>Find-or-create access to one scene component: the first live one found, else a new "[@Type]" object.</summary>
public class SingletonMono<T> : Behaviour where T : Behaviour, new()
{
    protected static T? singleton;

    public static T Instance
    {
        get
        {
            if (!EngineObject.IsAlive(singleton))
            {
                singleton = EngineObject.FindObjectOfType<T>();
                if (singleton is null)
                {
                    var holder = new SceneObject("[@" + typeof(T).Name + "]");
                    singleton = holder.AddComponent<T>();
                }
            }

            return singleton!;
        }
    }

    /// <summary>As <see cref="Instance"/>; the game always runs, so there is no edit mode in which it returns nothing.</summary>
    public static T? instance => Instance;

    /// <summary>Forgets the registered instance (the process reset).</summary>
    internal static void ForgetInstance() => singleton = null;

    /// <summary>True when the registered instance is alive; never creates one.</summary>
    public static bool IsInstanceValid() => EngineObject.IsAlive(singleton);
}
