using Tumbleton.Engine;

namespace Tumbleton.Gameplay;

/// <summary>A trigger under which the jelly counts as stuck: anything staying inside it takes the jump away for good.</summary>
public sealed class BottomTrigger : Behaviour
{
    /// <summary>Raised at every physics step for every collider inside the trigger.</summary>
    public static event Action? PlayerGotStuck;

    protected override void OnTriggerStay(Collider other) => PlayerGotStuck?.Invoke();

    /// <summary>Forgets the listeners (the process reset).</summary>
    internal static void ClearEvents() => PlayerGotStuck = null;
}
