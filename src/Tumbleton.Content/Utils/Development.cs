namespace Corvane.Utils;

/// <summary>The process-wide switch through which service and content code write diagnostic lines.</summary>
public static class Development
{
    /// <summary>Whether <see cref="Log"/> writes anything; true at start.</summary>
    public static bool isActiveLog = true;

    /// <summary>
    /// Where written lines go. The host sets it at start (the game forwards them to its own log); until then lines
    /// go to standard error with their level in front, so a tool run without a host still shows them. Null drops
    /// every line.
    /// </summary>
    public static Action<LogType, string>? LogSink { get; set; } = WriteToStandardError;

    /// <summary>Turns diagnostic logging on or off.</summary>
    public static void SetActiveLog(bool on) => isActiveLog = on;

    /// <summary>
    /// Hands <paramref name="message"/> to <see cref="LogSink"/> while logging is on. Assertion-level lines and
    /// levels below the declared ones are never written; levels beyond them reach the sink as they are.
    /// </summary>
    public static void Log(string message, LogType level = LogType.Log)
    {
        if (!isActiveLog || level == LogType.Assert || level < LogType.Error)
        {
            return;
        }

        LogSink?.Invoke(level, message);
    }

    /// <summary>The sink in place before a host sets one: "[warning] text" and the like on standard error.</summary>
    public static void WriteToStandardError(LogType level, string message)
    {
        var prefix = level switch
        {
            LogType.Warning => "[warning] ",
            LogType.Log => "[info] ",
            _ => "[error] ",
        };
        Console.Error.WriteLine(prefix + message);
    }
}
