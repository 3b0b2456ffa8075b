using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Gameplay;
using Tumbleton.State;

namespace Tumbleton.Autoplay;

/// <summary>
/// Watches the runs of a map scene: counts each run's frames and deaths, and notes its result when it is won or over.
/// A victory's result is taken at the victory and published at the game over that ends its ending. Once the process
/// has as many results as its builder said it wants, the loop is asked to quit.
/// </summary>
public sealed class RunRecorder : Behaviour
{
    /// <summary>Runs the process wants before it quits; 0 never quits.</summary>
    public int runsWanted;

    private int startCoins;
    private bool live;
    private RunResult? victory;

    /// <summary>Every result of the process, in order.</summary>
    public static IReadOnlyList<RunResult> Results => ProcessState.Current.Get<RunResults>().All;

    /// <summary>The last result of the process, or null before the first.</summary>
    public static RunResult? Last => Results is { Count: > 0 } all ? all[^1] : null;

    /// <summary>True while the process wants another run.</summary>
    public bool WantsMore => runsWanted <= 0 || Results.Count < runsWanted;

    /// <summary>The last run of this scene that has a result, or null.</summary>
    public RunResult? Result { get; private set; }

    /// <summary>Frames of the current run while it is live.</summary>
    public int Frames { get; private set; }

    /// <summary>Deaths of the current run.</summary>
    public int Deaths { get; private set; }


    protected override void OnEnable()
    {
        GameManager.GameStateChanged += OnState;
        PlayerController.PlayerDied += OnDied;
    }

    protected override void OnDisable()
    {
        GameManager.GameStateChanged -= OnState;
        PlayerController.PlayerDied -= OnDied;
    }

    protected override void Update()
    {
        if (live)
        {
            Frames++;
        }
    }

    private void OnDied() => Deaths++;

    private void OnState(GameState now, GameState before)
    {
        if (victory is not null)
        {
            if (now == GameState.GameOver)
            {
                Publish(victory);
            }

            return;
        }

        if (now == GameState.Playing && !live)
        {
            live = true;
            Frames = 0;
            Deaths = 0;
            startCoins = CoinManager.Instance?.Coins ?? 0;
        }
        else if (live && (now == GameState.GameVictory || now == GameState.GameOver))
        {
            live = false; // a victory's ending frames are not the run's
            var gm = GameManager.Instance;
            var result = new RunResult(
                gm?.idSong ?? 0,
                now == GameState.GameVictory ? "victory" : "gameover",
                ScoreManager.Instance?.Score ?? 0,
                (CoinManager.Instance?.Coins ?? 0) - startCoins,
                Deaths,
                Frames,
                gm?._gameMap == GameMap.Galaxy ? "galaxy" : "city",
                CharacterName(gm));
            if (now == GameState.GameVictory)
            {
                victory = result;
            }
            else
            {
                Publish(result);
            }
        }
    }

    /// <summary>A long series reports its footprint every this many runs.</summary>
    public const int SoakReportEvery = 50;

    // what stays behind after the runs: objects, the managed heap after a full collection, the process's resident memory
    private static void SoakReport(int runs)
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        long heap = GC.GetTotalMemory(forceFullCollection: false);
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        Log.Info(string.Create(
            System.Globalization.CultureInfo.InvariantCulture,
            $"soak: {runs} runs, {GameLoop.Current.Scenes.ObjectCount} scene objects, managed heap {heap / 1048576.0:F1} MB after a full collection, resident {self.WorkingSet64 / 1048576.0:F1} MB"));
    }

    // the character that played: the run's template
    private static string CharacterName(GameManager? gm) =>
        gm?.playerPrefab?.GetComponent<Character>() is { } character ? character.characterName.ToLowerInvariant() : "";

    private void Publish(RunResult result)
    {
        victory = null;
        Result = result;
        var results = ProcessState.Current.Get<RunResults>().All;
        results.Add(result);
        if (results.Count % SoakReportEvery == 0 && runsWanted >= SoakReportEvery)
        {
            SoakReport(results.Count);
        }

        if (!WantsMore)
        {
            GameLoop.Current.RequestQuit();
        }
    }
}
