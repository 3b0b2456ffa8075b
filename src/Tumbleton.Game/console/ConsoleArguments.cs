namespace Tumbleton.Console;

/// <summary>The read arguments of one command call, by parameter name.</summary>
public sealed class ConsoleArguments
{
    private readonly Dictionary<string, object> values;

    internal ConsoleArguments(Dictionary<string, object> values) => this.values = values;

    public int Int(string name) => (int)values[name];

    public float Float(string name) => (float)values[name];

    public bool Bool(string name) => (bool)values[name];

    /// <summary>A text or an enum parameter's word (as the parameter spells it).</summary>
    public string Text(string name) => (string)values[name];
}
