using Corvane.Services;
using Tumbleton.Engine;

namespace Tumbleton.Gameplay;

/// <summary>
/// Where the run reaches the parts of the game that are not built yet: the character selection, the in-game
/// UI, ads and analytics. Each hook is empty until its owner plugs in, and an empty hook does nothing; each goes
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

    /// <summary>
    /// The ad pacing's full-screen ad at the end of a run: (current score, success, failure); the ad side
    /// calls its own full-screen operation with the interstitial click type.
    /// </summary>
    /// <remarks>Replaced by <c>AdsSettingManager.ShowFullScreenVideoAds</c>.</remarks>
    public static Action<int, Action, Action>? ShowFullScreenVideoAds;

    /// <summary>The analytics router: an event name and its parameters in order.</summary>
    /// <remarks>Replaced by <c>SendEventFirebase.sendEventManyParams</c>.</remarks>
    public static Action<string, IReadOnlyList<ParamEvent>>? SendEvent;

    internal static void Send(string name, IReadOnlyList<ParamEvent> parameters) => SendEvent?.Invoke(name, parameters);

    /// <summary>Empties every hook (tests, and a host that tears the game down).</summary>
    public static void Clear()
    {
        CurrentCharacter = null;
        CharacterPreview = null;
        SelectCharacter = null;
        ShowStartContinue = null;
        ShowFullScreenVideoAds = null;
        SendEvent = null;
    }
}
