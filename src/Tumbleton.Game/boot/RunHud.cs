using System.Numerics;
using Tumbleton.Engine;
using Tumbleton.Gameplay;

namespace Tumbleton.Boot;

/// <summary>TEMPORARY minimal screen until the front end's in-game UI exists: the score, the continue offer's prompts and the victory.</summary>
public sealed class RunHud : Behaviour
{
    private static readonly string[] numbers = BuildNumbers();

    private Text? score;
    private Text? prompt;

    /// <summary>A canvas with the two texts and this component.</summary>
    public static RunHud Create()
    {
        var canvas = Canvas.Create("RunHud", new Vector2(1280, 720));
        var hud = canvas.SceneObject.AddComponent<RunHud>();
        hud.score = Label(canvas.Transform, "Score", new Vector2(0.5f, 1f), new Vector2(0f, -60f), 64);
        hud.prompt = Label(canvas.Transform, "Prompt", new Vector2(0.5f, 0.5f), new Vector2(0f, -220f), 48);
        return hud;
    }

    protected override void OnEnable()
    {
        ScoreManager.ScoreUpdated += OnScore;
        GameManager.GameStateChanged += OnState;
        RunHooks.ShowStartContinue = ShowStartContinue;
    }

    protected override void OnDisable()
    {
        ScoreManager.ScoreUpdated -= OnScore;
        GameManager.GameStateChanged -= OnState;
        RunHooks.ShowStartContinue = null;
    }

    private void ShowStartContinue()
    {
        if (prompt is not null)
        {
            prompt.Content = "Tap to Continue";
        }
    }

    private void OnScore(int value)
    {
        if (score is not null)
        {
            score.Content = value >= 0 && value < numbers.Length ? numbers[value] : value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private void OnState(GameState now, GameState before)
    {
        if (prompt is null)
        {
            return;
        }

        prompt.Content = now switch
        {
            GameState.Playing => "",
            GameState.PreGameOver => "Tap: watch a video to continue - Esc: give up",
            GameState.GameOver => "", // the character selection says what a tap does
            GameState.GameVictory => "Victory!",
            _ => prompt.Content,
        };
        if (now == GameState.Playing && score is not null)
        {
            OnScore(ScoreManager.Instance?.Score ?? 0);
        }
    }

    private static Text Label(Transform canvas, string name, Vector2 anchor, Vector2 position, int size)
    {
        var o = new SceneObject(name, canvas);
        var rt = o.AddComponent<RectTransform>();
        rt.Set(anchor, anchor, position, new Vector2(900, size * 1.4f));
        var text = o.AddComponent<Text>();
        text.FontSize = size;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }

    // score texts made once, so a score change allocates nothing
    private static string[] BuildNumbers()
    {
        var n = new string[512];
        for (int i = 0; i < n.Length; i++)
        {
            n[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return n;
    }
}
