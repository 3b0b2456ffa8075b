namespace Tumbleton.Engine;

/// <summary>Frame and game time of the running loop.</summary>
public static class Time
{
    /// <summary>Length of one physics step, in game seconds.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Scaled seconds of the current frame (the fixed step inside fixed updates).</summary>
    public static float DeltaTime { get; internal set; }

    /// <summary>Real seconds of the current frame, ignoring the time scale.</summary>
    public static float UnscaledDeltaTime { get; internal set; }

    public static float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Scaled game seconds since the loop started.</summary>
    public static float TimeSinceStart { get; internal set; }

    /// <summary>
    /// Game time kept in double precision: waits and delayed destroys measure against it, so a wait of N frames'
    /// worth of time ends on the same frame however long the game has been running.
    /// </summary>
    internal static double PreciseTime { get; set; }

    /// <summary>Unscaled frame seconds since the loop started.</summary>
    public static float UnscaledTime { get; internal set; }

    /// <summary>Game time at the start of the current fixed step.</summary>
    public static float FixedTime { get; internal set; }

    /// <summary>Frames completed since the loop started.</summary>
    public static int FrameCount { get; internal set; }

    /// <summary>Multiplier of game time; 0 pauses game time, routines in real time go on.</summary>
    public static float TimeScale { get; set; } = 1f;

    /// <summary>Longest frame that game time follows, so a stall does not explode the physics.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Frames per second the host aims for; -1 lets the host choose.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>Whether the loop is inside its fixed steps.</summary>
    public static bool InFixedTimeStep { get; internal set; }

    /// <summary>The real-time clock (wall clock on the desktop, simulated headless).</summary>
    public static IRealClock RealClock { get; set; } = new StopwatchClock();

    /// <summary>Real seconds since start-up, read from <see cref="RealClock"/>.</summary>
    public static float RealtimeSinceStartup => (float)RealClock.Now;

    internal static void Reset()
    {
        DeltaTime = 0;
        UnscaledDeltaTime = 0;
        FixedDeltaTime = DefaultFixedDeltaTime;
        TimeSinceStart = 0;
        PreciseTime = 0;
        UnscaledTime = 0;
        FixedTime = 0;
        FrameCount = 0;
        TimeScale = 1f;
        MaximumDeltaTime = 1f / 3f;
        TargetFrameRate = -1;
        InFixedTimeStep = false;
    }
}
