/*
 * Checks which lines Development.Log lets through to the sink, by level and by an on/off switch,
 * and what the standard-error sink writes. Each test tags its line with a fresh GUID and looks
 * only for that marker, so lines logged by other code do not affect the result. The switch and
 * Console.Error are shared by the whole process, so a test that changes one restores it in a
 * finally block.
 */
using Corvane.Utils;
using Tumbleton.Content.Tests.Support;

namespace Tumbleton.Content.Tests.Utils;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which matters here
/// because one test turns the shared switch off for a while.
/// </summary>
[Collection(LogSwitchCollection.Name)]
public class DevelopmentTests
{
    /// <summary>
    /// The undeclared level 9 is written with its number kept, while -1 in the next test is
    /// dropped.
    /// </summary>
    [Theory]
    [InlineData(LogType.Error)]
    [InlineData(LogType.Warning)]
    [InlineData(LogType.Log)]
    [InlineData(LogType.Exception)]
    [InlineData((LogType)9)]
    public void Lines_reach_the_sink_with_their_level(LogType type)
    {
        using var capture = new LogCapture();
        var marker = "dev-level-" + Guid.NewGuid();

        Development.Log(marker, type);

        Assert.Equal([(type, marker)], capture.With(marker));
    }

    [Theory]
    [InlineData(LogType.Assert)]
    [InlineData((LogType)(-1))]
    public void Assertion_lines_and_levels_below_the_declared_ones_are_never_written(LogType type)
    {
        using var capture = new LogCapture();
        var marker = "dev-dropped-" + Guid.NewGuid();

        Development.Log(marker, type);

        Assert.Empty(capture.With(marker));
    }

    [Fact]
    public void The_switch_starts_on_and_silences_every_level_while_off()
    {
        // This holds only if whatever ran earlier left the switch on, which is why the finally
        // block below turns it on even after a failed assertion.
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

    [Theory]
    [InlineData(LogType.Warning, "[warning] ")]
    [InlineData(LogType.Log, "[info] ")]
    [InlineData(LogType.Error, "[error] ")]
    [InlineData(LogType.Exception, "[error] ")]
    public void The_sink_before_a_host_sets_one_writes_the_level_and_line_to_standard_error(LogType type, string prefix)
    {
        var marker = "dev-stderr-" + Guid.NewGuid();
        var previous = Console.Error;
        var error = new StringWriter();
        try
        {
            Console.SetError(error);
            // Calls the sink directly, so neither the switch nor a LogCapture plays a part.
            Development.WriteToStandardError(type, marker);
        }
        finally
        {
            Console.SetError(previous);
        }

        // other tests may write to standard error meanwhile: only this test's line counts
        var lines = error.ToString().Split(Environment.NewLine).Where(l => l.Contains(marker, StringComparison.Ordinal));
        Assert.Equal([prefix + marker], lines);
    }
}
