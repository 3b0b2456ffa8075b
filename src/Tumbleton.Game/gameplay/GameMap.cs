namespace Tumbleton.Gameplay;

/// <summary>The map a scene is played on.</summary>
public enum GameMap
{
    City = 0,
    Galaxy = 1,
}
