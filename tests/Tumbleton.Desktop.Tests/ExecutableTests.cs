/*
 * Checks the game's command line from the outside, through exit codes, printed text and the files
 * a run leaves behind. Each test goes through Run, which starts a new GameProcess on this
 * instance's temporary data folder. xUnit builds a new instance for each test and disposes it
 * afterwards, so no test sees another's log.
 */
using Tumbleton.Desktop.Tests.Support;

namespace Tumbleton.Desktop.Tests;

/// <summary>Runs the real executable: headless, and in a window on a virtual display when one can be had.</summary>
[Trait("Speed", "Slow")]
public sealed class ExecutableTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("tumbleton-exe-").FullName;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    /// <summary>
    /// Appends --data-dir after the caller's options, so the folder a run is given is the one
    /// Dispose deletes.
    /// </summary>
    private (int Code, string Output) Run(bool window, params string[] args)
    {
        var game = new GameProcess();
        if (window)
        {
            game.OnVirtualDisplay();
        }

        return game.Run([.. args, "--data-dir", dataDir]);
    }

    [Fact]
    public void Help_lists_the_options_and_a_bad_option_is_refused()
    {
        var (code, output) = Run(false, "--help");
        Assert.Equal(0, code);
        Assert.Contains("--headless", output);
        Assert.Contains("--screenshot", output);

        var (bad, message) = Run(false, "--frames", "lots");
        // A refused option exits with 2, and the message has to say what was expected: "lots" is
        // not a whole number.
        Assert.Equal(2, bad);
        Assert.Contains("whole number", message);
    }

    [Fact]
    public void A_headless_demo_run_ends_cleanly_and_writes_its_log()
    {
        var (code, output) = Run(false, "--demo", "--headless", "--frames", "300", "--seed", "3");
        Assert.True(code == 0, output);
        Assert.True(File.Exists(Path.Combine(dataDir, "logs", "game.log")));
    }

    [Fact]
    public void A_headless_autoplay_run_of_a_shipped_song_prints_one_result_line()
    {
        var (code, output) = Run(false, "--headless", "--autoplay", "--song", "0", "--seed", "1");
        Assert.True(code == 0, output);
        // Assert.Single fails on no match as well as on two, so the result must be printed exactly
        // once among whatever else the run prints.
        var line = Assert.Single(output.Split('\n'), l => l.StartsWith("{\"song\":", StringComparison.Ordinal));
        using var json = System.Text.Json.JsonDocument.Parse(line);
        var root = json.RootElement;
        Assert.Equal(0, root.GetProperty("song").GetInt32());
        Assert.Equal("victory", root.GetProperty("result").GetString());
        Assert.True(root.GetProperty("score").GetInt32() > 0);
        foreach (var key in new[] { "coins", "deaths", "frames" })
        {
            // Only presence is checked here, so a value of zero, such as no deaths, passes.
            Assert.True(root.TryGetProperty(key, out _), key);
        }
    }

    [Fact]
    public void A_song_number_outside_the_catalogue_is_refused()
    {
        var (code, output) = Run(false, "--headless", "--song", "99", "--frames", "10");
        Assert.Equal(2, code);
        Assert.Contains("--song", output);
    }

    // CI installs Xvfb; a developer machine without it reports the test as skipped
    [RequiresToolFact("xvfb-run")]
    public void In_a_window_on_a_virtual_display_a_screenshot_of_the_demo_is_written()
    {
        var shot = Path.Combine(dataDir, "shot.png");
        var (code, output) = Run(true, "--demo", "--frames", "30", "--screenshot", shot);
        Assert.True(code == 0, output);
        var bytes = File.ReadAllBytes(shot);
        // The length comes first: an empty or cut-off file fails with this message, where the
        // slice below would throw on fewer than 4 bytes.
        Assert.True(bytes.Length > 1000, "screenshot too small");
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
    }
}
