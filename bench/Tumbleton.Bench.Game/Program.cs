using System.Diagnostics;
using System.Globalization;
using Tumbleton.Boot;
using Tumbleton.Autoplay;
using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Gameplay;

// Per-frame cost of a headless autoplay run (game logic and physics; nothing is drawn) and the bytes the main
// thread allocates per frame once the run is under way. The run is the game's own headless run. Usage: [--song N] [--map city|galaxy] [--seed N]
// The last line repeats the main figures as one JSON object, so two builds compare in one command.
// With --loading it measures a first launch instead: the frames while every song's music renders in the background.
bool loading = false;
int song = 6;
string map = "city";
int seed = 12345;
if (args.Contains("--loading"))
{
    args = args.Where(a => a != "--loading").ToArray();
    loading = true;
}
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--song": song = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--map": map = args[i + 1]; break;
        case "--seed": seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
    }
}

Log.MinimumLevel = LogLevel.Error;
var data = Path.Combine(Path.GetTempPath(), "tumbleton-bench-game-" + Environment.ProcessId);
Directory.CreateDirectory(data);
Folders.Writable = data;
Prefs.Store = new PrefsStore(Path.Combine(data, "prefs.json")) { AutoSaveDelay = double.MaxValue };
if (loading)
{
    // as the executable does at its start, before the window opens
    TumbletonGame.WarmUp();
    int code = FirstLaunch.Measure(map, seed);
    // the songs left when the loading scene closed go on rendering into the folder behind the map
    DataSong.Shared.songs.Select(SongMusicCache.Request).ToList().ForEach(job => job.Wait(TimeSpan.FromMinutes(5)));
    Directory.Delete(data, true);
    return code;
}

// a warm music cache, as on every launch after the first: otherwise the loading scene's renders of the other songs
// run behind the measured frames; then one run to warm up the JIT, then the measured one
var music = DataSong.Shared.songs.Select(SongMusicCache.Request).ToList();
music.ForEach(job => job.Wait(TimeSpan.FromMinutes(5)));
Measure(song, map, seed, out _, null);
using var sampler = new AllocationSampler();
int[] gcBefore = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
var (times, bytes, result) = Measure(song, map, seed, out int skipped, sampler);
int[] gcs = [GC.CollectionCount(0) - gcBefore[0], GC.CollectionCount(1) - gcBefore[1], GC.CollectionCount(2) - gcBefore[2]];
Directory.Delete(data, true);

Array.Sort(times);
Array.Sort(bytes);
Console.WriteLine($"run: {result?.ToJson() ?? "(did not finish)"}");
Console.WriteLine($"frames measured: {times.Length} (first {skipped} of the run skipped as start-up)");
Console.WriteLine($"frame cost (logic + physics, us): median {Pct(times, 0.5):F1}  p90 {Pct(times, 0.9):F1}  p99 {Pct(times, 0.99):F1}  max {times[^1]:F1}  mean {times.Average():F1}");
Console.WriteLine($"allocated per frame (bytes): median {Pct(bytes, 0.5):F0}  p90 {Pct(bytes, 0.9):F0}  p99 {Pct(bytes, 0.99):F0}  mean {bytes.Average():F0}  frames with none {bytes.Count(b => b == 0) * 100.0 / bytes.Length:F1}%");
var top = sampler.Top(8).ToList();
Console.WriteLine("allocation samples of the measured frames by type (one per ~100 KB): " + (top.Count == 0 ? "none" : string.Join(", ", top.Select(kv => kv.Key + " " + kv.Value))));
Console.WriteLine($"collections during the measured run: gen0 {gcs[0]}  gen1 {gcs[1]}  gen2 {gcs[2]}");
Console.WriteLine(string.Create(
    CultureInfo.InvariantCulture,
    $"{{\"median_us\":{Pct(times, 0.5):F1},\"p99_us\":{Pct(times, 0.99):F1},\"mean_alloc_bytes\":{bytes.Average():F0},\"gen0\":{gcs[0]},\"gen1\":{gcs[1]},\"gen2\":{gcs[2]}}}"));
return 0;

static double Pct(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];

static (double[] Times, double[] Bytes, RunResult? Result) Measure(int song, string map, int seed, out int skipped, AllocationSampler? sampler)
{
    const int StartUp = 300;
    var host = new HeadlessHost(1f / 60f, seed);
    var run = HeadlessRun.Start(host, new GameOptions { Autoplay = true, Song = song, Map = map });
    if (!run.WaitForSong())
    {
        throw new InvalidOperationException("the song could not be made ready: " + run.Failure);
    }

    var times = new List<double>(10000);
    var bytes = new List<double>(10000);
    int runFrames = 0;
    double tick = 1e6 / Stopwatch.Frequency;
    while (runFrames < 60 * 300)
    {
        bool live = GameManager.Instance is { GameState: GameState.Playing };
        if (live && runFrames == StartUp)
        {
            sampler?.Open();
        }

        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        if (!run.Step())
        {
            break;
        }

        long t1 = Stopwatch.GetTimestamp();
        long a1 = GC.GetAllocatedBytesForCurrentThread();
        if (live && ++runFrames > StartUp)
        {
            times.Add((t1 - t0) * tick);
            bytes.Add(a1 - a0);
        }
    }

    sampler?.Close();
    skipped = StartUp;
    Time.FixedDeltaTime = Time.DefaultFixedDeltaTime;
    return (times.ToArray(), bytes.ToArray(), run.Result);
}
