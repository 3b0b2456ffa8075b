/*
 * Provokes a failure inside the game through an environment variable and compares what reaches
 * standard error with what reaches the log file. The two cases end differently: an unhandled
 * exception stops the process with the crash code, while a failed task nobody awaits is reported
 * and the run still exits with 0.
 */
using Tumbleton.Desktop.Tests.Support;

namespace Tumbleton.Desktop.Tests;

/// <summary>A failure nothing caught, in the real executable: its stack goes to the game log, the console gets one line.</summary>
[Trait("Speed", "Slow")]
public sealed class LastChanceTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("tumbleton-last-chance-").FullName;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    [Theory]
    [InlineData("unhandled", LastChance.CrashExitCode, "the game stopped on an exception nothing caught: InvalidOperationException: fault drill: an exception nothing catches")]
    [InlineData("unobserved", 0, "a task failed and nobody awaited it: InvalidOperationException: fault drill: a failed task nobody awaits")]
    public void The_stack_goes_to_the_game_log_and_the_console_gets_one_line(string fault, int exitCode, string says)
    {
        var game = new GameProcess();
        game.Environment[LastChance.DrillVariable] = fault;

        var (code, output) = game.Run("--headless", "--frames", "30", "--data-dir", dataDir);

        Assert.True(code == exitCode, "exit " + code + ":\n" + output);
        // Trimming strips the indent of stack frames, so a leaked frame would start with "at "
        // here, as the check below expects.
        var errors = game.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        string log = Path.Combine(dataDir, "logs", "game.log");
        Assert.Single(errors, l => l == "[error] " + says + " (details in " + log + ")");
        Assert.DoesNotContain(errors, l => l.StartsWith("at ", StringComparison.Ordinal) || l.Contains("Unhandled exception", StringComparison.Ordinal));
        if (code != 0)
        {
            // After a crash this line must also be the last one on standard error.
            Assert.Equal("[error] " + says + " (details in " + log + ")", errors[^1]);
        }

        string written = File.ReadAllText(log);
        // The console line has the short type name and the log the full one, so the expected text
        // is widened before the search.
        Assert.Contains(says.Replace("InvalidOperationException", "System.InvalidOperationException", StringComparison.Ordinal), written, StringComparison.Ordinal);
        Assert.Contains("   at Tumbleton.Desktop.LastChance", written, StringComparison.Ordinal);
    }
}
