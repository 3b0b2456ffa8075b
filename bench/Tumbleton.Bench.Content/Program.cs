/*
 * Times the BinaryContentFile reader against NAudio's MidiFile on the same bytes, then measures
 * what each song costs to decrypt, parse, turn into notes and render. Input is gathered first and
 * filtered by ReadsWithBoth, so the timed lambdas see only files that both readers accept.
 * ParseRow hands both readers to Measure and returns a ParseFigures; SumOf adds such rows into
 * totals, and PrintParseRow and PrintJson write them out. The song tables come after the parse
 * tables and handle each song's failure by itself. Progress and tables go to standard output, with
 * the JSON kept for the last line.
 */
using System.Globalization;
using Corvane.Content;
using Corvane.Synth.BinaryContent;
using NAudio.Midi;
using Tumbleton.Bench.Content;

// MIDI parse time and allocation of our reader against NAudio.Midi on the same bytes, per file group and in total,
// then the cost of each shipped song; the last line is the parse figures as JSON. --parse-only stops after the parse.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
var root = FindRepositoryRoot();
Console.WriteLine($"Tumbleton content benchmark (.NET {Environment.Version}, {Environment.ProcessorCount} cores)");
Console.WriteLine();

// Stays empty when there is no corpus; the groups built from it are then dropped further down.
var corpusFiles = new List<(string Name, byte[] Bytes)>();
var corpus = FindCorpus(root);
if (corpus is null)
{
    Console.WriteLine("MIDI corpus not found in the repository; corpus rows skipped.");
}
else
{
    // Ordinal order keeps the rows in the same sequence on every machine. A file that either
    // reader rejects is left out here, because an exception inside a timed batch would end the
    // run.
    corpusFiles.AddRange(Directory.GetFiles(corpus, "*.mid").Order(StringComparer.Ordinal)
        .Select(p => (Path.GetFileName(p), File.ReadAllBytes(p)))
        .Where(f => ReadsWithBoth(f.Item2)));
}

var songFolder = Path.Combine(root, "content", "StreamingAssets");
var songs = new List<(string Name, byte[] Data)>();
if (Directory.Exists(songFolder))
{
    songs.AddRange(Directory.GetFiles(songFolder, "*.bin").Order(StringComparer.Ordinal).Select(p => (Path.GetFileName(p), File.ReadAllBytes(p))));
}

var shippedMidi = new List<(string Name, byte[] Bytes)>();
foreach (var (name, data) in songs)
{
    try
    {
        // A song that decrypts to something the readers can't parse is left out of the parse
        // comparison only; it stays in the songs list and gets its own message later.
        var plain = CryptoHelper.DeCryptContentFile(data);
        if (ReadsWithBoth(plain))
        {
            shippedMidi.Add((name, plain));
        }
    }
    catch (System.Security.Cryptography.CryptographicException)
    {
        // reported in the songs table below
    }
}

// each group is parsed as one pass over its files; the total is the sum of the groups
var groups = new List<(string Name, List<byte[]> Files)>
{
    ("corpus, files under 5 KB", corpusFiles.Where(f => f.Bytes.Length < 5000).Select(f => f.Bytes).ToList()),
    ("corpus, files of 5 KB or more", corpusFiles.Where(f => f.Bytes.Length >= 5000).Select(f => f.Bytes).ToList()),
    ("shipped songs, decrypted", shippedMidi.Select(f => f.Bytes).ToList()),
    ("large file: 8 tracks x 6250 events", [SyntheticSong.Create(8, 6250)]),
    ("large file: 16 tracks x 25000 events", [SyntheticSong.Create(16, 25000, seed: 11)]),
};
// An empty group would give ratios of nothing over nothing. The group names matter below: the
// prefix "corpus" picks the rows of the corpus subtotal, and "large file" the generated inputs
// that are measured again singly.
groups.RemoveAll(g => g.Files.Count == 0);

Console.WriteLine($"MIDI parse, same bytes from memory (median of {Measure.Rounds} alternating batches of equal calls, {ThreadClock.Name})");
// The widths here must match those in PrintParseRow, and the length of this string also sets the
// length of the dashed rules.
var header = $"{"input",-48} {"files",5} {"bytes",9} {"events",7} {"ours us",10} {"NAudio us",10} {"time",5} {"ours KB",9} {"NAudio KB",9} {"bytes",5}";
Console.WriteLine(header);
// These rows are for reading only: they are measured apart and not added to groupRows, so they
// don't count in the totals.
foreach (var (name, bytes) in corpusFiles.Where(f => f.Bytes.Length >= 5000))
{
    PrintParseRow(ParseRow(name, [bytes]));
}

Console.WriteLine(new string('-', header.Length));
var groupRows = groups.Select(g => ParseRow(g.Name, g.Files)).ToList();
groupRows.ForEach(PrintParseRow);
// the whole corpus, both of its groups together, and everything
var corpusRow = SumOf("corpus, all files", groupRows.Where(r => r.Name.StartsWith("corpus", StringComparison.Ordinal)).ToList());
// Summed from the groups alone; adding corpusRow as well would count the corpus twice.
var totalRow = SumOf("total", groupRows);
PrintParseRow(corpusRow);
PrintParseRow(totalRow);

// every file on its own, with shorter batches (the code is warm by now): the worst ratio of each kind
var singleRows = corpusFiles.Concat(shippedMidi).Select(f => ParseRow(f.Name, [f.Bytes], quick: true))
    .Concat(groups.Where(g => g.Name.StartsWith("large file", StringComparison.Ordinal)).Select(g => ParseRow(g.Name, g.Files, quick: true)))
    .ToList();
// The list can't be empty, since the two generated large files are in it even without corpus or
// songs; that is what the null-forgiving operator relies on.
var worstTime = singleRows.MaxBy(r => r.TimeRatio)!;
var worstBytes = singleRows.MaxBy(r => r.AllocationRatio)!;
Console.WriteLine(new string('-', header.Length));
Console.WriteLine($"single files, each on its own ({singleRows.Count}), the worst by time and by bytes:");
PrintParseRow(worstTime);
PrintParseRow(worstBytes);
Console.WriteLine("(time and bytes: ours divided by NAudio.Midi's)");

if (args.Contains("--parse-only"))
{
    PrintJson(groupRows, corpusRow, totalRow, worstTime, worstBytes);
    return;
}

Console.WriteLine();

if (songs.Count == 0)
{
    Console.WriteLine($"No shipped songs in {songFolder}; only the stand-in row below.");
}

// a stand-in of a dense song, so the whole path is measured even before the shipped files exist
songs.Add(("(synthetic, in memory)", CryptoHelper.EnCryptContentFile(SyntheticSong.Create(4, 2500))));

Console.WriteLine($"Songs, Easy notes: decrypt, parse, generate (median of {Measure.Rounds} batches)");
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

    // This untimed load supplies the note count through its callback and also acts as a check:
    // content that raises InvalidDataException gets a message and is skipped here, before the same
    // call runs inside Measure, where nothing would catch it.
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

    // Each column is a measurement of its own, and the total runs the whole path again instead of
    // adding up the other three, so they need not sum to it exactly. With a 300 ms warm-up and 15
    // batches of about 40 ms, a column takes roughly a second.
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
        // Skipped without a word because the table above has already reported this song.
        continue;
    }

    // A single run in wall time with no warm-up, unlike the figures above, so the first row also
    // carries one-time costs such as JIT compilation.
    var watch = System.Diagnostics.Stopwatch.StartNew();
    var pcm = Tumbleton.Synth.SongRenderer.Render(midi, 44100);
    watch.Stop();
    // Mono, so one sample per element: 4,410,000 samples are 100 s of music, and rendering them in
    // 500 ms would show as 200 times real time.
    double seconds = pcm.Length / 44100.0;
    Console.WriteLine($"{name,-24} {seconds,8:F1} {watch.Elapsed.TotalMilliseconds,10:F0} {seconds / watch.Elapsed.TotalSeconds,11:F0}");
}

Console.WriteLine();
PrintJson(groupRows, corpusRow, totalRow, worstTime, worstBytes);

// One operation is a pass over the whole list, so times and bytes are per group and not per file.
// Results come back in the order the actions are passed: index 0 is ours, index 1 is NAudio's. The
// event count parses the files once more, outside the timing.
static ParseFigures ParseRow(string name, List<byte[]> files, bool quick = false)
{
    Action ours = () => files.ForEach(b => _ = new BinaryContentFile(b));
    Action peer = () => files.ForEach(b => _ = new MidiFile(new MemoryStream(b), false));
    var results = quick ? Measure.AlternatingQuick(ours, peer) : Measure.Alternating(ours, peer);
    return new ParseFigures(
        name,
        files.Count,
        files.Sum(b => b.Length),
        files.Sum(Events),
        results[0].MicrosecondsPerOp,
        results[1].MicrosecondsPerOp,
        results[0].BytesPerOp,
        results[1].BytesPerOp);
}

static void PrintParseRow(ParseFigures r) =>
    Console.WriteLine(
        $"{r.Name,-48} {r.Files,5} {r.Bytes,9} {r.Events,7} {r.OursMicroseconds,10:F1} {r.PeerMicroseconds,10:F1} {r.TimeRatio,5:F2} {r.OursBytesAllocated / 1024,9:F1} {r.PeerBytesAllocated / 1024,9:F1} {r.AllocationRatio,5:F2}");

// Only the raw figures are added; the ratios follow from the sums, so big rows weigh more. Rows of
// 100 against 200 us and 900 against 1000 us give 1000 / 1200 = 0.83, not the 0.70 that averaging
// the two ratios would give.
static ParseFigures SumOf(string name, List<ParseFigures> rows) => new(
    name,
    rows.Sum(r => r.Files),
    rows.Sum(r => r.Bytes),
    rows.Sum(r => r.Events),
    rows.Sum(r => r.OursMicroseconds),
    rows.Sum(r => r.PeerMicroseconds),
    rows.Sum(r => r.OursBytesAllocated),
    rows.Sum(r => r.PeerBytesAllocated));

static void PrintJson(List<ParseFigures> groups, ParseFigures corpus, ParseFigures total, ParseFigures worstTime, ParseFigures worstBytes)
{
    // The culture is named so that decimals are written with a point, as JSON requires; the
    // doubled braces are literal ones. The outer line below inserts only strings made here.
    static string Figures(ParseFigures r) => string.Create(
        CultureInfo.InvariantCulture,
        $"{{\"name\":\"{r.Name}\",\"files\":{r.Files},\"bytes\":{r.Bytes},\"events\":{r.Events},\"ours_us\":{r.OursMicroseconds:F1},\"naudio_us\":{r.PeerMicroseconds:F1},\"time_ratio\":{r.TimeRatio:F3},\"ours_alloc_bytes\":{r.OursBytesAllocated:F0},\"naudio_alloc_bytes\":{r.PeerBytesAllocated:F0},\"alloc_ratio\":{r.AllocationRatio:F3}}}");
    Console.WriteLine($"{{\"midi_parse\":{{\"groups\":[{string.Join(',', groups.Select(Figures))}],\"corpus\":{Figures(corpus)},\"total\":{Figures(total)},\"worst_time_file\":{Figures(worstTime)},\"worst_bytes_file\":{Figures(worstBytes)}}}}}");
}

// Parses the file in full just to count, and throws on bytes that can't be read, so call it only
// on input that has already been read once.
static int Events(byte[] bytes) => new BinaryContentFile(bytes).tracks.Sum(t => t.midiEvents.Length);

// These exception types, with those derived from them such as ArgumentOutOfRangeException, mean
// "not readable"; another type passes through and stops the benchmark.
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

// Climbs from the folder of the built program until it finds the solution file, so the benchmark
// can be started from elsewhere; without one it falls back to the current directory.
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
    // Null makes the caller print its notice and go on without corpus rows.
    var folder = Path.Combine(root, "tests", "Tumbleton.Content.Tests", "Fixtures", "midi-corpus");
    return Directory.Exists(folder) ? folder : null;
}

/// <summary>One parse comparison: a group's files read once by each reader.</summary>
internal sealed record ParseFigures(string Name, int Files, int Bytes, int Events, double OursMicroseconds, double PeerMicroseconds, double OursBytesAllocated, double PeerBytesAllocated)
{
    /// <summary>
    /// Below 1 is in our favour: 0.50 means half of NAudio's time.
    /// </summary>
    public double TimeRatio => OursMicroseconds / PeerMicroseconds;

    public double AllocationRatio => OursBytesAllocated / PeerBytesAllocated;
}
