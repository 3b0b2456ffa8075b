using System.Diagnostics;
using Tumbleton.Desktop.Tests.Support;

namespace Tumbleton.Desktop.Tests;

/// <summary>Runs the real executable: headless, and in a window on a virtual display when one can be had.</summary>
public sealed class ExecutableTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("tumbleton-exe-").FullName;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    private static string GameDll => Path.Combine(AppContext.BaseDirectory, "Tumbleton.dll");

    private (int Code, string Output) Run(string? wrapper, params string[] args)
    {
        var psi = new ProcessStartInfo(wrapper ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (wrapper is not null)
        {
            foreach (var w in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" })
            {
                psi.ArgumentList.Add(w);
            }
        }

        psi.ArgumentList.Add(GameDll);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit");
        }

        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [Fact]
    public void Help_lists_the_options_and_a_bad_option_is_refused()
    {
        var (code, output) = Run(null, "--help");
        Assert.Equal(0, code);
        Assert.Contains("--headless", output);
        Assert.Contains("--screenshot", output);

        var (bad, message) = Run(null, "--frames", "lots");
        Assert.Equal(2, bad);
        Assert.Contains("whole number", message);
    }

    [Fact]
    public void A_headless_demo_run_ends_cleanly_and_writes_its_log()
    {
        var (code, output) = Run(null, "--demo", "--headless", "--frames", "300", "--seed", "3");
        Assert.True(code == 0, output);
        Assert.True(File.Exists(Path.Combine(dataDir, "logs", "game.log")));
    }

    [Fact]
    public void A_headless_autoplay_run_of_a_shipped_song_prints_one_result_line()
    {
        var (code, output) = Run(null, "--headless", "--autoplay", "--song", "0", "--seed", "1");
        Assert.True(code == 0, output);
        var line = Assert.Single(output.Split('\n'), l => l.StartsWith("{\"song\":", StringComparison.Ordinal));
        using var json = System.Text.Json.JsonDocument.Parse(line);
        var root = json.RootElement;
        Assert.Equal(0, root.GetProperty("song").GetInt32());
        Assert.Equal("victory", root.GetProperty("result").GetString());
        Assert.True(root.GetProperty("score").GetInt32() > 0);
        foreach (var key in new[] { "coins", "deaths", "frames" })
        {
            Assert.True(root.TryGetProperty(key, out _), key);
        }
    }

    [Fact]
    public void A_song_number_outside_the_catalogue_is_refused()
    {
        var (code, output) = Run(null, "--headless", "--song", "99", "--frames", "10");
        Assert.Equal(2, code);
        Assert.Contains("--song", output);
    }

    // CI installs Xvfb; a developer machine without it reports the test as skipped
    [RequiresToolFact("xvfb-run")]
    public void In_a_window_on_a_virtual_display_a_screenshot_of_the_demo_is_written()
    {
        var xvfb = ToolPath.Find("xvfb-run");
        var shot = Path.Combine(dataDir, "shot.png");
        var (code, output) = Run(xvfb, "--demo", "--frames", "30", "--screenshot", shot);
        Assert.True(code == 0, output);
        var bytes = File.ReadAllBytes(shot);
        Assert.True(bytes.Length > 1000, "screenshot too small");
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
    }
}
