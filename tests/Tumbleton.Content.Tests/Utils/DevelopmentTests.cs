using Corvane.Utils;
using Tumbleton.Content.Tests.Support;
using Tumbleton.Engine;

namespace Tumbleton.Content.Tests.Utils;

[Collection(LogSwitchCollection.Name)]
public class DevelopmentTests
{
    [Theory]
    [InlineData(LogType.Error, LogLevel.Error)]
    [InlineData(LogType.Warning, LogLevel.Warning)]
    [InlineData(LogType.Log, LogLevel.Info)]
    [InlineData(LogType.Exception, LogLevel.Error)]
    [InlineData((LogType)9, LogLevel.Error)]
    public void Lines_are_written_at_the_matching_engine_level(LogType type, LogLevel expected)
    {
        using var capture = new LogCapture();
        var marker = "dev-level-" + Guid.NewGuid();

        Development.Log(marker, type);

        Assert.Equal([(expected, marker)], capture.With(marker));
    }

    [Fact]
    public void Assertion_lines_are_never_written()
    {
        using var capture = new LogCapture();
        var marker = "dev-assert-" + Guid.NewGuid();

        Development.Log(marker, LogType.Assert);

        Assert.Empty(capture.With(marker));
    }

    [Fact]
    public void The_switch_starts_on_and_silences_every_level_while_off()
    {
        Assert.True(Development.isActiveLog);
        using var capture = new LogCapture();
        var marker = "dev-off-" + Guid.NewGuid();
        try
        {
            Development.SetActiveLog(false);
            Development.Log(marker, LogType.Error);
            Development.Log(marker, LogType.Log);
            Assert.Empty(capture.With(marker));

            Development.SetActiveLog(true);
            Development.Log(marker, LogType.Log);
            Assert.Single(capture.With(marker));
        }
        finally
        {
            Development.SetActiveLog(true);
        }
    }
}
