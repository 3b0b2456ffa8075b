using Corvane.Services;
using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Gameplay;
using Tumbleton.Platform;

namespace Tumbleton.Boot;

/// <summary>
/// TEMPORARY stand-in for the in-game screens until the front end's UI flow exists, reaching the services as those
/// screens will: a tap while no run is live starts one (cleaning the scene after an ended run), and the first such
/// tap of the process starts the ad pacing's first delay; a tap on the continue offer asks for a rewarded video,
/// whose reward continues the run (then a tap resumes it) and whose failure declines; Escape declines at once. A
/// victory ends the run 4 s later with three stars. Taps that belong to an ad on screen are not the game's. Before a
/// run and after one has ended the character selection is shown, and the play tap goes through it: the chosen
/// character plays when owned, else the tap buys it.
/// </summary>
public sealed class RunStarter : Behaviour
{
    private const float VictoryEnding = 4f;

    private bool runEnded;
    private bool victoryPending;
    private bool viewVideoContineu;
    private CharacterScroller? scroller;

    protected override void OnEnable() => GameManager.GameStateChanged += OnStateChanged;

    protected override void OnDisable() => GameManager.GameStateChanged -= OnStateChanged;

    protected override void Start()
    {
        scroller = CharacterScroller.Instance;
        if (scroller is not null)
        {
            scroller.Tapped += OnSelectionTapped;
        }
    }

    protected override void OnDestroy()
    {
        if (scroller is not null)
        {
            scroller.Tapped -= OnSelectionTapped;
        }
    }

    protected override void LateUpdate()
    {
        // the character selection is the start screen: before a run, and after one has ended
        var gm = GameManager.Instance;
        if (gm is null || !IsAlive(scroller))
        {
            return;
        }

        bool show = gm.GameState == GameState.GameOver || (gm.GameState == GameState.Prepare && !IsAlive(gm.playerController));
        if (scroller!.SceneObject.ActiveSelf != show)
        {
            scroller.SceneObject.SetActive(show);
        }
    }

    // a tap on the selection's previews or its play button is the play tap
    private void OnSelectionTapped()
    {
        var gm = GameManager.Instance;
        if (gm is not null && !AdNetworkSdk.HoldsInput && WaitsForPlayTap(gm))
        {
            Begin(gm);
        }
    }

    private static bool WaitsForPlayTap(GameManager gm) =>
        gm.GameState == GameState.GameOver || (gm.GameState == GameState.Prepare && !IsAlive(gm.playerController));

    /// <summary>A watched video has rewound the run: the next tap resumes it.</summary>
    public bool AwaitingContinueTap { get; private set; }

    /// <summary>A continue video has been asked for and has not answered yet.</summary>
    public bool WaitingForVideo => viewVideoContineu;

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (gm is null || AdNetworkSdk.HoldsInput)
        {
            return;
        }

        if (gm.GameState == GameState.PreGameOver && !AwaitingContinueTap && Input.GetKeyDown(Key.Escape))
        {
            viewVideoContineu = false;
            gm.GameOver();
            return;
        }

        if (!Input.GetButtonDown("Fire1"))
        {
            return;
        }

        // a press on the selection's arrows, buttons or previews belongs to them
        if (Input.PointerPressed && UISystem.Current.IsPointerOverUI && WaitsForPlayTap(gm))
        {
            return;
        }

        switch (gm.GameState)
        {
            case GameState.Prepare when !IsAlive(gm.playerController):
                Begin(gm);
                break;
            case GameState.PreGameOver when AwaitingContinueTap:
                AwaitingContinueTap = false;
                gm._StartContinueGame();
                break;
            case GameState.PreGameOver when !viewVideoContineu:
                viewVideoContineu = true;
                AdsSettingManager.Instance!.ShowRewardVideoAds(RewardType.MultiplyRewards, OnCompleteVideoAds, OnCompleteFailed);
                break;
            case GameState.GameOver:
                Begin(gm);
                break;
        }
    }

    // the continue video was watched: rewind the run and wait for the tap that resumes it
    private void OnCompleteVideoAds()
    {
        var gm = GameManager.Instance;
        if (!viewVideoContineu || gm is not { GameState: GameState.PreGameOver })
        {
            return;
        }

        viewVideoContineu = false;
        Utilities.countShowAdContinue++;
        AwaitingContinueTap = true;
        gm.ContinueGame();
    }

    // no video: the offer is declined
    private void OnCompleteFailed()
    {
        Log.Info("onCompleteFailed");
        bool asked = viewVideoContineu;
        viewVideoContineu = false;
        if (asked && GameManager.Instance is { GameState: GameState.PreGameOver } gm && !AwaitingContinueTap)
        {
            gm.GameOver();
        }
    }

    private void Begin(GameManager gm)
    {
        if (runEnded)
        {
            gm.CleanScene();
            ScoreManager.Instance?.setScore(0);
        }

        runEnded = false;
        if (IsAlive(scroller))
        {
            // the chosen character plays when owned; otherwise this tap buys it (or says there are too few coins)
            scroller!.StartGameOrUnlockCharacter();
            if (gm.GameState != GameState.Playing)
            {
                return;
            }
        }
        else
        {
            gm.StartGame();
        }

        if (Utilities.firtRun)
        {
            Utilities.firtRun = false;
            AdsSettingManager.Instance!.TimerShowFSBeforFirst();
        }
    }

    private void OnStateChanged(GameState now, GameState before)
    {
        if (now == GameState.GameOver)
        {
            runEnded = true;
        }
        else if (now == GameState.GameVictory && !victoryPending)
        {
            victoryPending = true;
            Invoke(EndVictory, VictoryEnding);
        }
    }

    private void EndVictory()
    {
        victoryPending = false;
        var gm = GameManager.Instance;
        if (gm is { GameState: GameState.GameVictory })
        {
            Utilities.rankMusic = 3;
            PlayerPrefsController.setRankMusic(gm.idSong, 3);
            gm.GameOver();
        }
    }
}
