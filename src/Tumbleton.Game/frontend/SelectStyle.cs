using Tumbleton.Engine;

namespace Tumbleton.Frontend;

/// <summary>The map choice on the song list: City or Galaxy, then the list again.</summary>
public sealed class SelectStyle : Behaviour
{
    /// <summary>Plays the next runs in the City map.</summary>
    public void btnCityClick() => Choose(MapBuildIndex.City);

    /// <summary>Plays the next runs in the Galaxy map.</summary>
    public void btnGalaxyClick() => Choose(MapBuildIndex.Galaxy);

    // the handlers only reload the list; storing the choice is what makes them choose anything
    private static void Choose(int map)
    {
        PlayerPrefsController.setMapGame(map);
        GameLoop.Current.Scenes.LoadScene(ListSongController.BuildIndex);
    }
}
