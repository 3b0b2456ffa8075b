namespace Tumbleton.Gameplay;

/// <summary>Marks the component the run controller looks for on a spawned character (the player controller).</summary>
public interface IPlayerMarker
{
}
