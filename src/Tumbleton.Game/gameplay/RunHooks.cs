using Tumbleton.Engine;

namespace Tumbleton.Gameplay;

/// <summary>
/// Where the run reaches the part of the game that is not built yet: the in-game UI. Each hook is empty until its
/// owner plugs in, and an empty hook does nothing; each goes once its owner exists and the run calls it directly.
/// </summary>
public static class RunHooks
{
    /// <summary>The in-game UI shows the "Tap to Continue" prompt.</summary>
    /// <remarks>Replaced by <c>UIManager.Instance</c>'s continue prompt.</remarks>
    public static Action? ShowStartContinue;

    /// <summary>Empties every hook (tests, and a host that tears the game down).</summary>
    public static void Clear()
    {
        ShowStartContinue = null;
    }
}
