using System.Collections;
using System.Globalization;
using Corvane.Services;
using Tumbleton.Engine;
using Tumbleton.Gameplay;

namespace Tumbleton.Frontend;

/// <summary>
/// The screens of a map scene: the start screen, the score during a run, the continue offer with its countdown, the
/// game-over panel with stars, like and a new song to unlock, and the victory ending. It follows the run's states,
/// gives the first launch its gift and seeds the songs' stored types.
/// </summary>
public sealed partial class UIManager : Behaviour
{
    /// <summary>Coins given on the first launch.</summary>
    public const int FirstLaunchGift = 100;

    /// <summary>Set to 1 once the first launch's gift is given.</summary>
    public const string FirstLaunchGiftKey = "firstLaunchGift";

    /// <summary>How long the first launch keeps the play button hidden behind the waiting panel.</summary>
    public const float FirstLaunchWait = 2f;

    /// <summary>How long the cover hides the scene as it opens.</summary>
    public const float CoverSeconds = 0.3f;

    /// <summary>How long the victory ending shows before the game-over panel.</summary>
    public const float EndingSeconds = 4f;

    /// <summary>The countdown a continue offer starts with (one step a second, ending the run after the step at 0).</summary>
    public const int ContinueCountdown = 5;

    public SceneObject? mainCanvas;
    public SceneObject? characterSelectionUI;
    public SceneObject? title;
    public Text? score;
    public SceneObject? playBtn;
    public SceneObject? restartBtn;
    public SceneObject? preGameOver;
    public SceneObject? gameOver;
    public SceneObject? panelFateIn;
    public SceneObject? enddingGame;
    public Image? imgLike;
    public SceneObject? groupStar;
    public Text? txtNameSong;
    public Text? youScore;
    public Text? bestScore;
    public Sprite? spStarChose;
    public Sprite? spStarNo;
    public Sprite? spPlay;
    public Sprite? spViewVideo;
    public Sprite? spLike;
    public Sprite? spNoLike;
    public SceneObject? groupNewSong;
    public SceneObject? panelLoaddingReward;
    public SceneObject? ground;

    /// <summary>The map scene's screens; set before the first frame.</summary>
    public static UIManager? instance;

    public Animator? scoreAnimator;

    /// <summary>The song of the current run.</summary>
    public Song? song;

    /// <summary>The song of the new-song offer.</summary>
    public int idsongReward;

    /// <summary>A rewarded video for unlocking the offered song is in progress.</summary>
    public bool viewVideoUnlockSong;

    /// <summary>A rewarded video for continuing the run is in progress.</summary>
    public bool viewVideoContineu;

    private static readonly string[] numbers = BuildNumbers();

    private Text? playLabel;
    private SongSetup? preparing;
    private readonly SongPreview preview = new();

    /// <summary>The live screens, or null when none is (or it has been destroyed).</summary>
    public static UIManager? Instance => IsAlive(instance) ? instance : null;

    /// <summary>Forgets the screens of the last scene (the process reset).</summary>
    internal static void ForgetInstance() => instance = null;

    /// <summary>When the current continue offer opened (game time), or a negative value while none is open.</summary>
    public float OfferOpenedAt { get; private set; } = -1f;

    protected override void OnEnable()
    {
        GameManager.GameStateChanged += OnGameStateChanged;
        ScoreManager.ScoreUpdated += OnScoreUpdated;
    }

    protected override void OnDisable()
    {
        GameManager.GameStateChanged -= OnGameStateChanged;
        ScoreManager.ScoreUpdated -= OnScoreUpdated;
    }

    protected override void Start()
    {
        instance = this;
        if (Utilities.firtApp())
        {
            // the launch only counts as done after the wait, so a player who leaves during it would be given the gift again
            if (Prefs.GetInt(FirstLaunchGiftKey, 0) < 1)
            {
                CoinManager.Instance?.AddCoins(FirstLaunchGift);
                Prefs.SetInt(FirstLaunchGiftKey, 1);
            }

            PlayerPrefsController.SeedFirstLaunch(Catalogue);
            StartCoroutine(FirstLaunch());
        }

        StartCoroutine(Cover());
        scoreAnimator = score?.GetComponent<Animator>();
        playLabel = playBtn is { Transform.ChildCount: > 0 } ? playBtn.Transform.GetChild(0).GetComponent<Text>() : null;
        song = Catalogue.songs[SelectedSong];
        Reset();
        ShowStartUI();
    }

    private static DataSong Catalogue => GameManager.Instance?.dataSong ?? DataSong.Shared;

    // "musicplay" as the run controller reads it; a stored song outside the catalogue plays song 0 there too
    private static int SelectedSong
    {
        get
        {
            int stored = PlayerPrefsController.getMusicPlay();
            return stored >= 0 && stored < Catalogue.songs.Length ? stored : 0;
        }
    }

    private IEnumerator FirstLaunch()
    {
        panelLoaddingReward?.SetActive(true);
        playBtn?.SetActive(false);
        yield return new WaitForSeconds(FirstLaunchWait);
        Utilities.setFirtApp(1);
        playBtn?.SetActive(preparing is null); // else once the song is ready
        panelLoaddingReward?.SetActive(false);
    }

    private IEnumerator Cover()
    {
        panelFateIn?.SetActive(true);
        yield return new WaitForSeconds(CoverSeconds);
        panelFateIn?.SetActive(false);
    }

    protected override void Update()
    {
        if (score is not null && ScoreManager.Instance is { } scores)
        {
            score.Content = Number(scores.Score);
        }

        UpdateOfferTimer();
        preview.Update();
        if (playLabel is not null)
        {
            // the character selection shows its own prompt for the same tap (play, or buy): one is enough
            playLabel.Enabled = characterSelectionUI is not { ActiveInHierarchy: true };
        }

        if (Input.GetKey(Key.Escape))
        {
            GameLoop.Current.RequestQuit();
        }
    }

    private void OnScoreUpdated(int newScore)
    {
        if (scoreAnimator is not null && scoreAnimator.HasState("NewScore"))
        {
            scoreAnimator.Play("NewScore", 0f);
        }

        OnHintScore(newScore);
    }

    private void OnGameStateChanged(GameState newState, GameState oldState)
    {
        preview.Cancel(); // a disc's preview still waiting for its music must not start over what comes next
        switch (newState)
        {
            case GameState.Playing:
                ShowGameUI();
                break;
            case GameState.PreGameOver:
                ShowGamePreGameOver();
                break;
            case GameState.GameOver:
                ShowGameOverUI();
                break;
            case GameState.GameVictory:
                ShowGameVictory();
                break;
        }

        OnHintState(newState);
    }

    /// <summary>Shows the canvas and hides the title, the score and the play button.</summary>
    public void Reset()
    {
        mainCanvas?.SetActive(true);
        title?.SetActive(false);
        score?.SceneObject.SetActive(false);
        playBtn?.SetActive(false);
    }

    /// <summary>The start screen: title and "Tap to Play" (held back during the first launch's wait).</summary>
    public void ShowStartUI()
    {
        title?.SetActive(true);
        if (title is not null && title.Transform.ChildCount > 1)
        {
            SetText(title.Transform.GetChild(1), song?.s_Name ?? ""); // the song the next run plays
        }

        ShowPlayWhenReady(continuing: false);
        ShowGround(0);
        SetPlayLabel("Tap to Play");
        restartBtn?.SetActive(false);
        gameOver?.SetActive(false);
    }

    /// <summary>After a watched continue video: "Tap to Continue", and the next tap resumes the run.</summary>
    public void ShowStartContinue()
    {
        title?.SetActive(false);
        ShowPlayWhenReady(continuing: true);
        ShowGround(1);
        SetPlayLabel("Tap to Continue");
        if (playBtn?.GetComponent<TabPlayGame>() is { } tab)
        {
            tab.checkContinue = true;
        }
    }

    /// <summary>A run is live: only the score shows.</summary>
    public void ShowGameUI()
    {
        title?.SetActive(false);
        score?.SceneObject.SetActive(true);
        playBtn?.SetActive(false);
        characterSelectionUI?.SetActive(false);
    }

    /// <summary>The continue offer: song name, score, best score and a countdown; the decline shows two seconds in.</summary>
    public void ShowGamePreGameOver()
    {
        playBtn?.SetActive(false);
        score?.SceneObject.SetActive(false);
        if (preGameOver is not null)
        {
            preGameOver.SetActive(true);
            SetText(preGameOver.Transform.GetChild(0), song?.s_Name ?? "");
            preGameOver.Transform.GetChild(5).SceneObject.SetActive(false);
        }

        OfferOpenedAt = Time.TimeSinceStart;
        StartCoroutine(CountDownTimeContinue(ContinueCountdown));
        characterSelectionUI?.SetActive(false);
    }

    /// <summary>The song is won: three stars are stored and the ending shows for 4 s before the game-over panel.</summary>
    public void ShowGameVictory()
    {
        Utilities.rankMusic = 3;
        PlayerPrefsController.setRankMusic(SongId, 3);
        StartCoroutine(Ending());
    }

    private IEnumerator Ending()
    {
        enddingGame?.SetActive(true);
        yield return new WaitForSeconds(EndingSeconds);
        enddingGame?.SetActive(false);
        GameManager.Instance?.GameOver();
    }

    /// <summary>Back to the start screen with the character selection, on a clean scene.</summary>
    public void ShowCharacterSelectionScene(bool hideMenuBtns)
    {
        preview.Cancel();
        Reset();
        ShowStartUI();
        GameManager.Instance?.CleanScene();
        characterSelectionUI?.SetActive(true);
    }

    // the play button (the tap that starts the run) shows only once the song the run plays is ready: the song setup
    // makes it so in the open map, behind the waiting panel
    private void ShowPlayWhenReady(bool continuing)
    {
        preparing?.Cancel();
        preparing = SongSetup.Prepare(SelectedSong, continuing ? ReadyToContinue : ReadyToPlay, panelLoaddingReward, backLabel: "Back to the song list", back: GoHome);
        if (preparing is not null)
        {
            playBtn?.SetActive(false);
        }
    }

    // the start screen's: held back during the first launch's wait
    private void ReadyToPlay()
    {
        preparing = null;
        // beats the setup had to build after the scene was cleaned: the run controller reads them now
        if (GameManager.Instance is { timesBit.Length: 0 } gm)
        {
            gm.startBit();
        }

        if (!Utilities.firtApp())
        {
            playBtn?.SetActive(true);
        }
    }

    private void ReadyToContinue()
    {
        preparing = null;
        playBtn?.SetActive(true);
    }

    private static void GoHome() => GameLoop.Current.Scenes.LoadScene(ListSongController.SceneName);

    /// <summary>Hides the character selection.</summary>
    public void CloseCharacterSelectionScene() => characterSelectionUI?.SetActive(false);

    private int SongId => song?.id ?? 0;

    // the Galaxy map's ground: child 0 on a fresh start, child 1 for a continue; the City map leaves it alone
    private void ShowGround(int shown)
    {
        if (ground is null || GameManager.Instance is not { _gameMap: GameMap.Galaxy })
        {
            return;
        }

        ground.Transform.GetChild(0).SceneObject.SetActive(shown == 0);
        ground.Transform.GetChild(1).SceneObject.SetActive(shown == 1);
    }

    private void SetPlayLabel(string label)
    {
        if (playBtn is not null && playBtn.Transform.ChildCount > 0)
        {
            SetText(playBtn.Transform.GetChild(0), label);
        }
    }

    private static void SetText(Transform target, string content)
    {
        if (target.GetComponent<Text>() is { } text)
        {
            text.Content = content;
        }
    }

    private static string Number(int value) =>
        value >= 0 && value < numbers.Length ? numbers[value] : value.ToString(CultureInfo.InvariantCulture);

    // score texts made once, so a score change allocates nothing
    private static string[] BuildNumbers()
    {
        var n = new string[512];
        for (int i = 0; i < n.Length; i++)
        {
            n[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        return n;
    }
}
