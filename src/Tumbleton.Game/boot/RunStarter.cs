using Tumbleton.Assets;
using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Gameplay;

namespace Tumbleton.Boot;

/// <summary>
/// TEMPORARY stand-in for the in-game screens until the front end's UI flow exists: a tap while no run is live
/// starts one (cleaning the scene after an ended run); a tap on the continue offer declines it (no ads yet); a
/// victory ends the run 4 s later with three stars. Between runs the next character stands on the start floor as
/// a still preview (characters cloned outside a live run lose their physics), which the run replaces when it starts.
/// </summary>
public sealed class RunStarter : Behaviour
{
    private const float VictoryEnding = 4f;

    private bool runEnded;
    private bool victoryPending;
    private SceneObject? next;
    private SceneObject? preview;

    protected override void OnEnable()
    {
        GameManager.GameStateChanged += OnStateChanged;
        RunHooks.CurrentCharacter = CurrentCharacter;
        RunHooks.CharacterPreview = CurrentPreview;
    }

    protected override void OnDisable()
    {
        GameManager.GameStateChanged -= OnStateChanged;
        RunHooks.CurrentCharacter = null;
        RunHooks.CharacterPreview = null;
    }

    private SceneObject? CurrentCharacter() => next;

    private SceneObject? CurrentPreview() => preview;

    protected override void LateUpdate()
    {
        // between runs, once no jelly (live or dead) is in the scene: show who plays next
        var gm = GameManager.Instance;
        if (gm is null || IsAlive(preview) || IsAlive(gm.playerController) || gm.GameState != GameState.Prepare)
        {
            return;
        }

        var characters = MapScene.Characters;
        if (characters.Count == 0)
        {
            return;
        }

        next ??= characters[Rand.Range(0, characters.Count)];
        preview = Instantiate(next);
    }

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
            next ??= characters[Rand.Range(0, characters.Count)];
            gm.playerPrefab = next;
        }

        gm.StartGame();
        next = null; // the next run shows (and plays) a new pick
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
