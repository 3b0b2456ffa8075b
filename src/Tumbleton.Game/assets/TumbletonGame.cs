using Tumbleton.Autoplay;
using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Gameplay;

namespace Tumbleton.Assets;

/// <summary>The game's entry: registers the map scenes and opens the selected song's map.</summary>
public static class TumbletonGame
{
    private static LaunchOptions session = new();

    /// <summary>The bot's input source while <c>--autoplay</c> is on.</summary>
    public static AutoplayInput? AutoplayInput { get; private set; }

    /// <summary>Registers City (build index 2) and Galaxy (3) with the loop's scene manager.</summary>
    public static void Register(GameLoop loop, LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(loop);
        Corvane.Content.ContentLog.Install();
        session = options ?? new LaunchOptions();
        loop.Scenes.Register(MapScene.CityBuildIndex, "City", scene =>
        {
            MapScene.BuildCity(scene);
            AddRunDriver();
        });
        loop.Scenes.Register(MapScene.GalaxyBuildIndex, "Galaxy", scene =>
        {
            MapScene.BuildGalaxy(scene);
            AddRunDriver();
        });
    }

    /// <summary>
    /// Selects the song (<c>--song N</c>, else the stored one) and opens its map (<c>--map</c>, else the stored
    /// "MapGame", City when none) once its beat string is ready. With <c>--autoplay</c> a bot plays.
    /// </summary>
    public static SongSetup Start(GameLoop loop, LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(loop);
        session = options ?? new LaunchOptions();
        var songs = DataSong.Shared.songs;
        int song = session.Song ?? PlayerPrefsController.getMusicPlay();
        if (song < 0 || song >= songs.Length)
        {
            throw new ArgumentException("--song takes 0 to " + (songs.Length - 1) + ", not " + song);
        }

        PlayerPrefsController.setMusicPlay(song);
        int stored = PlayerPrefsController.getMapGame();
        int map = session.Map switch
        {
            "city" => MapScene.CityBuildIndex,
            "galaxy" => MapScene.GalaxyBuildIndex,
            _ => stored is MapScene.CityBuildIndex or MapScene.GalaxyBuildIndex ? stored : MapScene.CityBuildIndex,
        };

        AutoplayInput = null;
        if (session.Autoplay)
        {
            AutoplayInput = new AutoplayInput(Input.Source);
            Input.Source = AutoplayInput;
        }

        var setup = new SceneObject("SongSetup").AddComponent<SongSetup>();
        setup.songIndex = song;
        setup.mapBuildIndex = map;
        return setup;
    }

    /// <summary>Forgets the process-wide run state (a fresh loop in tests, benchmarks and repeated headless runs).</summary>
    public static void ResetProcessState()
    {
        RunHooks.Clear();
        GameManager.ClearEvents();
        Utilities.ResetForProcess();
        RunRecorder.Last = null;
    }

    private static void AddRunDriver()
    {
        var driver = new SceneObject("RunDriver");
        driver.AddComponent<RunStarter>();
        RunHud.Create();
        if (AutoplayInput is { } input)
        {
            var bot = driver.AddComponent<AutoplayBot>();
            bot.input = input;
            bot.restart = !session.Headless;
            driver.AddComponent<RunRecorder>().quitWhenDone = session.Headless;
        }
    }
}
