using System.Globalization;

namespace Tumbleton.Console;

/// <summary>One typed parameter of a console command: its name, type, allowed range or choices, and an optional default.</summary>
public sealed record ConsoleParameter(string Name, ParamType Type)
{
    private static readonly string[] trueWords = ["true", "on", "yes", "1"];
    private static readonly string[] falseWords = ["false", "off", "no", "0"];

    /// <summary>The allowed words of an <see cref="ParamType.Enum"/> parameter.</summary>
    public IReadOnlyList<string> Choices { get; init; } = [];

    /// <summary>The text used when the argument is left out; null for a required parameter.</summary>
    public string? Default { get; init; }

    /// <summary>Smallest allowed number (ints and floats).</summary>
    public double Min { get; init; } = double.NegativeInfinity;

    /// <summary>Largest allowed number (ints and floats).</summary>
    public double Max { get; init; } = double.PositiveInfinity;

    /// <summary>True for a text parameter that takes the rest of the line.</summary>
    public bool Rest { get; init; }

    public static ConsoleParameter Int(string name, int min = int.MinValue, int max = int.MaxValue, int? defaultValue = null) =>
        new(name, ParamType.Int) { Min = min == int.MinValue ? double.NegativeInfinity : min, Max = max == int.MaxValue ? double.PositiveInfinity : max, Default = defaultValue?.ToString(CultureInfo.InvariantCulture) };

    public static ConsoleParameter Float(string name, float min = float.NegativeInfinity, float max = float.PositiveInfinity, float? defaultValue = null) =>
        new(name, ParamType.Float) { Min = min, Max = max, Default = defaultValue?.ToString(CultureInfo.InvariantCulture) };

    public static ConsoleParameter Bool(string name, bool? defaultValue = null) =>
        new(name, ParamType.Bool) { Default = defaultValue is bool b ? (b ? "on" : "off") : null };

    /// <summary>A text; with <paramref name="rest"/> it takes everything after the earlier arguments.</summary>
    public static ConsoleParameter Text(string name, string? defaultValue = null, bool rest = false) =>
        new(name, ParamType.Text) { Default = defaultValue, Rest = rest };

    public static ConsoleParameter Choice(string name, string[] choices, string? defaultValue = null) =>
        new(name, ParamType.Enum) { Choices = choices, Default = defaultValue };

    /// <summary>How the parameter reads in a usage line: &lt;name:type&gt;, or [name:type] when it may be left out.</summary>
    public string Usage
    {
        get
        {
            string type = Type switch
            {
                ParamType.Int => "int",
                ParamType.Float => "float",
                ParamType.Bool => "on|off",
                ParamType.Enum => string.Join('|', Choices),
                _ => "text",
            };
            string range = Type is ParamType.Int or ParamType.Float && (!double.IsInfinity(Min) || !double.IsInfinity(Max))
                ? " " + Number(Min) + ".." + Number(Max)
                : "";
            string inner = Name + ":" + type + range;
            return Default is null ? "<" + inner + ">" : "[" + inner + "=" + (Default.Length == 0 ? "\"\"" : Default) + "]";
        }
    }

    /// <summary>Reads <paramref name="token"/> as this parameter's type; false with a reason when it does not fit.</summary>
    public bool TryRead(string token, out object value, out string error)
    {
        ArgumentNullException.ThrowIfNull(token);
        value = token;
        error = "";
        switch (Type)
        {
            case ParamType.Int:
                if (!int.TryParse(token, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i))
                {
                    error = "'" + token + "' is not a whole number";
                    return false;
                }

                value = i;
                return InRange(i, out error);
            case ParamType.Float:
                if (!float.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f))
                {
                    error = "'" + token + "' is not a number";
                    return false;
                }

                value = f;
                return InRange(f, out error);
            case ParamType.Bool:
                string word = token.ToLowerInvariant();
                if (Array.IndexOf(trueWords, word) >= 0 || Array.IndexOf(falseWords, word) >= 0)
                {
                    value = Array.IndexOf(trueWords, word) >= 0;
                    return true;
                }

                error = "'" + token + "' is not on or off";
                return false;
            case ParamType.Enum:
                foreach (var choice in Choices)
                {
                    if (string.Equals(choice, token, StringComparison.OrdinalIgnoreCase))
                    {
                        value = choice;
                        return true;
                    }
                }

                error = "'" + token + "' is not one of " + string.Join(", ", Choices);
                return false;
            default:
                return true;
        }
    }

    private bool InRange(double number, out string error)
    {
        error = number < Min || number > Max ? Number(number) + " is outside " + Number(Min) + ".." + Number(Max) : "";
        return error.Length == 0;
    }

    private static string Number(double value) => double.IsNegativeInfinity(value) ? "" : double.IsPositiveInfinity(value) ? "" : value.ToString(CultureInfo.InvariantCulture);
}
