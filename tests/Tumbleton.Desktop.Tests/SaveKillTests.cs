using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Tumbleton.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Tumbleton.Desktop.Tests;

/// <summary>
/// A process saving its preferences in a loop, killed with SIGKILL at random moments: the file it leaves always
/// parses, holds one save whole, and is never older than the last save the process reported as done.
/// </summary>
/// <remarks>50 kills by default; TUMBLETON_SAVE_KILLS=1000 runs the full length.</remarks>
[Trait("Speed", "Slow")]
public sealed class SaveKillTests(ITestOutputHelper output) : IDisposable
{
    private readonly string work = Directory.CreateTempSubdirectory("tumbleton-kills-").FullName;

    public void Dispose() => Directory.Delete(work, recursive: true);

    private static string SaveLoopDll => Path.Combine(AppContext.BaseDirectory, "Tumbleton.SaveLoop.dll");

    private static int Kills =>
        int.TryParse(Environment.GetEnvironmentVariable("TUMBLETON_SAVE_KILLS"), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 50;

    [LinuxFact]
    public void A_process_killed_while_it_saves_leaves_a_whole_file_no_older_than_its_last_finished_save()
    {
        string prefs = Path.Combine(work, "prefs.json");
        var random = new Random(13);
        int corrupt = 0, stale = 0, reported = 0;
        var problems = new List<string>();
        for (int kill = 0; kill < Kills; kill++)
        {
            // between a fraction of one save and a few dozen of them after the first finished one
            int last = KillDuringSaves(prefs, TimeSpan.FromMilliseconds(random.Next(0, 40)));
            reported = Math.Max(reported, last);
            switch (Check(prefs, last))
            {
                case Outcome.Corrupt c:
                    corrupt++;
                    problems.Add("kill " + kill + ": " + c.Why);
                    break;
                case Outcome.Stale s:
                    stale++;
                    problems.Add("kill " + kill + ": the file holds save " + s.Counter + " after save " + last + " was reported");
                    break;
            }
        }

        output.WriteLine("kills: " + Kills + ", corrupt: " + corrupt + ", stale: " + stale + ", saves reported: " + reported);
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(20)));
        Assert.True(reported >= Kills, "the child saved only " + reported + " times in " + Kills + " lives");
        Assert.Empty(Directory.GetFiles(work, "prefs.json.corrupt-*"));
    }

    // starts the child, waits for its first finished save and then the delay, kills it; the last counter it printed
    private static int KillDuringSaves(string prefs, TimeSpan delay)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(SaveLoopDll);
        psi.ArgumentList.Add(prefs);
        int last = 0;
        using var first = new ManualResetEventSlim();
        var errors = new System.Text.StringBuilder();
        using var child = new Process { StartInfo = psi };
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && int.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            {
                Volatile.Write(ref last, n);
                first.Set();
            }
        };
        child.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
            {
                errors.Append(e.Data).Append('\n');
            }
        };
        child.Start();
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        bool started = first.Wait(TimeSpan.FromSeconds(30));
        if (started && delay > TimeSpan.Zero)
        {
            Thread.Sleep(delay);
        }

        bool wasRunning = !child.HasExited;
        child.Kill(); // SIGKILL: no handler, no flush, no finally
        child.WaitForExit(); // also drains what it printed before it died
        lock (errors)
        {
            Assert.True(started && wasRunning, "the saving child did not run: " + errors);
        }

        return Volatile.Read(ref last);
    }

    private static Outcome Check(string prefs, int lastReported)
    {
        if (!File.Exists(prefs))
        {
            return new Outcome.Corrupt("no file after a reported save");
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(prefs));
            var root = doc.RootElement;
            int counter = root.GetProperty("counter").GetProperty("i").GetInt32();
            string payload = root.GetProperty("payload").GetProperty("s").GetString()!;
            float half = root.GetProperty("half").GetProperty("f").GetSingle();
            string token = counter.ToString(CultureInfo.InvariantCulture) + ";";
            if (payload.Length == 0 || payload.Length % token.Length != 0 || payload.Replace(token, "", StringComparison.Ordinal).Length != 0 || half != counter / 2f)
            {
                return new Outcome.Corrupt("save " + counter + " holds values of another save");
            }

            // the save in flight at the kill may or may not have landed; none later can exist
            return counter < lastReported ? new Outcome.Stale(counter)
                : counter > lastReported + 1 ? new Outcome.Corrupt("save " + counter + " is ahead of the last reported " + lastReported)
                : new Outcome.Whole();
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return new Outcome.Corrupt("unreadable: " + e.Message);
        }
    }

    private abstract record Outcome
    {
        public sealed record Whole : Outcome;

        public sealed record Corrupt(string Why) : Outcome;

        public sealed record Stale(int Counter) : Outcome;
    }
}
