namespace Tumbleton.Fuzz.Midi;

/// <summary>Saves a failing input and why it failed, named by seed and index so it can be re-run.</summary>
internal sealed class FailureStore(string folder, int seed)
{
    private readonly Lock gate = new();

    public string Folder => folder;

    public void Save(string stream, long index, byte[] input, string reason)
    {
        lock (gate)
        {
            Directory.CreateDirectory(folder);
            var name = $"{stream}-seed{seed}-input{index}";
            File.WriteAllBytes(Path.Combine(folder, name + ".mid"), input);
            File.WriteAllText(Path.Combine(folder, name + ".txt"), $"{reason}\nre-run: --seed {seed} --only {index}{(stream == "synth" ? " (a synthesiser input: run with --inputs 0 --synth " + (index + 1) + ")" : string.Empty)}\n");
            Console.WriteLine($"FAIL {name}: {reason.Split('\n')[0]}");
        }
    }
}
