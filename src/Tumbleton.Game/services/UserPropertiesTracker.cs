/*
 * Turns game happenings into user properties of the analytics back end. Most public methods hand a
 * key to Count or Total, which read the stored number, add to it, send it through SetProperty and
 * store it, so the figures carry on across runs; plain values go straight to SetProperty and are
 * not stored. Awake has to run first, since SetProperty refuses a key that keyMap lacks.
 * Foreground time is measured from curTotalTime at pause, quit or an explicit update, while song
 * seconds gather in playTimePassed until they are added to the play-time total.
 */
using System.Globalization;
using Corvane.Utils;
using Tumbleton.Engine;
using Tumbleton.Platform;

namespace Corvane.Services;

/// <summary>
/// Keeps the app-analytics back end's user properties up to date: persisted counters, two running totals of
/// seconds and a few plain values, each change sent at once. Real time comes from the engine's real-time clock.
/// </summary>
public class UserPropertiesTracker : Behaviour
{
    /// <summary>
    /// The texts from here on are property names and, for counters and totals, the Prefs keys too:
    /// changing one of those makes its figure start from zero again.
    /// </summary>
    public const string AB = "ab";
    public const string UID = "uid";
    public const string BANNERADS_CLICK = "bannerads_click";
    public const string BANNERADS_SHOW = "bannerads_show";
    public const string FULLADS_CLICK = "fullads_click";
    public const string FULLADS_FINISH = "fullads_finish";
    public const string FULLADS_SHOW = "fullads_show";
    public const string VIDEOADS_CLICK = "videoads_click";
    public const string VIDEOADS_FINISH = "videoads_finish";
    public const string VIDEOADS_SHOW = "videoads_show";
    public const string LVL = "lvl";
    public const string SCREEN = "screen";
    public const string SESSION = "session";
    public const string SESSION_DURATION = "session_duration";
    public const string SONG_BUY = "song_buy";
    public const string SONG_END = "song_end";
    public const string SONG_START = "song_start";
    public const string TOTAL_TIME = "total_time";
    public const string PLAY_TIME = "play_time";
    public const string CCOL = "ccol";
    public const string COWN = "cown";
    public const string SCOL = "scol";
    public const string SOWN = "sown";

    /// <summary>
    /// Awake copies this list into keyMap, so a new constant has to be added here as well or
    /// SetProperty refuses it.
    /// </summary>
    private static readonly string[] names =
    [
        AB, UID, BANNERADS_CLICK, BANNERADS_SHOW, FULLADS_CLICK, FULLADS_FINISH, FULLADS_SHOW, VIDEOADS_CLICK,
        VIDEOADS_FINISH, VIDEOADS_SHOW, LVL, SCREEN, SESSION, SESSION_DURATION, SONG_BUY, SONG_END, SONG_START,
        TOTAL_TIME, PLAY_TIME, CCOL, COWN, SCOL, SOWN,
    ];

    private static UserPropertiesTracker? instance;

    /// <summary>
    /// Maps the key the methods use to the name sent to the back end; Awake fills in the same text
    /// for both.
    /// </summary>
    public Dictionary<string, string> keyMap = new();

    /// <summary>Real-time seconds at the start of the foreground period being measured; null while unset.</summary>
    public double? curTotalTime;

    /// <summary>Real-time seconds at the start of the current song.</summary>
    public double? curPlayTime;

    /// <summary>
    /// Seconds reported through AddPlayTimePass since the last AddSongStart, held in memory only.
    /// </summary>
    public float playTimePassed;

    /// <summary>The tracker, or null (with an error line) when there is none.</summary>
    public static UserPropertiesTracker? Instance
    {
        get
        {
            if (!Exists)
            {
                Log.Error("InterstitialManager instance is null, is this an error?");
                return null;
            }

            return instance;
        }
    }

    /// <summary>A tracker exists (asking never writes the error line).</summary>
    public static bool Exists => IsAlive(instance);

    /// <summary>Forgets the instance (the process reset).</summary>
    internal static void ForgetInstance() => instance = null;

    protected override void Awake()
    {
        // A tracker that is not kept leaves with keyMap unfilled, so its SetProperty would log an
        // error and send nothing.
        if (!SingletonRules.KeepFirst(ref instance, this, LaterInstance.RemoveComponent))
        {
            return;
        }

        foreach (string name in names)
        {
            keyMap[name] = name;
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            AddTotalPlayTime(ForegroundSeconds());
        }
        else
        {
            // Restarting the measure on resume keeps the seconds spent in the background out of
            // the total.
            curTotalTime = Time.RealClock.Now;
        }
    }

    protected override void OnApplicationQuit() => AddTotalPlayTime(ForegroundSeconds());

    internal bool SetProperty(string key, object value)
    {
        if (!keyMap.TryGetValue(key, out string? backEndName))
        {
            Log.Error(SceneObject.Name + " you are not init for this key, and it not be tracked!");
            return false;
        }

        // The invariant culture sends 1.5 as "1.5" even where the device writes a decimal comma;
        // null becomes an empty text.
        string text = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
        Development.Log("UserPropertiesTracker [" + key + "] : " + text);
        AppAnalyticsSdk.SetUserProperty(backEndName, text);
        return true;
    }

    public void SetUID(string value) => SetProperty(UID, value);

    public void SetLevel(int level) => SetProperty(LVL, level);

    public void AddScreen(string screen) => SetProperty(SCREEN, screen);

    /// <summary>
    /// The value replaces the last one sent; nothing is summed or stored here.
    /// </summary>
    public void AddSessionDuration(float timeDuration) => SetProperty(SESSION_DURATION, timeDuration);

    public void SetABTestting(string ABValue)
    {
    }

    public void AddInterstitialClickCount() => Count(FULLADS_CLICK);

    public void AddInterstitialShowCount() => Count(FULLADS_SHOW);

    public void AddInterstitialFinishCount() => Count(FULLADS_FINISH);

    public void AddRewardVideoClickCount() => Count(VIDEOADS_CLICK);

    public void AddRewardVideoShowCount() => Count(VIDEOADS_SHOW);

    public void AddRewardVideoFinishCount() => Count(VIDEOADS_FINISH);

    public void AddBannerAdsClickCount() => Count(BANNERADS_CLICK);

    public void AddBannerAdsShowCount() => Count(BANNERADS_SHOW);

    public void AddSessionCount() => Count(SESSION);

    public void AddSongBuy() => Count(SONG_BUY);

    public void AddSownCount() => Count(SOWN);

    public void AddSongStart()
    {
        Count(SONG_START);
        curPlayTime = Time.RealClock.Now;
        playTimePassed = 0f;
    }

    public void AddSongEnd()
    {
        Count(SONG_END);
        AddTimeSP(playTimePassed);
    }

    public void AddPlayTimePass(float time) => playTimePassed += time;

    public void UpdateTotalTimeSP() => AddTimeSP(playTimePassed);

    public void AddTimeSP(float value) => Total(PLAY_TIME, value);

    public void UpdateTotalPlayTime() => AddTotalPlayTime(ForegroundSeconds());

    public void AddTotalPlayTime(float value) => Total(TOTAL_TIME, value);

    // the seconds of the current foreground period; the first call only starts the measuring
    private float ForegroundSeconds()
    {
        double now = Time.RealClock.Now;
        if (curTotalTime is not double start)
        {
            curTotalTime = now;
            return 0f;
        }

        // Moving the start to now keeps a second from being counted twice: with a start of 100, a
        // call at 130 returns 30 and the next at 145 returns 15.
        curTotalTime = now;
        return (float)(now - start);
    }

    private void Count(string name)
    {
        // A missing key reads as 0, so the first count sends and stores 1. The number is stored
        // even when SetProperty returns false.
        int value = Prefs.GetInt(name, 0) + 1;
        SetProperty(name, value);
        Prefs.SetInt(name, value);
    }

    private void Total(string name, float add)
    {
        // With 10 stored, adding 2.5 sends and stores 12.5; adding 0 sends the total again
        // unchanged.
        float value = Prefs.GetFloat(name, 0f) + add;
        SetProperty(name, value);
        Prefs.SetFloat(name, value);
    }
}
