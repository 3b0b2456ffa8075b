using EngineLog = Tumbleton.Engine.Log;

namespace Corvane.Utils;

/// <summary>The process-wide switch through which service and content code write diagnostic lines.</summary>
public static class Development
{
    /// <summary>Whether <see cref="Log"/> writes anything; true at start.</summary>
    public static bool isActiveLog = true;

    /// <summary>Turns diagnostic logging on or off.</summary>
    public static void SetActiveLog(bool on) => isActiveLog = on;

    /// <summary>Writes <paramref name="message"/> to the engine log at <paramref name="level"/> while logging is on.</summary>
    public static void Log(string message, LogType level = LogType.Log)
    {
        if (!isActiveLog)
        {
            return;
        }

        switch (level)
        {
            case LogType.Assert:
                // assertion-level lines are never written
                return;
            case LogType.Warning:
                EngineLog.Warning(message);
                return;
            case LogType.Log:
                EngineLog.Info(message);
                return;
            default:
                // Error, Exception and any value beyond the declared ones
                if (level == LogType.Error || level >= LogType.Exception)
                {
                    EngineLog.Error(message);
                }

                return;
        }
    }
}
