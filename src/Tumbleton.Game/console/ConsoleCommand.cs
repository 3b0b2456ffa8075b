namespace Tumbleton.Console;

/// <summary>A console command: its name (one or more words), a help line, its parameters and what it does.</summary>
/// <remarks>The handler returns the reply shown to the tester; it throws <see cref="ConsoleException"/> for a refusal.</remarks>
public sealed record ConsoleCommand(string Name, string Help, IReadOnlyList<ConsoleParameter> Parameters, Func<ConsoleArguments, string> Run)
{
    /// <summary>The name followed by each parameter's usage.</summary>
    public string Usage => Parameters.Count == 0 ? Name : Name + " " + string.Join(' ', Parameters.Select(p => p.Usage));
}
