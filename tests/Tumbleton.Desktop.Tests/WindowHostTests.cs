using System.Globalization;
using System.Text.RegularExpressions;
using Tumbleton.Desktop.Tests.Support;

namespace Tumbleton.Desktop.Tests;

/// <summary>The desktop host's ways out (no display, a sound server that is slow to let go, a screenshot that cannot be written) and its start-up report.</summary>
[Trait("Speed", "Slow")]
public sealed class WindowHostTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("tumbleton-window-").FullName;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    [LinuxFact]
    public void Without_a_display_the_window_run_says_so_and_exits_with_code_3()
    {
        var game = new GameProcess { Environment = { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null } };
        var (code, output) = game.Run("--demo", "--frames", "5", "--data-dir", dataDir);

        Assert.True(code == 3, output);
        Assert.Contains("the window could not be opened (no display?); try --headless", output);
    }

    [RequiresToolFact("xvfb-run")]
    public void A_screenshot_that_cannot_be_written_is_an_error_and_a_failed_run()
    {
        // a folder that exists but takes no files, even for root (a missing folder is refused before the window opens)
        var shot = "/proc/tumbleton-shot-" + Guid.NewGuid().ToString("N") + ".png";
        var (code, output) = new GameProcess().OnVirtualDisplay().Run("--demo", "--frames", "5", "--screenshot", shot, "--data-dir", dataDir);

        Assert.True(code != 0, output);
        Assert.Contains("the screenshot could not be written to " + shot, output);
        Assert.DoesNotContain("screenshot saved", output);
        Assert.False(File.Exists(shot));
    }

    [RequiresToolFact("xvfb-run")]
    public void A_first_launch_logs_when_its_first_frame_was_drawn_and_the_loading_scene_s_longest_frame()
    {
        // the loading scene shows for 3 s and the first song renders behind it; 600 frames outlast both
        var (code, output) = new GameProcess().OnVirtualDisplay().Run("--mute", "--frames", "600", "--data-dir", dataDir);

        Assert.True(code == 0, output);
        var first = Regex.Match(output, @"first frame drawn (\d+\.\d\d) s after launch");
        Assert.True(first.Success, output);
        Assert.InRange(double.Parse(first.Groups[1].Value, CultureInfo.InvariantCulture), 0.01, 120);
        var loading = Regex.Match(output, @"loading scene: (\d+) frames, the longest after the first (\d+\.\d) ms \(frame (\d+)\)");
        Assert.True(loading.Success, output);
        int frames = int.Parse(loading.Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.InRange(int.Parse(loading.Groups[3].Value, CultureInfo.InvariantCulture), 2, frames);
        Assert.Single(Regex.Matches(output, "loading scene: "));
    }

    [RequiresToolFact("xvfb-run")]
    public void An_uncapped_run_ends_with_its_frame_rate_and_drawing_figures()
    {
        var (code, output) = new GameProcess().OnVirtualDisplay().Run("--demo", "--mute", "--frames", "40", "--max-fps", "0", "--data-dir", dataDir);

        Assert.True(code == 0, output);
        var line = System.Text.RegularExpressions.Regex.Match(
            output, @"window: 40 frames in ([\d.]+) s, ([\d.]+) frames per second; per frame ([\d.]+) draw calls, (\d+) vertices");
        Assert.True(line.Success, output);
        double seconds = double.Parse(line.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        double fps = double.Parse(line.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(fps * seconds, 39, 41);
        Assert.True(double.Parse(line.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture) > 0, output);
        Assert.True(int.Parse(line.Groups[4].Value, System.Globalization.CultureInfo.InvariantCulture) > 0, output);
    }

    [RequiresToolFact("xvfb-run")]
    public void A_fixed_frame_time_in_the_window_draws_the_same_picture_every_run()
    {
        // uncapped, so the two runs take different real times: only the fixed step makes their frames alike (the demo:
        // the game's loading screen follows work on other threads)
        string[] shots = [Path.Combine(dataDir, "one.png"), Path.Combine(dataDir, "two.png")];
        foreach (var shot in shots)
        {
            var (code, output) = new GameProcess().OnVirtualDisplay().Run(
                "--demo", "--seed", "7", "--mute", "--max-fps", "0", "--frame-time", "0.02", "--frames", "150",
                "--screenshot", shot, "--data-dir", Path.Combine(dataDir, Path.GetFileNameWithoutExtension(shot)));
            Assert.True(code == 0, output);
        }

        Assert.Equal(File.ReadAllBytes(shots[0]), File.ReadAllBytes(shots[1]));
    }

    [RequiresToolFact("xvfb-run", "pulseaudio")]
    public void A_run_that_plays_through_a_sound_server_closes_the_device_and_exits()
    {
        using var sound = new SoundServer();
        var game = new GameProcess { ExitWithin = TimeSpan.FromSeconds(60) }.OnVirtualDisplay();
        sound.Prepare(game);

        var (code, output) = game.Run("--demo", "--frames", "120", "--data-dir", dataDir);

        Assert.True(code == 0, output);
        Assert.DoesNotContain("no audio device", output);
        Assert.Contains("audio device took", output);
        Assert.DoesNotContain("did not close", output);
    }

    [RequiresToolFact("xvfb-run", "pulseaudio", "pactl")]
    public void A_run_whose_sound_server_stops_answering_still_exits()
    {
        // a device close that waits on the frozen server would hold the process for minutes
        var (code, output) = SoundServer.RunFrozen("--demo", "--frames", "300", "--data-dir", dataDir);

        Assert.True(code == 0, output);
        Assert.Contains("audio device took", output);
    }
}
