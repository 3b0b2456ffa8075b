/*
 * Turns the command line into one immutable set of options and derives each input's random source
 * from it. Parse starts from defaults and replaces one value per option, returning null for
 * anything it can't accept, upon which the program prints Usage and exits with 2. Both fuzzing
 * streams then call RandomFor with their own stream number and an input index, which is what lets
 * a saved failure be run again.
 */
using System.Globalization;

namespace Tumbleton.Fuzz.Midi;

/// <summary>The fuzzer's command line.</summary>
internal sealed record FuzzOptions(int Seed, long Inputs, int SynthInputs, long? Only, string OutputFolder, int Threads, double ReaderLimitMs)
{
    public const string Usage =
        "usage: Tumbleton.Fuzz.Midi [--seed N] [--inputs N] [--synth N] [--only INDEX] [--out FOLDER] [--threads N] [--limit-ms MS]\n" +
        "  --inputs  mutated files for the reader (default 20000)   --synth  mutated files for the synthesiser (default 20)\n" +
        "  --only    re-run one reader input of the seed (as named in a saved failure)\n" +
        "  --threads reader inputs in parallel (default 1: the time limit is meant for one input on a free core)";

    public static FuzzOptions? Parse(string[] args)
    {
        // The defaults 20000, 20 and 1 are also written out in Usage, so change them in both
        // places.
        var options = new FuzzOptions(1, 20000, 20, null, Path.Combine(Directory.GetCurrentDirectory(), "fuzz-failures"), 1, 100);
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            // Options come in pairs, so a name at the end with no value after it fails the whole
            // parse.
            if (value is null)
            {
                return null;
            }

            switch (args[i])
            {
                case "--seed" when int.TryParse(value, CultureInfo.InvariantCulture, out var seed):
                    options = options with { Seed = seed };
                    break;
                case "--inputs" when long.TryParse(value, CultureInfo.InvariantCulture, out var inputs) && inputs >= 0:
                    options = options with { Inputs = inputs };
                    break;
                case "--synth" when int.TryParse(value, CultureInfo.InvariantCulture, out var synth) && synth >= 0:
                    options = options with { SynthInputs = synth };
                    break;
                case "--only" when long.TryParse(value, CultureInfo.InvariantCulture, out var only) && only >= 0:
                    options = options with { Only = only };
                    break;
                case "--out":
                    options = options with { OutputFolder = Path.GetFullPath(value) };
                    break;
                case "--threads" when int.TryParse(value, CultureInfo.InvariantCulture, out var threads) && threads > 0:
                    options = options with { Threads = threads };
                    break;
                case "--limit-ms" when double.TryParse(value, CultureInfo.InvariantCulture, out var limit) && limit > 0:
                    options = options with { ReaderLimitMs = limit };
                    break;
                // Also reached when a known option's guard fails: "--threads 0" parses as a number
                // but is not above 0, so it ends here.
                default:
                    return null;
            }

            // Steps over the value just used; the loop's own increment then moves to the next
            // name.
            i++;
        }

        // one reader input alone
        return options.Only is null ? options : options with { Inputs = 1, SynthInputs = 0 };
    }

    /// <summary>The random source of one input: the same for a seed and index whatever thread runs it.</summary>
    public Random RandomFor(int stream, long index)
    {
        // splitmix64 of the seed, the stream (reader or synthesiser) and the index
        var z = unchecked(((ulong)(uint)Seed << 32) + ((ulong)stream << 60) + (ulong)index + 0x9E3779B97F4A7C15UL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        return new Random((int)(uint)(z ^ (z >> 31)));
    }
}
