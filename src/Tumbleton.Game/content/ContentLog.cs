using Corvane.Utils;
using Tumbleton.Engine;

namespace Corvane.Content;

/// <summary>The content library's diagnostic lines, written to the engine log.</summary>
public static class ContentLog
{
    /// <summary>Points the content library's log sink at the engine log; the game does it when it starts.</summary>
    public static void Install() => Development.LogSink = Forward;

    /// <summary>One content line to the engine log: warnings as warnings, plain lines as info, anything else as errors.</summary>
    public static void Forward(LogType level, string message) => Log.Write(
        level switch
        {
            LogType.Warning => LogLevel.Warning,
            LogType.Log => LogLevel.Info,
            _ => LogLevel.Error,
        },
        message);
}
