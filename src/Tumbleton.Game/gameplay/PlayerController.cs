using Tumbleton.Engine;

namespace Tumbleton.Gameplay;

/// <summary>Marks the object the run controller, the water and the camera follow, and announces the jelly's death.</summary>
public sealed class PlayerController : Behaviour
{
    /// <summary>Raised by <see cref="Die"/>.</summary>
    public static event Action? PlayerDied;

    /// <summary>Announces the death; the run controller's death handler listens.</summary>
    public void Die() => PlayerDied?.Invoke();

    /// <summary>Forgets the listeners (the process reset).</summary>
    internal static void ClearEvents() => PlayerDied = null;
}
