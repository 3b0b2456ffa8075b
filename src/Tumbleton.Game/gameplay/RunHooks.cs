using Tumbleton.Engine;

namespace Tumbleton.Gameplay;

/// <summary>
/// Where the run reaches the sound manager, the player, the character selection, the in-game UI, ads and
/// analytics. Each hook is empty until its owner plugs in, and an empty hook does nothing. Scene components
/// that plug in set their hook when enabled and clear it when disabled; process-wide managers set it once.
/// </summary>
public static class RunHooks
{
    /// <summary>The music source of the sound manager; null means there is no music (position reads 0).</summary>
    public static IRunMusic? Music;

    /// <summary>The catalogue's template of the chosen character (null when that entry is empty).</summary>
    public static Func<SceneObject?>? CurrentCharacter;

    /// <summary>The character selection's preview object, if any.</summary>
    public static Func<SceneObject?>? CharacterPreview;

    /// <summary>The character selection records the chosen character and rebuilds its preview.</summary>
    public static Action? SelectCharacter;

    /// <summary>The in-game UI shows the "Tap to Continue" prompt.</summary>
    public static Action? ShowStartContinue;

    /// <summary>
    /// The ad pacing's full-screen ad at the end of a run: (current score, success, failure); the ad side
    /// calls its own full-screen operation with the interstitial click type.
    /// </summary>
    public static Action<int, Action, Action>? ShowFullScreenVideoAds;

    /// <summary>The analytics router: an event name and its parameters in order.</summary>
    public static Action<string, IReadOnlyList<EventParam>>? SendEvent;

    /// <summary>The sound manager plays its coin effect.</summary>
    public static Action? PlayCoinSound;

    /// <summary>The music position in seconds, 0 without music.</summary>
    public static float MusicTime => Music?.Time ?? 0f;

    internal static void Send(string name, IReadOnlyList<EventParam> parameters) => SendEvent?.Invoke(name, parameters);

    /// <summary>Empties every hook (tests, and a host that tears the game down).</summary>
    public static void Clear()
    {
        Music = null;
        CurrentCharacter = null;
        CharacterPreview = null;
        SelectCharacter = null;
        ShowStartContinue = null;
        ShowFullScreenVideoAds = null;
        SendEvent = null;
        PlayCoinSound = null;
        PlayerController.ClearEvents();
    }
}
