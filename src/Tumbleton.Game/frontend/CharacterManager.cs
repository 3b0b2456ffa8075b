using Corvane.Utils;
using Tumbleton.Engine;

namespace Tumbleton.Frontend;

/// <summary>The character catalogue and the chosen character's index; the first instance of the process survives.</summary>
public sealed class CharacterManager : Behaviour
{
    /// <summary>Preference key of the chosen character's index.</summary>
    public static readonly string CURRENT_CHARACTER_KEY = "QOVRA_CURRENT_CHARACTER";

    private static CharacterManager? instance;

    /// <summary>The character templates, in catalogue order; each carries a <see cref="Character"/> and a jelly body.</summary>
    public SceneObject?[] characters = [];

    /// <summary>The surviving manager.</summary>
    public static CharacterManager? Instance => IsAlive(instance) ? instance : null;

    /// <summary>The chosen character's index as stored (0 when none is); writing it stores it and saves at once.</summary>
    public int CurrentCharacterIndex
    {
        get => Prefs.GetInt(CURRENT_CHARACTER_KEY, 0);
        set
        {
            Prefs.SetInt(CURRENT_CHARACTER_KEY, value);
            Prefs.Save();
        }
    }

    /// <summary>Forgets the instance (the process reset).</summary>
    internal static void ForgetInstance() => instance = null;

    protected override void Awake()
    {
        if (!SingletonRules.KeepFirst(ref instance, this))
        {
            return;
        }
    }

    protected override void OnDestroy()
    {
        SingletonRules.Release(ref instance, this);
    }
}
