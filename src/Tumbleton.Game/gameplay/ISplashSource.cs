namespace Tumbleton.Gameplay;

/// <summary>A jelly body that sprays splash droplets when a level's score trigger is passed.</summary>
public interface ISplashSource
{
    void CreateSplashes();
}
