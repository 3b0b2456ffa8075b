namespace Tumbleton.Gameplay;

/// <summary>A camera that can return to its start position when the scene is cleaned.</summary>
public interface ICameraHome
{
    void ResetPos();
}
