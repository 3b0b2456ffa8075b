using Corvane.Services;
using Tumbleton.Assets;
using Tumbleton.Frontend;
using Tumbleton.Engine;
using Tumbleton.Platform;

namespace Tumbleton.Boot;

/// <summary>
/// The first scene (build index 0) that every launch passes through: the services and their start-up, the
/// developer console's root, a tester's banner, the process-wide managers and the loading screen, which opens the
/// song list or (first launch, a tester's song) a map.
/// </summary>
public static class StartScene
{
    public const int BuildIndex = 0;
    public const string Name = "Loading";

    /// <summary>Builds the scene and returns its loading screen; a tester's <paramref name="song"/> (and <paramref name="map"/>) opens that map instead of the list.</summary>
    public static Loadding Build(int? song, int? map, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var services = new SceneObject("Services");
        EngineObject.DontDestroyOnLoad(services);
        var start = services.AddComponent<GameInitialManager>();
        start.settingJson = PlatformFiles.ReadBuildGame("BuildSetting.json");
        // the start-up shows or hides the console from enable_gm_tool
        start.gmCommand = TumbletonGame.AttachConsole(enabled: false);
        foreach (var (frame, line) in options.ConsoleAt)
        {
            Console.DeveloperConsole.Current!.Schedule(frame, line);
        }

        var backEnd = services.AddComponent<FirebaseManager>();
        backEnd.enableFirebaseAnalytic = true;
        backEnd.enableFirebaseCloudMessage = true;
        backEnd.enableFirebaseRemoteConfig = true;
        backEnd.remoteConfigFetchTimeExpire = 0f;
        services.AddComponent<AnalyticService>();
        services.AddComponent<AdHelper>();
        services.AddComponent<AdsSettingManager>();
        services.AddComponent<AppsFlyerService>();
        services.AddComponent<UserPropertiesTracker>();
        var music = services.AddComponent<SongMusicQueue>();
        if (options.Banner is { } where)
        {
            services.AddComponent<StartBanner>().position = where == "top" ? AdsBannerPosition.TOP : AdsBannerPosition.BOTTOM;
        }

        SongDrop.Create();
        GameSettings.ApplyWindow();
        // the first launch's gift needs the coin manager; the list's previews need the sound manager
        Managers.Ensure();
        var loading = new SceneObject("Loadding").AddComponent<Loadding>();
        loading.Music = music;
        loading.TesterSong = song;
        loading.TesterMap = map;
        return loading;
    }
}
