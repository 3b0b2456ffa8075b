using Tumbleton.Engine;

namespace Tumbleton.Gameplay;

/// <summary>
/// Where the run reaches the parts of the game that are not built yet: the character selection and the in-game
/// UI. Each hook is empty until its owner plugs in, and an empty hook does nothing; each goes
/// once its owner exists and the run calls it directly.
/// </summary>
public static class RunHooks
{
    /// <summary>The catalogue's template of the chosen character (null when that entry is empty).</summary>
    /// <remarks>Replaced by <c>CharacterManager.Instance</c>'s current character.</remarks>
    public static Func<SceneObject?>? CurrentCharacter;

    /// <summary>The character selection's preview object, if any.</summary>
    /// <remarks>Replaced by <c>CharacterScroller.Instance</c>'s preview.</remarks>
    public static Func<SceneObject?>? CharacterPreview;

    /// <summary>The character selection records the chosen character and rebuilds its preview.</summary>
    /// <remarks>Replaced by <c>CharacterScroller.Instance</c>'s selection.</remarks>
    public static Action? SelectCharacter;

    /// <summary>The in-game UI shows the "Tap to Continue" prompt.</summary>
    /// <remarks>Replaced by <c>UIManager.Instance</c>'s continue prompt.</remarks>
    public static Action? ShowStartContinue;

    /// <summary>Empties every hook (tests, and a host that tears the game down).</summary>
    public static void Clear()
    {
        CurrentCharacter = null;
        CharacterPreview = null;
        SelectCharacter = null;
        ShowStartContinue = null;
    }
}
