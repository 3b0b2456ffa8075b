using Tumbleton.Engine;

namespace Tumbleton.Gameplay;

/// <summary>Marks the object the run controller, the water and the camera follow, and announces the jelly's death.</summary>
public sealed class PlayerController : Behaviour, IPlayerMarker
{
    /// <summary>Raised by <see cref="Die"/>.</summary>
    public static event Action? PlayerDied;

    /// <summary>Announces the death: to this type's listeners, then to the run controller (through its hook).</summary>
    public void Die()
    {
        PlayerDied?.Invoke();
        RunHooks.RaisePlayerDied();
    }
}
