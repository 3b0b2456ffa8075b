using Tumbleton.Engine;
using Tumbleton.Frontend;

namespace Tumbleton.Gameplay;

/// <summary>
/// Keeps the record of every run in a map scene: where the random numbers stood and on which frame it started, each
/// tap by the music's time (the frame's, for replays, and the moment it happened, for the timing picture), the
/// deaths, the spawning beats and the outcome. A finished run's record is the process's <see cref="RunHistory.Last"/>
/// and is saved with the replays, unless the run was itself a replay.
/// </summary>
public sealed class RunLog : Behaviour
{
    private int framesInScene;
    private RunRecord? record;

    /// <summary>Raised when a run's record is complete (after it is saved); the process's <see cref="RunHistory"/> holds the handlers.</summary>
    public static event Action<RunRecord>? Finished
    {
        add => RunHistory.Current.Finished += value;
        remove => RunHistory.Current.Finished -= value;
    }

    /// <summary>The run being played is a replay: it is not saved again.</summary>
    public static bool Replaying
    {
        get => RunHistory.Current.Replaying;
        set => RunHistory.Current.Replaying = value;
    }

    /// <summary>The record of the run going on, or null between runs.</summary>
    public RunRecord? Current => record;

    /// <summary>The next map opens, and its first run starts, from these random numbers (a replay's), whatever came before.</summary>
    public static void StartNextRunFrom(uint[] mapOpening, uint[] runStart) => RunHistory.Current.StartNextRunFrom(mapOpening, runStart);

    // a map scene is about to be built: what it draws (its first level among them) comes from here
    internal static void MapOpening() => RunHistory.Current.MapOpening();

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
        framesInScene++;
        if (record is null || GameManager.Instance is not { GameState: GameState.Playing } || !Input.GetButtonDown("Fire1"))
        {
            return;
        }

        // the moment of the first press this frame, on the song's clock; the frame's own time without one
        var clock = GameManager.Clock;
        float frame = clock.SoundTime;
        var taps = Input.Taps;
        double exact = taps.Count > 0 ? clock.SongTimeAt(taps[0].Time) : clock.Time;
        record.Lives[^1].Add(frame);
        record.Taps.Add(exact);
    }

    private void OnDied()
    {
        if (record is not null)
        {
            record.Deaths.Add(GameManager.MusicTime);
        }
    }

    private void OnState(GameState now, GameState before)
    {
        var gm = GameManager.Instance;
        if (gm is null)
        {
            return;
        }

        var history = RunHistory.Current;
        if (now == GameState.Playing && record is null)
        {
            record = new RunRecord
            {
                Song = gm.idSong,
                Map = SceneManagerName(),
                Character = CharacterIndex(),
                RandState = history.StartState,
                MapState = history.MapState,
                StartFrame = framesInScene,
                FrameTime = Time.UnscaledDeltaTime,
                AudioOffsetMs = GameManager.Clock.OffsetMs,
                Beats = [.. gm.Schedule.ClosingBeats(gm.index, gm.indexOld).Select(b => gm.timesBit[b])],
            };
            record.Lives.Add([]);
            history.MapState = []; // a later run in this scene starts from a map its first run has played in
        }
        else if (now == GameState.Playing && record is not null && before == GameState.PreGameOver)
        {
            record.Lives.Add([]); // a continue: the music starts again from its resume point
        }
        else if (record is not null && now == GameState.GameVictory)
        {
            record.Outcome = "victory";
        }
        else if (record is not null && now == GameState.GameOver)
        {
            record.Outcome ??= "gameover";
            var done = record;
            record = null;
            history.Finish(done);
        }
    }

    private static string SceneManagerName() =>
        GameLoop.Current.Scenes.ActiveScene.BuildIndex == MapBuildIndex.Galaxy ? "galaxy" : "city";

    private static int CharacterIndex() => EngineObject.IsAlive(CharacterManager.Instance) ? CharacterManager.Instance!.CurrentCharacterIndex : 0;
}
