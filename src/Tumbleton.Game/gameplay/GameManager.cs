using Corvane.Utils;
using Tumbleton.Engine;
using Tumbleton.Frontend;

namespace Tumbleton.Gameplay;

/// <summary>
/// The run controller of a map scene: owns the run's state, turns the selected song's beats into levels,
/// handles death, continue, victory and the end of the run, and spawns the character when a run goes live.
/// </summary>
public sealed partial class GameManager : Behaviour
{
    /// <summary>Raised once per spawned character with the transform that carries its player controller.</summary>
    public static event Action<Transform>? PlayerHasBeenSpawned;

    /// <summary>Raised by the <see cref="GameState"/> setter with the new state, then the previous one.</summary>
    public static event Action<GameState, GameState>? GameStateChanged;

    /// <summary>Frame rate requested from the engine at start-up.</summary>
    public int targetFrameRate = 30;
    public GameState _gameState = GameState.Prepare;

    /// <summary>The map of this scene.</summary>
    public GameMap _gameMap = GameMap.City;

    /// <summary>Points for passing one level.</summary>
    public int scorePerLevel = 1;

    /// <summary>Base rising speed of the water, units per second.</summary>
    public float waterSpeed = 1f;
    public float jumpForce = 4f;
    public float fallup = 2.5f;
    public float lowjump = 2f;
    public float splashLifeTime = 3f;
    public float minSplashScale = 0.2f;
    public float maxSplashScale = 1.4f;
    public int minNumberOfSplash = 4;
    public int maxNumberOfSplash = 6;
    public int minCoinPerBlob = 1;
    public int maxCoinPerBlob = 3;

    /// <summary>Vertical shift of each scheduled level from its anchor.</summary>
    public float minLevelOffset = -1f;

    /// <summary>Probability that a coin slot keeps its coin.</summary>
    public float coinFrequency = 0.1f;

    /// <summary>The live character's player controller; reads as absent once the character is destroyed.</summary>
    public PlayerController? playerController;

    /// <summary>Character template used when the catalogue's entry is empty; replaced by every template spawned.</summary>
    public SceneObject? playerPrefab;

    /// <summary>The water object in use; on the City map the chosen variant.</summary>
    public SceneObject? water;
    public Material? splashMaterial;
    public Material? blobMaterial;

    /// <summary>Shared material of the levels; its colour follows the map variant.</summary>
    public Material? levelMaterial;
    public Material? playerDeadMaterial;

    /// <summary>The City map's two background variants.</summary>
    public SceneObject?[] bgrRandom = new SceneObject?[2];

    /// <summary>The City map's two water variants.</summary>
    public SceneObject?[] waterRandom = new SceneObject?[2];

    /// <summary>Wall segments created during the run.</summary>
    public List<SceneObject> InstantiatedWall = new();

    /// <summary>Wall segment template.</summary>
    public SceneObject? wallPrefab;

    /// <summary>The song catalogue.</summary>
    public DataSong? dataSong;

    /// <summary>The beat gap in seconds: the smallest time between two level-spawning beats (the scene must set it).</summary>
    public float f_BeatDistance;
    public Song? song;
    public int rd_bg_map;

    /// <summary>Music position at the last death, in seconds.</summary>
    public float playtime;

    /// <summary>The next beat to examine.</summary>
    public int index;

    /// <summary>The reference beat: the beat of the last level-spawning step.</summary>
    public int indexOld;

    /// <summary>The song's beat times in string order.</summary>
    public float[] timesBit = [];
    public int idSong;

    /// <summary>Cut-off: levels are placed only for beats before it.</summary>
    public int indexEnd;

    /// <summary>The level placed last.</summary>
    public SceneObject? newLevel;

    private static readonly SongClock NoRun = new(static () => Music, 0);
    private static GameManager? instance;
    private SongClock clock = NoRun;

    /// <summary>The live run controller.</summary>
    public static GameManager? Instance => IsAlive(instance) ? instance : null;

    /// <summary>The run's state; setting a different value raises <see cref="GameStateChanged"/>.</summary>
    public GameState GameState
    {
        get => _gameState;
        set
        {
            if (_gameState == value)
            {
                return;
            }

            var previous = _gameState;
            _gameState = value;
            if (value == GameState.Playing && previous == GameState.Prepare)
            {
                RunHistory.Current.RunStarting(); // before anything the start draws from the random numbers
            }

            if (value == GameState.Playing && previous != GameState.PreGameOver)
            {
                clock = ClockForRun();
            }

            GameStateChanged?.Invoke(value, previous);
        }
    }

    protected override void Awake()
    {
        SingletonRules.ReplaceOlder(ref instance, this);
        clock = ClockForRun();
        startBit();
    }

    protected override void OnEnable()
    {
        PlayerController.PlayerDied += PlayerController_PlayerDied;
        GameStateChanged += OnGameStateChanged;
    }

    protected override void OnDisable()
    {
        PlayerController.PlayerDied -= PlayerController_PlayerDied;
        GameStateChanged -= OnGameStateChanged;
    }

    protected override void Start()
    {
        rd_bg_map = Rand.Range(0, 2);
        startBit();
        setRandomMap();
        Time.TargetFrameRate = targetFrameRate;

        // the score manager outlives scenes: the first run of a freshly loaded map starts from 0
        if (ScoreManager.Instance is { } scores)
        {
            scores.Score = 0;
            scores.Reset();
        }
    }

    protected override void OnDestroy()
    {
        SingletonRules.Release(ref instance, this);
    }

    /// <summary>Deactivates the character's player-controller object, when there is one.</summary>
    public void HidePlayer()
    {
        if (IsAlive(playerController))
        {
            playerController!.SceneObject.SetActive(false);
        }
    }

    /// <summary>Activates the character's player-controller object, when there is one.</summary>
    public void ShowPlayer()
    {
        if (IsAlive(playerController))
        {
            playerController!.SceneObject.SetActive(true);
        }
    }

    /// <summary>Forgets the instance and the subscribers of both static events (the process reset).</summary>
    internal static void ClearStatics()
    {
        instance = null;
        PlayerHasBeenSpawned = null;
        GameStateChanged = null;
    }
}
