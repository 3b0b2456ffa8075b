using Corvane.Utils;

namespace Tumbleton.Content.Tests.Support;

/// <summary>Takes the place of the content log sink while alive and records what reaches it.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<(LogType Level, string Message)> lines = [];
    private readonly Action<LogType, string>? previous;

    public LogCapture()
    {
        previous = Development.LogSink;
        Development.LogSink = OnLine;
    }

    /// <summary>Lines that carry <paramref name="marker"/>, so lines from other tests running at the same time do not count.</summary>
    public IReadOnlyList<(LogType Level, string Message)> With(string marker)
    {
        lock (lines)
        {
            return lines.Where(l => l.Message.Contains(marker, StringComparison.Ordinal)).ToArray();
        }
    }

    public void Dispose() => Development.LogSink = previous;

    private void OnLine(LogType level, string message)
    {
        lock (lines)
        {
            lines.Add((level, message));
        }
    }
}
