using System.Globalization;
using Corvane.Content;
using Corvane.Synth.BinaryContent;
using NAudio.Midi;
using Tumbleton.Bench.Content;

// MIDI parse throughput of our reader against NAudio.Midi on the same bytes, then the cost of each shipped song.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
var root = FindRepositoryRoot();
Console.WriteLine($"Tumbleton content benchmark (.NET {Environment.Version}, {Environment.ProcessorCount} cores)");
Console.WriteLine();

var inputs = new List<(string Name, byte[] Bytes)>();
var corpus = FindCorpus(root);
var bothRead = new List<byte[]>();
if (corpus is null)
{
    Console.WriteLine("MIDI corpus not found in the repository; corpus rows skipped.");
}
else
{
    foreach (var path in Directory.GetFiles(corpus, "*.mid").Order(StringComparer.Ordinal))
    {
        var bytes = File.ReadAllBytes(path);
        if (ReadsWithBoth(bytes))
        {
            bothRead.Add(bytes);
            if (bytes.Length >= 5000)
            {
                inputs.Add((Path.GetFileName(path), bytes));
            }
        }
    }
}

inputs.Add(("synthetic 8 tracks x 6250 events", SyntheticSong.Create(8, 6250)));

Console.WriteLine("MIDI parse, same bytes from memory (median of 9 alternating batches)");
Console.WriteLine($"{"input",-44} {"bytes",9} {"events",7} {"ours us",10} {"NAudio us",10} {"ratio",6} {"ours KB",8} {"NAudio KB",9}");
foreach (var (name, bytes) in inputs)
{
    PrintParseRow(name, bytes.Length, Events(bytes), () => _ = new BinaryContentFile(bytes), () => _ = new MidiFile(new MemoryStream(bytes), false));
}

if (bothRead.Count > 0)
{
    var totalBytes = bothRead.Sum(b => b.Length);
    var totalEvents = bothRead.Sum(Events);
    PrintParseRow(
        $"corpus: all {bothRead.Count} files both read, one pass",
        totalBytes,
        totalEvents,
        () => bothRead.ForEach(b => _ = new BinaryContentFile(b)),
        () => bothRead.ForEach(b => _ = new MidiFile(new MemoryStream(b), false)));
}

Console.WriteLine();
var songFolder = Path.Combine(root, "content", "StreamingAssets");
var songs = new List<(string Name, byte[] Data)>();
if (Directory.Exists(songFolder))
{
    songs.AddRange(Directory.GetFiles(songFolder, "*.bin").Order(StringComparer.Ordinal).Select(p => (Path.GetFileName(p), File.ReadAllBytes(p))));
}

if (songs.Count == 0)
{
    Console.WriteLine($"No shipped songs in {songFolder}; only the stand-in row below.");
}

// a stand-in of a dense song, so the whole path is measured even before the shipped files exist
songs.Add(("(synthetic, in memory)", CryptoHelper.EnCryptContentFile(SyntheticSong.Create(4, 2500))));

Console.WriteLine("Songs, Easy notes: decrypt, parse, generate (median of 9 batches)");
Console.WriteLine($"{"song",-24} {"bin bytes",9} {"events",7} {"notes",6} {"decrypt us",10} {"parse us",9} {"generate us",11} {"total us",9}");
foreach (var (name, data) in songs)
{
    byte[] plain;
    try
    {
        plain = CryptoHelper.DeCryptContentFile(data);
    }
    catch (System.Security.Cryptography.CryptographicException)
    {
        Console.WriteLine($"{name,-24} does not decrypt with this build's content settings");
        continue;
    }

    var notes = 0;
    try
    {
        NoteGeneration.LoadFileContent(data, Difficulty.Easy, n => notes = n.Count, null);
    }
    catch (InvalidDataException e)
    {
        Console.WriteLine($"{name,-24} {e.Message} ({e.InnerException?.Message})");
        continue;
    }

    var decrypt = Measure.Once(() => CryptoHelper.DeCryptContentFile(data));
    var parse = Measure.Once(() => _ = new BinaryContentFile(plain));
    var generate = Measure.Once(() => new ContentNoteGenerator().GenerateNotes(plain, Difficulty.Easy, null, null, null));
    var total = Measure.Once(() => NoteGeneration.LoadFileContent(data, Difficulty.Easy, null, null));
    Console.WriteLine(
        $"{name,-24} {data.Length,9} {Events(plain),7} {notes,6} {decrypt.MicrosecondsPerOp,10:F1} {parse.MicrosecondsPerOp,9:F1} {generate.MicrosecondsPerOp,11:F1} {total.MicrosecondsPerOp,9:F1}");
}

// rendering a song's music on the player's machine (first start): one render each, on one thread
Console.WriteLine();
Console.WriteLine("Song music render, 44.1 kHz mono (one render each)");
Console.WriteLine($"{"song",-24} {"music s",8} {"render ms",10} {"x real time",11}");
foreach (var (name, data) in songs)
{
    byte[] midi;
    try
    {
        midi = CryptoHelper.DeCryptContentFile(data);
    }
    catch (System.Security.Cryptography.CryptographicException)
    {
        continue;
    }

    var watch = System.Diagnostics.Stopwatch.StartNew();
    var pcm = Tumbleton.Synth.SongRenderer.Render(midi, 44100);
    watch.Stop();
    double seconds = pcm.Length / 44100.0;
    Console.WriteLine($"{name,-24} {seconds,8:F1} {watch.Elapsed.TotalMilliseconds,10:F0} {seconds / watch.Elapsed.TotalSeconds,11:F0}");
}

static void PrintParseRow(string name, int bytes, int events, Action ours, Action naudio)
{
    var results = Measure.Alternating(ours, naudio);
    var ratio = results[0].MicrosecondsPerOp / results[1].MicrosecondsPerOp;
    Console.WriteLine(
        $"{name,-44} {bytes,9} {events,7} {results[0].MicrosecondsPerOp,10:F1} {results[1].MicrosecondsPerOp,10:F1} {ratio,6:F2} {results[0].BytesPerOp / 1024,8:F1} {results[1].BytesPerOp / 1024,9:F1}");
}

static int Events(byte[] bytes) => new BinaryContentFile(bytes).tracks.Sum(t => t.midiEvents.Length);

static bool ReadsWithBoth(byte[] bytes)
{
    try
    {
        _ = new MidiFile(new MemoryStream(bytes), false);
        _ = new BinaryContentFile(bytes);
        return true;
    }
    catch (Exception e) when (e is FormatException or InvalidDataException or EndOfStreamException or ArgumentException)
    {
        return false;
    }
}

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

// the content tests' copy of the corpus, inside the repository
static string? FindCorpus(string root)
{
    var folder = Path.Combine(root, "tests", "Tumbleton.Content.Tests", "Fixtures", "midi-corpus");
    return Directory.Exists(folder) ? folder : null;
}
