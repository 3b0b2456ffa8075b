using System.Text.RegularExpressions;
using Tumbleton.Desktop.Tests.Support;

namespace Tumbleton.Desktop.Tests;

/// <summary>
/// What a machine does to a running game: no sound card, a cache folder it cannot write, a full disk, a content file
/// changed under it. The game goes on to its normal end and says so once in the log, never a line per frame.
/// </summary>
[Trait("Speed", "Slow")]
public sealed partial class FaultTests : IDisposable
{
    private readonly string work = Directory.CreateTempSubdirectory("tumbleton-faults-").FullName;

    public void Dispose() => Directory.Delete(work, recursive: true);

    private string DataDir => Path.Combine(work, "data");

    public static TheoryData<string> HeadlessCases() => new(Headless.Keys);

    // name: (what to do before the run, what to do while it runs, the line it must say once)
    private static readonly Dictionary<string, (Action<FaultTests, GameProcess> Prepare, Action<FaultTests>? During, string Says)> Headless = new()
    {
        ["the music cache folder cannot be written"] = (
            (t, _) =>
            {
                // a file where the folder should be stops even root
                Directory.CreateDirectory(Path.Combine(t.DataDir, "cache"));
                File.WriteAllText(Path.Combine(t.DataDir, "cache", "music"), "not a folder");
            },
            null,
            "rendered music could not be cached"),
        ["a content file changes under the running game"] = (
            (t, game) => game.Environment["TUMBLETON_CONTENT_DIR"] = GameProcess.CopyContent(Path.Combine(t.work, "content")),
            t =>
            {
                // once the played song's music is made the game has read its content; then another song's file is
                // rewritten, twice
                t.WaitFor(Path.Combine(t.DataDir, "cache", "music", "song00.wav.key"));
                string other = Path.Combine(t.work, "content", "StreamingAssets", "song03.bin");
                File.AppendAllText(other, "changed");
                Thread.Sleep(300);
                File.AppendAllText(other, "changed again");
            },
            "the content file song03.bin changed while the game runs"),
    };

    [Theory]
    [MemberData(nameof(HeadlessCases))]
    public void A_headless_run_goes_on_through_the_fault_and_says_so_once(string name)
    {
        var (prepare, during, says) = Headless[name];
        var game = new GameProcess();
        prepare(this, game);

        var (code, output) = game.Run(during is null ? null : () => during(this), "--headless", "--autoplay", "--song", "0", "--seed", "7", "--data-dir", DataDir);

        AssertWentOnAndSaidOnce(code, output, says);
        Assert.Contains("\"result\":\"victory\"", output, StringComparison.Ordinal);
    }

    [RequiresToolFact("xvfb-run")]
    public void Without_a_sound_card_a_window_run_plays_silent_and_says_so_once()
    {
        // no sound server to reach and an ALSA configuration without devices
        string noAlsa = Path.Combine(work, "no-devices.conf");
        File.WriteAllText(noAlsa, "");
        var game = new GameProcess { ExitWithin = TimeSpan.FromSeconds(120) }.OnVirtualDisplay();
        game.Environment["PULSE_SERVER"] = "unix:" + Path.Combine(work, "no-server");
        game.Environment["ALSA_CONFIG_PATH"] = noAlsa;

        var (code, output) = game.Run("--song", "0", "--autoplay", "--frames", "120", "--size", "320x180", "--data-dir", DataDir);

        AssertWentOnAndSaidOnce(code, output, "no audio device: the game runs silent");
    }

    [RequiresToolFact("xvfb-run", "pulseaudio", "pactl")]
    public void A_sound_server_that_stops_answering_leaves_the_game_on_its_own_clock_and_is_told_once()
    {
        var (code, output) = SoundServer.RunFrozen("--song", "0", "--autoplay", "--frames", "600", "--size", "320x180", "--data-dir", DataDir);

        AssertWentOnAndSaidOnce(code, output, "the audio device stopped taking sound; the game goes on on its own clock");
    }

    [RequiresTmpfsFact]
    public void On_a_full_disk_a_run_goes_on_to_its_result_and_tells_each_failure_once()
    {
        // a small tmpfs, filled to the last byte before the game starts
        string mount = Path.Combine(work, "full");
        using var disk = Tmpfs.Mount(mount, "256k");
        try
        {
            using (var filler = new FileStream(Path.Combine(mount, "filler"), FileMode.Create))
            {
                var block = new byte[4096];
                while (true)
                {
                    filler.Write(block);
                    filler.Flush();
                }
            }
        }
        catch (IOException)
        {
            // full
        }

        string data = Path.Combine(mount, "data");
        var (code, output) = new GameProcess().Run("--headless", "--autoplay", "--song", "0", "--seed", "7", "--data-dir", data);

        AssertWentOnAndSaidOnce(code, output, "preferences could not be saved to");
        Assert.Contains("\"result\":\"victory\"", output, StringComparison.Ordinal);
        foreach (string told in new[] { "the log file", "rendered music could not be cached", "stand-in record analytics/app.jsonl lost a line" })
        {
            Assert.Single(Lines(output), l => l.Contains(told, StringComparison.Ordinal));
        }

        Assert.False(File.Exists(Path.Combine(data, "prefs.json")), "a save claimed space the disk does not have");
        Assert.Empty(Directory.GetFiles(mount, "*.tmp", SearchOption.AllDirectories));
    }

    // the run ended normally, the fault's line is there once, and no warning or error is repeated
    private static void AssertWentOnAndSaidOnce(int code, string output, string says)
    {
        Assert.True(code == 0, "exit " + code + ":\n" + output);
        Assert.DoesNotContain("Unhandled exception", output, StringComparison.Ordinal);
        Assert.DoesNotMatch(StackFrame(), output);
        var told = Lines(output).Where(l => l.Contains(says, StringComparison.Ordinal)).ToList();
        Assert.True(told.Count == 1, "'" + says + "' is told " + told.Count + " times:\n" + output);
        var repeated = Lines(output)
            .Where(l => l.StartsWith("[warning]", StringComparison.Ordinal) || l.StartsWith("[error]", StringComparison.Ordinal))
            .GroupBy(l => l, StringComparer.Ordinal)
            .Where(g => g.Count() > 1)
            .Select(g => g.Count() + " x " + g.Key)
            .ToList();
        Assert.True(repeated.Count == 0, string.Join("\n", repeated));
    }

    private static string[] Lines(string output) => output.Split('\n', StringSplitOptions.TrimEntries);

    private void WaitFor(string file)
    {
        for (int i = 0; i < 600 && !File.Exists(file); i++)
        {
            Thread.Sleep(100);
        }

        // when it never comes, the run's own checks say what went wrong
    }

    [GeneratedRegex(@"(?m)^\s+at \S+\(")]
    private static partial Regex StackFrame();
}
