/*
 * Runs the benchmark named by the first argument, ignoring case, or all in turn without one. An
 * unknown name lists the known ones on the error stream and exits with 2.
 */
using System.Globalization;
using Tumbleton.Bench.Engine.Demo;
using Tumbleton.Bench.Engine.Physics;

// Engine benchmarks, headless; pick one by name (all of them without an argument).
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
var benches = new Dictionary<string, Func<string[], int>>(StringComparer.OrdinalIgnoreCase)
{
    ["physics"] = PhysicsBench.Run,
    ["demo"] = DemoBench.Run,
};

Console.WriteLine($"Tumbleton engine benchmark (.NET {Environment.Version}, {Environment.ProcessorCount} cores)");
if (args.Length == 0)
{
    foreach (var run in benches.Values)
    {
        run([]);
    }

    return 0;
}

if (!benches.TryGetValue(args[0], out var bench))
{
    Console.Error.WriteLine("unknown benchmark '" + args[0] + "'; known: " + string.Join(", ", benches.Keys));
    return 2;
}

// The benchmark's own name is cut off its arguments.
return bench(args[1..]);
