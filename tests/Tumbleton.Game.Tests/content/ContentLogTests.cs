/*
 * Checks that content lines logged through Development arrive in the engine's log at the matching
 * level. The sink and the log event are static, so each test subscribes a collector on
 * construction, and disposal unsubscribes it and puts the earlier sink back.
 */
using Corvane.Content;
using Corvane.Utils;
using Tumbleton.Boot;
using Tumbleton.Engine;

namespace Tumbleton.Game.Tests.content;

public sealed class ContentLogTests : IDisposable
{
    /// <summary>
    /// Read by the initializer, before a test can replace the sink.
    /// </summary>
    private readonly Action<LogType, string>? previous = Development.LogSink;
    private readonly List<(LogLevel Level, string Line)> log = [];

    public ContentLogTests() => Log.LineWritten += OnLine;

    public void Dispose()
    {
        Log.LineWritten -= OnLine;
        Development.LogSink = previous;
    }

    /// <summary>
    /// The value 9 stands for an undefined type, which must come out as an error.
    /// </summary>
    [Theory]
    [InlineData(LogType.Error, LogLevel.Error)]
    [InlineData(LogType.Warning, LogLevel.Warning)]
    [InlineData(LogType.Log, LogLevel.Info)]
    [InlineData(LogType.Exception, LogLevel.Error)]
    [InlineData((LogType)9, LogLevel.Error)]
    public void Content_lines_reach_the_engine_log_at_the_matching_level_once_installed(LogType type, LogLevel expected)
    {
        // The log is shared by the process; a unique marker picks out this test's line.
        var marker = "content-log-" + Guid.NewGuid();
        ContentLog.Install();

        Development.Log(marker, type);

        Assert.Equal([(expected, marker)], log.Where(l => l.Line.Contains(marker, StringComparison.Ordinal)));
    }

    [Fact]
    public void Starting_the_game_installs_the_sink()
    {
        var marker = "content-log-boot-" + Guid.NewGuid();
        // Clears a sink left installed, so only Register can make the line arrive.
        Development.LogSink = null;

        new TumbletonGame(new GameOptions()).Register(new HeadlessHost(1f / 60f, 7).Loop);
        Development.Log(marker, LogType.Warning);

        Assert.Equal([(LogLevel.Warning, marker)], log.Where(l => l.Line.Contains(marker, StringComparison.Ordinal)));
    }

    private void OnLine(LogLevel level, string line)
    {
        // Lines may be written from several threads, and List does not support concurrent adds.
        lock (log)
        {
            log.Add((level, line));
        }
    }
}
