using Corvane.Services;
using Corvane.Content;
using Tumbleton.Assets;
using Tumbleton.Autoplay;
using Tumbleton.Console;
using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Gameplay;
using Tumbleton.Platform;

namespace Tumbleton.Boot;

/// <summary>The game's entry: registers the map scenes and opens the selected song's map.</summary>
public static class TumbletonGame
{
    private static GameOptions session = new();
    private static RunRecord? replay;
    private static int? startSong;
    private static int? startMap;
    private static Task? servicesWarmUp;
    private static Task? engineWarmUp;

    /// <summary>The bot's input source while <c>--autoplay</c> is on.</summary>
    public static AutoplayInput? AutoplayInput { get; private set; }

    /// <summary>
    /// What can be known to be wrong before anything opens: the song catalogue must read and hold the song asked
    /// for. Null when all is well, else one line for the player and the exit code it deserves (2: a bad option).
    /// </summary>
    public static (string Message, int ExitCode)? CheckOptions(GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        DataSong catalogue;
        try
        {
            catalogue = DataSong.Shared;
        }
        catch (InvalidDataException e)
        {
            return (e.Message, 1);
        }

        if (options.Replay is { } file)
        {
            try
            {
                replay = ReplayFiles.Load(file);
            }
            catch (InvalidDataException e)
            {
                return (e.Message, 1);
            }

            if (replay.Song >= catalogue.songs.Length)
            {
                return ("the replay " + file + " is of song " + replay.Song + ", which this catalogue does not hold", 1);
            }
        }

        if (options.Song is int song && song >= catalogue.songs.Length)
        {
            return ("--song takes 0 to " + (catalogue.songs.Length - 1) + ", not " + song, 2);
        }

        return null;
    }

    /// <summary>
    /// Starts (once per process) compiling on workers the first physics step, the ad services' start (a tenth of a
    /// second into the loading scene) and the preferences' first save (two seconds in), so none is compiled in a
    /// loading frame. A host calls it as early as it can: a frame that calls code a worker is still compiling waits
    /// for that compile.
    /// </summary>
    public static void WarmUp()
    {
        PhysicsWarmUp.Start();
        servicesWarmUp ??= Precompile.InBackground(
            typeof(AdHelper), typeof(AdsProvider), typeof(AdsIronSource), typeof(AdNetworkSdk), typeof(AppsFlyerService),
            typeof(UserPropertiesTracker), typeof(AttributionSdk), typeof(RemoteConfigSdk), typeof(FirebaseManager), typeof(Corvane.Utils.DoOnMainThread),
            typeof(PrefsStore), typeof(AtomicFile));
    }

    /// <summary>
    /// Starts (once per process) compiling on a worker the loop, scene, UI and drawing code of the first frame, which
    /// builds the loading screen: a window's host calls it before opening the window, which takes about as long.
    /// Without a window nothing waits for the first frame, and the whole types cost more to compile than their calls.
    /// </summary>
    public static void WarmUpFirstFrame()
    {
        engineWarmUp ??= Precompile.InBackground(
            typeof(GameLoop), typeof(RoutineScheduler), typeof(SceneManager), typeof(SceneObject), typeof(EngineObject), typeof(Behaviour),
            typeof(Transform), typeof(RectTransform), typeof(Input), typeof(InputState), typeof(UISystem), typeof(RenderSystem), typeof(Canvas),
            typeof(Graphic), typeof(Image), typeof(Text), typeof(Button), typeof(Camera), typeof(Texture2D), typeof(Sprite), typeof(Material),
            typeof(Color), typeof(Rect), typeof(UIQuad), typeof(Screen), typeof(AudioSource), typeof(AudioClip));
    }

    /// <summary>Registers City (build index 2) and Galaxy (3) with the loop's scene manager.</summary>
    public static void Register(GameLoop loop, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(loop);
        WarmUp();
        ContentLog.Install();
        session = options ?? new GameOptions();
        loop.Scenes.Register(MapBuildIndex.City, "City", scene =>
        {
            RunLog.MapOpening();
            MapScene.BuildCity(scene);
            AddRunDriver(GameMap.City);
        });
        loop.Scenes.Register(MapBuildIndex.Galaxy, "Galaxy", scene =>
        {
            RunLog.MapOpening();
            MapScene.BuildGalaxy(scene);
            AddRunDriver(GameMap.Galaxy);
        });
    }

    /// <summary>
    /// Sets up the stand-in SDKs for the launch and opens the start scene with the services and the loading screen.
    /// A tester's <c>--song N</c> (and <c>--map</c>) is stored and opened in its map after the loading screen;
    /// without it the first launch opens a map with the first song and later launches the song list. With
    /// <c>--autoplay</c> a bot plays.
    /// </summary>
    public static Loadding Start(GameLoop loop, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(loop);
        session = options ?? new GameOptions();
        if (session.Replay is { } file)
        {
            session = PlayBack(session, replay ??= ReplayFiles.Load(file));
        }

        var songs = DataSong.Shared.songs;
        if (session.Song is int song && (song < 0 || song >= songs.Length))
        {
            throw new ArgumentException("--song takes 0 to " + (songs.Length - 1) + ", not " + song);
        }

        int? map = session.Map switch
        {
            "city" => MapBuildIndex.City,
            "galaxy" => MapBuildIndex.Galaxy,
            _ => null,
        };

        AutoplayInput = null;
        if (session.Autoplay)
        {
            AutoplayInput = new AutoplayInput(Input.Source);
            Input.Source = AutoplayInput;
            // without a window the process ends after its runs; in one it ends only when told how many to play
            RunRecorder.RunsWanted = session.Runs ?? (session.Headless ? 1 : 0);
        }

        if (session.Ads is { } ads)
        {
            AdNetworkSdk.Mode = AdNetworkSettings.ParseMode(ads) ?? throw new ArgumentException("--ads takes " + string.Join(", ", AdNetworkSettings.ModeNames) + ", not " + ads);
        }

        AdNetworkSdk.AutoClose = session.Headless;
        RemoteConfigSdk.Mode = session.RemoteConfig switch
        {
            "fail" => RemoteConfigMode.Fail,
            "throttled" => RemoteConfigMode.Throttled,
            _ => RemoteConfigMode.Ok,
        };

        startSong = session.Song;
        startMap = map;
        loop.Scenes.Register(StartScene.BuildIndex, StartScene.Name, _ => StartScene.Build(startSong, startMap, session));
        loop.Scenes.Register(ListSongController.BuildIndex, ListSongController.SceneName, _ =>
        {
            ListSongScene.Build();
            if (AutoplayInput is { } input)
            {
                new SceneObject("ListSongBot").AddComponent<ListSongBot>().input = input;
            }
        });
        loop.Scenes.LoadNow(StartScene.BuildIndex);
        return StartScene.Loading ?? throw new InvalidOperationException("the start scene made no loading screen");
    }

    /// <summary>The developer console on a "GMCommand" root kept across scene loads; the start-up's ShowGM shows or hides the root.</summary>
    internal static SceneObject AttachConsole(bool enabled)
    {
        var root = new SceneObject("GMCommand");
        EngineObject.DontDestroyOnLoad(root);
        DeveloperConsole.Attach(root);
        root.SetActive(enabled);
        return root;
    }

    /// <summary>
    /// Plays <paramref name="record"/> back in this window: its map opens with the bot tapping where the run tapped and
    /// the player's clicks set aside; when its run is over the player has the game over screen back. Returns false
    /// while a bot plays already.
    /// </summary>
    public static bool WatchAgain(RunRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (AutoplayInput is not null)
        {
            return false;
        }

        // the song was played a moment ago, so it is ready at once: the replay begins when it is
        SongSetup.Prepare(record.Song, () => BeginReplay(record), UIManager.Instance?.panelLoaddingReward, backLabel: "Back", back: static () => { });
        return true;
    }

    private static void BeginReplay(RunRecord record)
    {
        int character = Prefs.GetInt(CharacterManager.CURRENT_CHARACTER_KEY, 0);
        int offset = GameSettings.AudioOffsetMs;
        PlayBack(session, record);
        replay = record;
        AutoplayInput = new AutoplayInput(Input.Source) { DevicePresses = false };
        Input.Source = AutoplayInput;
        PlayerPrefsController.setMusicPlay(record.Song);
        void Watched(RunRecord _)
        {
            RunLog.Finished -= Watched;
            Input.Source = AutoplayInput?.Inner;
            AutoplayInput = null;
            replay = null;
            RunLog.Replaying = false;
            GameSettings.OffsetForRun = null;
            Prefs.SetInt(CharacterManager.CURRENT_CHARACTER_KEY, character);
            Log.Info("replay watched; the audio offset is " + offset + " ms again");
        }

        RunLog.Finished += Watched;
        GameLoop.Current.Scenes.LoadScene(record.Map == "galaxy" ? MapBuildIndex.Galaxy : MapBuildIndex.City);
    }

    // a replay plays its own song, map and character with the bot tapping where the run tapped, its random numbers
    // taken back at the run's start, its audio offset for the run, and it is not recorded again
    private static GameOptions PlayBack(GameOptions options, RunRecord record)
    {
        RunLog.Replaying = true;
        RunLog.StartNextRunFrom(record.MapState, record.RandState);
        GameSettings.OffsetForRun = record.AudioOffsetMs;
        Prefs.SetInt(CharacterManager.CURRENT_CHARACTER_KEY, record.Character);
        return options with { Song = record.Song, Map = record.Map, Autoplay = true, Runs = 1 };
    }

    /// <summary>Forgets the options of the last start (the process reset).</summary>
    internal static void Forget()
    {
        session = new GameOptions();
        replay = null;
        AutoplayInput = null;
        startSong = null;
        startMap = null;
    }

    // the map's screens, and with --autoplay the bot that presses their buttons and the recorder of its runs
    private static void AddRunDriver(GameMap map)
    {
        InGameScreens.Build(map, WatchAgain);
        if (AutoplayInput is { } input)
        {
            var driver = new SceneObject("RunDriver");
            var bot = driver.AddComponent<AutoplayBot>();
            bot.input = input;
            bot.continueWithVideo = session.BotContinue;
            bot.sameSong = session.Song is not null;
            int seed = session.Seed ?? 0;
            bot.runStartFrame = replay?.StartFrame ?? 0;
            bot.policy = replay is not null ? new ReplayTaps(replay) : session.Bot switch
            {
                BotKind.Beat => new BeatTaps((float)(session.BotOffsetMs / 1000.0), session.BotJitterMs / 1000.0, seed),
                BotKind.Random => new RandomTaps(seed),
                _ => null,
            };
            driver.AddComponent<RunRecorder>();
        }
    }
}
