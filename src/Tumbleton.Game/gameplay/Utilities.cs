using Tumbleton.Engine;

namespace Tumbleton.Gameplay;

/// <summary>Values shared by gameplay and front end for the life of the process (they survive scene loads).</summary>
public static class Utilities
{
    /// <summary>Preference key of the first-launch flag.</summary>
    public const string FirtAppKey = "firtApp";

    /// <summary>Levels placed and not yet superseded; after every spawning step, the newest alone.</summary>
    public static List<SceneObject>? newLevels;

    /// <summary>Resume point: the beat a continued run examines first.</summary>
    public static int index;

    /// <summary>Resume point: the reference beat after a continue.</summary>
    public static int indexOld;

    /// <summary>The score a continue restores (saved when the continue offer opens).</summary>
    public static int sore;

    /// <summary>Resume point: music position in seconds where a continued run resumes.</summary>
    public static float timeSong;

    /// <summary>True until the first tap of the process.</summary>
    public static bool firtRun = true;

    /// <summary>Stars of the current run: 0 to 2 from a death, 3 on victory.</summary>
    public static int rankMusic;

    /// <summary>Continues used in the current run; reset when the run ends.</summary>
    public static int countShowAdContinue;

    /// <summary>True before the first launch has finished ("firtApp" below 1, 0 when missing).</summary>
    public static bool firtApp() => Prefs.GetInt(FirtAppKey, 0) < 1;

    /// <summary>Stores the first-launch flag.</summary>
    public static void setFirtApp(int vl) => Prefs.SetInt(FirtAppKey, vl);

    /// <summary>Back to the values of a fresh process (tests and a full restart).</summary>
    internal static void ResetForProcess()
    {
        newLevels = null;
        index = 0;
        indexOld = 0;
        sore = 0;
        timeSong = 0f;
        firtRun = true;
        rankMusic = 0;
        countShowAdContinue = 0;
    }
}
