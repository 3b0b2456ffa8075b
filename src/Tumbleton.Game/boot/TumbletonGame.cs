using Corvane.Content;
using Tumbleton.Assets;
using Tumbleton.Autoplay;
using Tumbleton.Console;
using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Gameplay;
using Tumbleton.Platform;

namespace Tumbleton.Boot;

/// <summary>
/// The game's entry, what a host runs: before anything opens, the import and the checks of the options; then, in the
/// host's fresh loop, the process reset, the map scenes and the start scene with the services and the loading screen.
/// Headless, the game's own run follows (<see cref="HeadlessRun"/>). What the launch keeps while it runs is the
/// process's <see cref="GameSession"/>.
/// </summary>
public sealed partial class TumbletonGame : IEntry
{
    private readonly GameOptions options;
    private readonly TextWriter output;
    private readonly DataSong? catalogue;
    private readonly Task preload;
    private RunRecord? replay;
    private GameLoop? loop;

    /// <summary>
    /// The game with the launch's <paramref name="options"/>. <paramref name="output"/> takes the result lines and the
    /// import's answer; <paramref name="catalogue"/> replaces the shipped song catalogue (tests); <paramref name="preload"/>
    /// is the process's <see cref="Preload"/>, waited for before the checks.
    /// </summary>
    public TumbletonGame(GameOptions options, TextWriter? output = null, DataSong? catalogue = null, Task? preload = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        this.options = options;
        this.output = output ?? TextWriter.Null;
        this.catalogue = catalogue;
        this.preload = preload ?? Task.CompletedTask;
    }

    /// <summary>True while the start scene (the loading screen) is the active one.</summary>
    bool IEntry.Loading => loop?.Scenes.ActiveScene is { BuildIndex: StartScene.BuildIndex, Name: StartScene.Name };

    /// <summary>
    /// Imports <c>--import</c>'s file, then checks what can be known to be wrong before anything opens; the exit code of
    /// the first failure (said in one error line), or null to go on.
    /// </summary>
    public int? Prepare()
    {
        // the import and the checks read the catalogue after its preload, whatever became of it; an import comes before
        // the launch's catalogue is put together
        preload.ContinueWith(_ => { }, TaskScheduler.Default).Wait();
        if (ImportCommand.Run(options, output) is int failed)
        {
            return failed;
        }

        if (Check() is var (message, exitCode))
        {
            Log.Error(message);
            return exitCode;
        }

        return null;
    }

    /// <summary>Opening the window takes about as long as compiling the first frame's code: that compile starts now.</summary>
    public void WindowOpening() => WarmUpFirstFrame();

    /// <summary>Puts the process's state back as a fresh process has it, registers the scenes and opens the start scene.</summary>
    public void Start(GameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        GameProcess.Reset();
        if (catalogue is not null)
        {
            DataSong.Shared = catalogue;
        }

        this.loop = loop;
        Register(loop);
        Open(loop);
    }

    /// <summary>The game's headless run: the song made ready with time standing still, the bot's runs, their result lines.</summary>
    public int RunHeadless(HeadlessHost host, int? frames) => HeadlessRun.Play(host, frames ?? HeadlessRun.DefaultFrameBudget, output);

    /// <summary>
    /// What can be known to be wrong before anything opens: the song catalogue must read and hold the song asked
    /// for, and a replay must read and be of one of its songs. Null when all is well, else one line for the player and
    /// the exit code it deserves (2: a bad option).
    /// </summary>
    private (string Message, int ExitCode)? Check()
    {
        DataSong songs;
        try
        {
            songs = catalogue ?? DataSong.Shared;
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

            if (replay.Song >= songs.songs.Length)
            {
                return ("the replay " + file + " is of song " + replay.Song + ", which this catalogue does not hold", 1);
            }
        }

        if (options.Song is int song && song >= songs.songs.Length)
        {
            return ("--song takes 0 to " + (songs.songs.Length - 1) + ", not " + song, 2);
        }

        return null;
    }

    /// <summary>Registers City (build index 2) and Galaxy (3) with the loop's scene manager.</summary>
    internal void Register(GameLoop loop)
    {
        WarmUp();
        ContentLog.Install();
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
    /// A tester's <c>--song N</c> (and <c>--map</c>) is opened in its map after the loading screen; without it the
    /// first launch opens a map with the first song and later launches the song list. With <c>--autoplay</c> a bot plays.
    /// </summary>
    private void Open(GameLoop loop)
    {
        var session = GameSession.Current;
        var launch = options;
        if (launch.Replay is { } file)
        {
            session.Replay = replay ??= ReplayFiles.Load(file);
            launch = PlayBack(launch, session.Replay);
        }

        session.Options = launch;
        var songs = DataSong.Shared.songs;
        if (launch.Song is int song && (song < 0 || song >= songs.Length))
        {
            throw new ArgumentException("--song takes 0 to " + (songs.Length - 1) + ", not " + song);
        }

        int? map = launch.Map switch
        {
            "city" => MapBuildIndex.City,
            "galaxy" => MapBuildIndex.Galaxy,
            _ => null,
        };

        if (launch.Autoplay)
        {
            session.AutoplayInput = new AutoplayInput(Input.Source);
            Input.Source = session.AutoplayInput;
        }

        if (launch.Ads is { } ads)
        {
            AdNetworkSdk.Mode = AdNetworkSettings.ParseMode(ads) ?? throw new ArgumentException("--ads takes " + string.Join(", ", AdNetworkSettings.ModeNames) + ", not " + ads);
        }

        AdNetworkSdk.AutoClose = launch.Headless;
        RemoteConfigSdk.Mode = launch.RemoteConfig switch
        {
            "fail" => RemoteConfigMode.Fail,
            "throttled" => RemoteConfigMode.Throttled,
            _ => RemoteConfigMode.Ok,
        };

        loop.Scenes.Register(StartScene.BuildIndex, StartScene.Name, _ => GameSession.Current.Loading = StartScene.Build(launch.Song, map, launch));
        loop.Scenes.Register(ListSongController.BuildIndex, ListSongController.SceneName, _ =>
        {
            ListSongScene.Build();
            if (GameSession.Current.AutoplayInput is { } input)
            {
                new SceneObject("ListSongBot").AddComponent<ListSongBot>().input = input;
            }
        });
        loop.Scenes.LoadNow(StartScene.BuildIndex);
        _ = session.Loading ?? throw new InvalidOperationException("the start scene made no loading screen");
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

    // the map's screens, and with --autoplay the bot that presses their buttons and the recorder of its runs
    private static void AddRunDriver(GameMap map)
    {
        InGameScreens.Build(map, WatchAgain);
        var session = GameSession.Current;
        if (session.AutoplayInput is { } input)
        {
            var launch = session.Options;
            var driver = new SceneObject("RunDriver");
            var bot = driver.AddComponent<AutoplayBot>();
            bot.input = input;
            bot.continueWithVideo = launch.BotContinue;
            bot.sameSong = launch.Song is not null;
            int seed = launch.Seed ?? 0;
            bot.runStartFrame = session.Replay?.StartFrame ?? 0;
            bot.policy = session.Replay is { } replay ? new ReplayTaps(replay) : launch.Bot switch
            {
                BotKind.Beat => new BeatTaps((float)(launch.BotOffsetMs / 1000.0), launch.BotJitterMs / 1000.0, seed),
                BotKind.Random => new RandomTaps(seed),
                _ => null,
            };
            var recorder = driver.AddComponent<RunRecorder>();
            recorder.runsWanted = session.RunsWanted;
            bot.recorder = recorder;
        }
    }
}
