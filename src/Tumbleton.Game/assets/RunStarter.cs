using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Gameplay;

namespace Tumbleton.Assets;

/// <summary>
/// TEMPORARY stand-in for the in-game screens until the front end's UI flow exists: a tap while no run is live
/// starts one (cleaning the scene after an ended run); a tap on the continue offer declines it (no ads yet); a
/// victory ends the run 4 s later with three stars.
/// </summary>
public sealed class RunStarter : Behaviour
{
    private const float VictoryEnding = 4f;

    private bool runEnded;
    private bool victoryPending;

    protected override void OnEnable() => GameManager.GameStateChanged += OnStateChanged;

    protected override void OnDisable() => GameManager.GameStateChanged -= OnStateChanged;

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (gm is null || !Input.GetButtonDown("Fire1"))
        {
            return;
        }

        switch (gm.GameState)
        {
            case GameState.Prepare when !IsAlive(gm.playerController):
                Begin(gm);
                break;
            case GameState.PreGameOver:
                gm.GameOver();
                break;
            case GameState.GameOver:
                Begin(gm);
                break;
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
        var characters = MapScene.Characters;
        if (characters.Count > 0)
        {
            gm.playerPrefab = characters[Rand.Range(0, characters.Count)];
        }

        gm.StartGame();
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
