using System.Globalization;
using Corvane.Services;
using Tumbleton.Autoplay;
using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Gameplay;

namespace Tumbleton.Boot;

/// <summary>
/// The one way the game runs without a window: start it, wait for the song with time standing still (so however
/// long the background work takes, the run plays the same), play until the run has a result, and report it. The
/// executable, the benchmarks and the tests all go through it.
/// </summary>
public sealed class HeadlessRun
{
    /// <summary>Frames a run gets when none are given (the host's): at 60 a second, longer than the longest song the synthesiser renders (an imported one may last 20 minutes).</summary>
    public const int DefaultFrameBudget = HeadlessHost.DefaultFrameBudget;

    /// <summary>Frames the loading scene and the song list get to open a map (a minute at 60 per second).</summary>
    public const int ListFrameBudget = 60 * 60;

    private readonly GameSession session;

    private HeadlessRun(HeadlessHost host, GameSession session)
    {
        Host = host;
        this.session = session;
        Loading = session.Loading ?? throw new InvalidOperationException("the game has not started on this host");
    }

    public HeadlessHost Host { get; }

    /// <summary>The loading scene's screen.</summary>
    public Loadding Loading { get; }

    /// <summary>The setup of the song the loading scene opens in a map (after the first frame; null when it opens the list).</summary>
    public SongSetup? Setup => Loading.Setup;

    /// <summary>Why the song cannot be played, when that is known.</summary>
    public string? Failure => Setup?.Failure;

    /// <summary>The bot's last result once a run has ended, else null.</summary>
    public RunResult? Result => RunRecorder.Last;

    /// <summary>
    /// Starts the game's entry with <paramref name="options"/> (headless) on <paramref name="host"/>'s fresh loop, which
    /// resets the game's process state; <paramref name="catalogue"/> replaces the shipped song catalogue (tests). The
    /// caller steps the run.
    /// </summary>
    public static HeadlessRun Start(HeadlessHost host, GameOptions options, DataSong? catalogue = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        host.Start(new TumbletonGame(options with { Headless = true }, catalogue: catalogue));
        return new HeadlessRun(host, GameSession.Current);
    }

    /// <summary>
    /// Steps with game and real time standing still until the song is ready or known not to be, and the analytics
    /// back end has answered its readiness check and first fetch (so nothing of the run is dropped, and the run
    /// plays the same however long they take); between the steps it blocks on that background work. Then the
    /// loading scene's 3 s pass at the host's frame time and the map is asked for. True when it was.
    /// </summary>
    public bool WaitForSong()
    {
        StandingStill(() => Setup is { Ready: false, Failure: null }, () => Setup?.WaitForBackground(), stepFirst: true);
        StandingStill(() => Setup is { Ready: true } && FirebaseManager.HasPendingWork, () => FirebaseManager.WaitForPendingWork(TimeSpan.FromMilliseconds(100)));
        while (Setup is { Ready: true, Done: false } && !Host.Loop.QuitRequested)
        {
            Host.Step();
        }

        if (Loading.OpensList)
        {
            return WaitForListToOpenMap();
        }

        return Setup is { Done: true };
    }

    // frames with game and real time standing still while the background works: between them, block on it
    private void StandingStill(Func<bool> waiting, Action block, bool stepFirst = false)
    {
        float frameTime = Host.FrameTime;
        Host.FrameTime = 0f;
        try
        {
            if (stepFirst && !Host.Loop.QuitRequested)
            {
                Host.Step();
                block();
            }

            while (waiting() && !Host.Loop.QuitRequested)
            {
                Host.Step();
                block();
            }
        }
        finally
        {
            Host.FrameTime = frameTime;
        }
    }

    // the list route: the songs' music and the back end's first answers come with time standing still (so the list,
    // its previews and what follows play the same however long that takes), then the list and its bot run at the
    // host's frame time until a map opens (without a bot, at once)
    private bool WaitForListToOpenMap()
    {
        StandingStill(() => Loading.Music is { AllReady: false } || FirebaseManager.HasPendingWork, () =>
        {
            Loading.Music?.WaitForBackground();
            FirebaseManager.WaitForPendingWork(TimeSpan.FromMilliseconds(10));
        });
        if (session.AutoplayInput is null)
        {
            return true; // nobody to press a button: the frames that follow show the list
        }

        for (int frame = 0; frame < ListFrameBudget && !Host.Loop.QuitRequested; frame++)
        {
            if (Host.Loop.Scenes.ActiveScene.BuildIndex is MapBuildIndex.City or MapBuildIndex.Galaxy)
            {
                return true;
            }

            HoldStillForSong();
            Host.Step();
        }

        return false;
    }

    /// <summary>True once the bot has played every run the process wants.</summary>
    public bool RunsDone => session.RunsWanted > 0 && RunRecorder.Results.Count >= session.RunsWanted;

    // a song being made ready (the list's, the map's after the new-song offer) waits on its work with time standing
    // still, so what follows comes after the same frames however long that work takes
    private void HoldStillForSong()
    {
        if (GameManager.Instance is { GameState: GameState.Playing })
        {
            return; // no song is made ready during a run
        }

        if (EngineObject.FindObjectOfType<SongSetup>() is { WaitsOnBackground: true } setup)
        {
            HoldStill(setup);
        }
    }

    // apart, so the closure over the setup is made only when there is one to wait on, not in every frame
    private void HoldStill(SongSetup setup) => StandingStill(() => setup.WaitsOnBackground, setup.WaitForBackground);

    /// <summary>One frame of play; false (and no frame) once the bot's runs are done or the game has quit.</summary>
    public bool Step()
    {
        if (RunsDone || Host.Loop.QuitRequested)
        {
            return false;
        }

        HoldStillForSong();
        Host.Step();
        return true;
    }

    /// <summary>
    /// Runs the game's entry with <paramref name="options"/> headless on <paramref name="host"/>, as the executable does:
    /// its checks, its start and <see cref="Play"/>. Returns the process's exit code.
    /// </summary>
    public static int Run(HeadlessHost host, GameOptions options, int frames, TextWriter output, DataSong? catalogue = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        return host.Run(new TumbletonGame(options with { Headless = true }, output, catalogue), frames);
    }

    /// <summary>
    /// The whole policy, once the game has started on <paramref name="host"/>: wait for the song, play for at most
    /// <paramref name="frames"/> frames a run, and with a bot write one result line a run to <paramref name="output"/>.
    /// Returns the process's exit code: 0 when all went well, 1 when the song could not be made ready, a bot's runs did
    /// not finish, or a component failed.
    /// </summary>
    internal static int Play(HeadlessHost host, int frames, TextWriter output)
    {
        var run = new HeadlessRun(host, GameSession.Current);
        var options = run.session.Options;
        if (!run.WaitForSong())
        {
            Log.Error("the run cannot start: " + (run.Failure ?? (run.Loading.OpensList ? "the song list opened no map" : "the game quit while the song was being made ready")));
            return 1;
        }

        int played = 0;
        long budget = (long)frames * Math.Max(1, options.Runs ?? 1);
        while (played < budget && run.Step())
        {
            played++;
        }

        host.Quit();
        // the process's managed allocation and collections, for comparing builds (the ahead-of-time one has no pool)
        Log.Info(string.Create(
            CultureInfo.InvariantCulture,
            $"headless run ended after {played} frames; managed allocation {GC.GetTotalAllocatedBytes() / 1024} KB, collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}"));
        if (options.Autoplay || options.Replay is not null)
        {
            foreach (var result in RunRecorder.Results)
            {
                output.WriteLine(result.ToJson());
            }

            if (!run.RunsDone)
            {
                Log.Error("the bot's runs did not finish within " + played + " frames (" + RunRecorder.Results.Count + " of " + run.session.RunsWanted + ")");
                return 1;
            }
        }

        return host.Loop.ErrorCount == 0 ? 0 : 1;
    }
}
