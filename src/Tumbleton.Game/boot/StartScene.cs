using Corvane.Services;
using Tumbleton.Engine;
using Tumbleton.Platform;

namespace Tumbleton.Boot;

/// <summary>
/// The first scene (build index 0) that every launch passes through: the services and their start-up, the
/// developer console's root, a tester's banner, and the song setup that opens the map once the song is ready.
/// </summary>
public static class StartScene
{
    public const int BuildIndex = 0;
    public const string Name = "Loading";

    /// <summary>The song setup made by the last build of the scene.</summary>
    public static SongSetup? Setup { get; private set; }

    /// <summary>Builds the scene for <paramref name="song"/> on map <paramref name="map"/>.</summary>
    public static void Build(int song, int map, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var services = new SceneObject("Services");
        EngineObject.DontDestroyOnLoad(services);
        var start = services.AddComponent<GameInitialManager>();
        start.settingJson = PlatformFiles.ReadBuildGame("BuildSetting.json");
        // the start-up shows or hides the console from enable_gm_tool
        start.gmCommand = TumbletonGame.AttachConsole(enabled: false);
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
        if (options.Banner is { } where)
        {
            services.AddComponent<StartBanner>().position = where == "top" ? AdsBannerPosition.TOP : AdsBannerPosition.BOTTOM;
        }

        Setup = new SceneObject("SongSetup").AddComponent<SongSetup>();
        Setup.songIndex = song;
        Setup.mapBuildIndex = map;
    }

    /// <summary>Forgets the last setup (the process reset).</summary>
    internal static void Forget() => Setup = null;
}
