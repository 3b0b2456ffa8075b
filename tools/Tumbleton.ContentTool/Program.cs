/*
 * Builds all content in memory and prints the reports, then either compares the result with the
 * content folder or writes it there. A song with too few audible beats fails both modes, but only
 * after the reports are out, so its figures can still be read. Exit code 0 means success, 1 a
 * difference or a failed song, and 2 a bad argument or no folder to work on.
 */
using System.Globalization;
using Tumbleton.ContentTool;

// Makes the shipped content: composes the songs, encrypts them, renders the effects, writes the catalogue.
var check = false;
string? output = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--check":
            check = true;
            break;
        // The guard sends a trailing --out with no value to the default case, which exits with 2.
        // The ++i consumes the value, so the loop does not read it as an argument.
        case "--out" when i + 1 < args.Length:
            output = Path.GetFullPath(args[++i]);
            break;
        case "--help" or "-h":
            Console.WriteLine("""
                Usage: Tumbleton.ContentTool [--out DIR] [--check]
                  --out DIR  content folder (default: content/ of the repository holding Tumbleton.slnx)
                  --check    write nothing; exit 1 when the folder differs from what the tool would write
                """);
            return 0;
        default:
            Console.Error.WriteLine($"Unknown argument '{args[i]}'. Try --help.");
            return 2;
    }
}

output ??= DefaultContentFolder();
if (output is null)
{
    Console.Error.WriteLine("No Tumbleton.slnx above the current folder: pass --out DIR.");
    return 2;
}

var build = ContentBuilder.Build();
Reports.Print(build, Console.Out);
// The comparison is strict: a rate of exactly 0.9 passes.
var lowOnsets = build.Songs.Where(s => s.HitRate < 0.9).ToList();
foreach (var song in lowOnsets)
{
    Console.Error.WriteLine($"FAIL: {song.Title}: only {song.HitRate.ToString("P0", CultureInfo.InvariantCulture)} of its Easy beats have an audible onset.");
}

if (check)
{
    var differences = ContentFolder.Differences(output, build);
    foreach (var line in differences)
    {
        Console.Error.WriteLine(line);
    }

    Console.WriteLine(differences.Count == 0 ? $"check: {output} matches the build." : $"check: {differences.Count} difference(s) in {output}.");
    return differences.Count == 0 && lowOnsets.Count == 0 ? 0 : 1;
}

// Stops before Write, so a failed song leaves the folder as it was.
if (lowOnsets.Count > 0)
{
    Console.Error.WriteLine("Nothing written.");
    return 1;
}

var written = ContentFolder.Write(output, build);
Console.WriteLine(written.Count == 0 ? $"{output}: up to date." : $"{output}: wrote {string.Join(", ", written)}.");
return 0;

static string? DefaultContentFolder()
{
    // Climbs from the current directory, so the nearest Tumbleton.slnx wins; Parent is null at the
    // root, which ends the loop.
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Tumbleton.slnx")))
        {
            return Path.Combine(dir.FullName, "content");
        }
    }

    return null;
}
