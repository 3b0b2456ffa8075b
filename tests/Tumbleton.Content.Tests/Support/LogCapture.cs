using Tumbleton.Engine;

namespace Tumbleton.Content.Tests.Support;

/// <summary>Records the engine log lines written while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> lines = [];

    public LogCapture() => Log.LineWritten += OnLine;

    /// <summary>Lines that carry <paramref name="marker"/>, so lines from other tests running at the same time do not count.</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> With(string marker)
    {
        lock (lines)
        {
            return lines.Where(l => l.Message.Contains(marker, StringComparison.Ordinal)).ToArray();
        }
    }

    public void Dispose() => Log.LineWritten -= OnLine;

    private void OnLine(LogLevel level, string message)
    {
        lock (lines)
        {
            lines.Add((level, message));
        }
    }
}

/// <summary>Tests that touch the process-wide log switch run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LogSwitchCollection
{
    public const string Name = "log switch";
}
