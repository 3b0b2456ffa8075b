using System.Diagnostics;
using System.Globalization;
using Tumbleton.Fuzz.Midi;

// Mutation fuzzing of the MIDI reader (with the merge and the note generator behind it) and of the song
// synthesiser, from the test corpus and the shipped songs. Seeded: input i of seed s is the same on every run
// and every thread count. Prints one summary line; failing inputs are saved with their seed and index.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
var options = FuzzOptions.Parse(args);
if (options is null)
{
    Console.Error.WriteLine(FuzzOptions.Usage);
    return 2;
}

var root = FindRepositoryRoot();
var seeds = SeedFiles.Load(root, out var songs, out var seedNote);
if (seeds.Count == 0)
{
    Console.Error.WriteLine("No seed files found (the test corpus and content/StreamingAssets).");
    return 2;
}

Console.WriteLine($"{seeds.Count} seed files ({seedNote}); seed {options.Seed}, {options.Inputs} reader inputs, {options.SynthInputs} synthesiser inputs");
var failures = new FailureStore(options.OutputFolder, options.Seed);
var watch = Stopwatch.StartNew();
var reader = new ReaderFuzz(seeds, options, failures).Run();
var synth = new SynthFuzz(songs.Count > 0 ? songs : seeds, options, failures).Run();
watch.Stop();

var peakMegabytes = Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
var total = reader.Failures + synth.Failures;
Console.WriteLine(string.Create(
    CultureInfo.InvariantCulture,
    $"fuzz midi: seed {options.Seed}, reader {reader.Inputs} inputs ({reader.Parsed} parsed, {reader.Rejected} rejected), " +
    $"{reader.Exceptions} exceptions, {reader.Slow} over {options.ReaderLimitMs} ms, {reader.OverAllocated} over the allocation bound, slowest {reader.SlowestMs:F1} ms; " +
    $"synthesiser {synth.Inputs} inputs ({synth.Parsed} rendered, {synth.Rejected} rejected), {synth.Exceptions} exceptions, {synth.Slow} over the time bound, " +
    $"{synth.OverAllocated} over the length bound, slowest {synth.SlowestMs:F0} ms, longest {synth.LongestSeconds:F1} s of music; " +
    $"peak working set {peakMegabytes:F0} MB; {watch.Elapsed.TotalSeconds:F1} s; {(total == 0 ? "no failures" : $"{total} failures saved in {failures.Folder}")}"));
return total == 0 ? 0 : 1;

static string FindRepositoryRoot()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Tumbleton.slnx")))
        {
            return dir.FullName;
        }
    }

    return Directory.GetCurrentDirectory();
}
