using System.Numerics;
using Corvane.Services;
using Tumbleton.Engine;
using Tumbleton.Gameplay;

namespace Tumbleton.Boot;

/// <summary>
/// TEMPORARY minimal screen until the front end's in-game UI exists: the score, the continue offer's prompts, the victory,
/// and until a player has landed a few floors, the hint to tap on the beat. Outlined, so they read on foam and sky alike.
/// </summary>
public sealed class RunHud : Behaviour
{
    /// <summary>The preference that records a finished first-run hint.</summary>
    public const string HintDoneKey = "tutorial_done";

    /// <summary>The score at which the hint has done its work: the first level and three floors landed on the beat.</summary>
    public const int HintDoneScore = 4;

    private static readonly string[] numbers = BuildNumbers();

    private Text? score;
    private Text? prompt;
    private Text? hint;

    /// <summary>A canvas with the two texts and this component.</summary>
    public static RunHud Create()
    {
        var canvas = Canvas.Create("RunHud", new Vector2(1280, 720));
        var hud = canvas.SceneObject.AddComponent<RunHud>();
        hud.score = Label(canvas.Transform, "Score", new Vector2(0.5f, 1f), new Vector2(0f, -60f), 64);
        hud.prompt = Label(canvas.Transform, "Prompt", new Vector2(0.5f, 0.5f), new Vector2(0f, -220f), 48);
        hud.hint = Label(canvas.Transform, "Hint", new Vector2(0.5f, 0.5f), new Vector2(0f, 160f), 44);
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

    /// <summary>The hint shown now, or "" (for tests and screenshots).</summary>
    public string Hint => hint?.Content ?? "";

    private void OnScore(int value)
    {
        if (value >= HintDoneScore && hint is { Content.Length: > 0 })
        {
            hint.Content = "";
            Prefs.SetInt(HintDoneKey, 1);
            SendEventFirebase.sendEventManyParams(AnalyticsEventConst.tutorial_finish, []);
        }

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
        if (now == GameState.Playing && hint is not null && hint.Content.Length == 0 && Prefs.GetInt(HintDoneKey) == 0)
        {
            hint.Content = "tap on the beat";
            SendEventFirebase.sendEventManyParams(AnalyticsEventConst.tutorial_start, []);
        }
        else if (now != GameState.Playing && hint is not null)
        {
            hint.Content = "";
        }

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
        text.Outline = size / 16f;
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
