using Corvane.Services;
using Tumbleton.Engine;
using Tumbleton.Gameplay;

namespace Tumbleton.Frontend;

// The first-run hint: until a player has landed a few floors, a run shows "tap on the beat".
public sealed partial class UIManager
{
    /// <summary>The preference that records a finished first-run hint.</summary>
    public const string HintDoneKey = "tutorial_done";

    /// <summary>The score at which the hint has done its work: the first level and three floors landed on the beat.</summary>
    public const int HintDoneScore = 4;

    /// <summary>The first-run hint's text (empty when no hint shows).</summary>
    public Text? hint;

    /// <summary>The hint shown now, or "".</summary>
    public string Hint => hint?.Content ?? "";

    private void OnHintScore(int value)
    {
        if (value >= HintDoneScore && hint is { Content.Length: > 0 })
        {
            hint.Content = "";
            Prefs.SetInt(HintDoneKey, 1);
            SendEventFirebase.sendEventManyParams(AnalyticsEventConst.tutorial_finish, []);
        }
    }

    private void OnHintState(GameState now)
    {
        if (hint is null)
        {
            return;
        }

        if (now == GameState.Playing && hint.Content.Length == 0 && Prefs.GetInt(HintDoneKey) == 0)
        {
            hint.Content = "tap on the beat";
            SendEventFirebase.sendEventManyParams(AnalyticsEventConst.tutorial_start, []);
            OnHintScore(ScoreManager.Instance?.Score ?? 0); // a continued run may have passed it already
        }
        else if (now != GameState.Playing)
        {
            hint.Content = "";
        }
    }
}
