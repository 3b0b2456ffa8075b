using System.Text.RegularExpressions;

namespace Tumbleton.Console;

/// <summary>Turns a failure's text (message, inner failures, "at ..." lines) into short readable lines: method, then file and line.</summary>
public static partial class StackFormatter
{
    /// <summary>The call frames of <paramref name="text"/>, innermost first, as "Type.Method(...)  file.cs:42".</summary>
    public static IReadOnlyList<string> Frames(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var frames = new List<string>();
        foreach (var raw in text.Split('\n'))
        {
            var match = FrameLine().Match(raw.TrimEnd('\r'));
            if (!match.Success)
            {
                continue;
            }

            string method = ShortMethod(match.Groups["method"].Value);
            string where = match.Groups["file"].Success
                ? "  " + Path.GetFileName(match.Groups["file"].Value) + ":" + match.Groups["line"].Value
                : "";
            frames.Add(method + where);
        }

        return frames;
    }

    /// <summary>The failure's message lines, then its frames indented: what the stack view shows.</summary>
    public static IReadOnlyList<string> Format(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = new List<string>();
        foreach (var raw in text.Split('\n'))
        {
            string line = raw.TrimEnd('\r');
            if (FrameLine().IsMatch(line))
            {
                break;
            }

            if (line.Trim().Length > 0)
            {
                lines.Add(line.Trim());
            }
        }

        lines.AddRange(Frames(text).Select(f => "  at " + f));
        return lines;
    }

    // "Namespace.Outer+Inner.Method(Type a, Type b)" reads as "Inner.Method(..)"; a lambda keeps its owner's name
    private static string ShortMethod(string full)
    {
        int paren = full.IndexOf('(', StringComparison.Ordinal);
        string name = paren >= 0 ? full[..paren] : full;
        string arguments = paren >= 0 && full.Length > paren + 2 ? "(..)" : "()";
        var parts = name.Split('.');
        string shortName = parts.Length >= 2 ? parts[^2] + "." + parts[^1] : name;
        int plus = shortName.LastIndexOf('+');
        return (plus >= 0 ? shortName[(plus + 1)..] : shortName) + arguments;
    }

    [GeneratedRegex(@"^\s*at (?<method>.+?)(?: in (?<file>.+):line (?<line>\d+))?\s*$")]
    private static partial Regex FrameLine();
}
