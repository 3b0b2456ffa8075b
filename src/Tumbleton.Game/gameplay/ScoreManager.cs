using Corvane.Services;
using Corvane.Utils;
using Tumbleton.Engine;

namespace Tumbleton.Gameplay;

/// <summary>The current run's score and the stored best score over all runs; the first instance of the process survives.</summary>
public sealed class ScoreManager : Behaviour
{
    /// <summary>Preference key of the best score.</summary>
    public const string HIGHSCORE = "HIGHSCORE";

    private static ScoreManager? instance;
    private readonly ParamEvent[] incomeParams = [new("source", "gamePlay"), new("value", 0)];
    private object? boxedAmount;

    /// <summary>Raised by <see cref="AddScore"/> with the new score.</summary>
    public static event Action<int> ScoreUpdated = static _ => { };

    /// <summary>Raised by <see cref="UpdateHighScore"/> with the new best score.</summary>
    public static event Action<int> HighscoreUpdated = static _ => { };

    /// <summary>Forgets the instance and the listeners of both events (the process reset).</summary>
    internal static void ClearStatics()
    {
        instance = null;
        ScoreUpdated = static _ => { };
        HighscoreUpdated = static _ => { };
    }

    /// <summary>The surviving manager.</summary>
    public static ScoreManager? Instance => IsAlive(instance) ? instance : null;

    /// <summary>Score of the current run; a direct store raises nothing.</summary>
    public int Score { get; set; }

    /// <summary>Best score over all runs and songs, as stored.</summary>
    public int HighScore { get; private set; }

    protected override void Awake()
    {
        if (!SingletonRules.KeepFirst(ref instance, this))
        {
            return;
        }

        // loaded now as well, so a score added before the first frame is compared with the stored best
        Reset();
    }

    protected override void Start() => Reset();

    /// <summary>Reloads the stored best score; the score stays.</summary>
    public void Reset() => HighScore = Prefs.GetInt(HIGHSCORE, 0);

    /// <summary>Sets the score without raising the score event.</summary>
    public void setScore(int sc) => Score = sc;

    /// <summary>Adds points, announces the new score and raises the best score when it is beaten.</summary>
    public void AddScore(int amount)
    {
        // one parameter array for every award (the router copies it into its own table), the boxed amount kept
        // while it repeats
        if (boxedAmount is not int last || last != amount)
        {
            boxedAmount = amount;
        }

        incomeParams[1] = new ParamEvent("value", boxedAmount);
        SendEventFirebase.sendEventManyParams(AnalyticsEventConst.currency_income, incomeParams);
        Score += amount;
        ScoreUpdated(Score);
        if (Score > HighScore)
        {
            UpdateHighScore(Score);
        }
    }

    /// <summary>Stores and announces a new best score when it beats the current one.</summary>
    public void UpdateHighScore(int newHighScore)
    {
        if (HighScore < newHighScore)
        {
            HighScore = newHighScore;
            Prefs.SetInt(HIGHSCORE, HighScore);
            HighscoreUpdated(HighScore);
        }
    }
}
