using Tumbleton.Engine;

namespace Tumbleton.Platform;

/// <summary>The stand-in ad network's behaviour, read from content/BuildGame/AdNetwork.json (seconds of real time).</summary>
public sealed class AdNetworkSettings
{
    /// <summary>"fill", "nofill", "slow", "fail-show" or "close-early".</summary>
    public string mode = "fill";

    /// <summary>Time an interstitial, a rewarded video or a banner takes to load.</summary>
    public float loadSeconds = 0.4f;

    /// <summary>Time until a load that finds no ad reports its failure.</summary>
    public float noFillSeconds = 0.6f;

    /// <summary>Time from a show to its "opened" event.</summary>
    public float openSeconds = 0.1f;

    /// <summary>The same in the slow mode (more than the orchestrator's 3 s timeout).</summary>
    public float slowOpenSeconds = 3.5f;

    /// <summary>Length of an interstitial (headless it then closes by itself).</summary>
    public float interstitialSeconds = 5f;

    /// <summary>Length of a rewarded video: the close button and the reward come after it.</summary>
    public float rewardedSeconds = 6f;

    /// <summary>The modes by their command-line names.</summary>
    public static readonly string[] ModeNames = ["fill", "nofill", "slow", "fail-show", "close-early"];

    /// <summary>The mode named by <see cref="mode"/>; an unknown name is <see cref="AdNetworkMode.Fill"/>.</summary>
    public AdNetworkMode Mode => ParseMode(mode) ?? AdNetworkMode.Fill;

    /// <summary>A mode by its command-line name, or null.</summary>
    public static AdNetworkMode? ParseMode(string? name) => name switch
    {
        "fill" => AdNetworkMode.Fill,
        "nofill" => AdNetworkMode.NoFill,
        "slow" => AdNetworkMode.Slow,
        "fail-show" => AdNetworkMode.FailShow,
        "close-early" => AdNetworkMode.CloseEarly,
        _ => null,
    };

    /// <summary>The shipped settings; the defaults when the file is absent or unreadable (said in the log).</summary>
    public static AdNetworkSettings Load()
    {
        string? text = PlatformFiles.ReadBuildGame("AdNetwork.json");
        if (text is null)
        {
            return new AdNetworkSettings();
        }

        try
        {
            return JsonRecord.FromJson(text, PlatformJson.Default.AdNetworkSettings);
        }
        catch (FormatException e)
        {
            Log.Warning("AdNetwork.json unreadable, the stand-in ad network fills: " + e.Message);
            return new AdNetworkSettings();
        }
    }
}
