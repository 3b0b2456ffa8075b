using Tumbleton.Engine;
using Tumbleton.Gameplay;

namespace Tumbleton.Autoplay;

/// <summary>
/// Watches one run: counts its frames and deaths, and notes the result when it is won or over. A victory's result
/// is taken at the victory and published at the game over that ends its ending (which may end the process's loop).
/// </summary>
public sealed class RunRecorder : Behaviour
{
    /// <summary>Ask the loop to quit once the run has a result.</summary>
    public bool quitWhenDone = true;

    private int startCoins;
    private bool live;
    private RunResult? victory;

    /// <summary>The finished run, or null while it goes on.</summary>
    public RunResult? Result { get; private set; }

    /// <summary>The last result of the process (what the headless runner prints).</summary>
    public static RunResult? Last { get; internal set; }

    public int Frames { get; private set; }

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
        if (Result is not null)
        {
            return;
        }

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
            startCoins = CoinManager.Instance?.Coins ?? 0;
        }
        else if (live && (now == GameState.GameVictory || now == GameState.GameOver))
        {
            var gm = GameManager.Instance;
            var result = new RunResult(
                gm?.idSong ?? 0,
                now == GameState.GameVictory ? "victory" : "gameover",
                ScoreManager.Instance?.Score ?? 0,
                (CoinManager.Instance?.Coins ?? 0) - startCoins,
                Deaths,
                Frames);
            if (now == GameState.GameVictory)
            {
                live = false; // the ending's frames are not the run's
                victory = result;
            }
            else
            {
                Publish(result);
            }
        }
    }

    private void Publish(RunResult result)
    {
        Result = result;
        Last = result;
        if (quitWhenDone)
        {
            GameLoop.Current.RequestQuit();
        }
    }
}
