using System.CommandLine.Parsing;
using System.Globalization;

namespace Tumbleton.Boot;

/// <summary>Parsers for option values that say plainly what was expected.</summary>
public static class CommandLineValues
{
    /// <summary>A whole number of at least <paramref name="min"/>; anything else is an error naming the option.</summary>
    public static int? WholeNumber(ArgumentResult result, int min = int.MinValue)
    {
        ArgumentNullException.ThrowIfNull(result);
        string option = (result.Parent as OptionResult)?.Option.Name ?? "the option";
        string text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
        {
            result.AddError(option + " takes a whole number, not '" + text + "'");
            return null;
        }

        if (value < min)
        {
            result.AddError(option + " takes " + min + " or more, not " + value);
            return null;
        }

        return value;
    }

    /// <summary>"FRAME:LINE" texts, a whole frame number of 0 or more and a line to run then; anything else is an error naming the option.</summary>
    public static IReadOnlyList<(int Frame, string Line)> FrameLines(ArgumentResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        string option = (result.Parent as OptionResult)?.Option.Name ?? "the option";
        var lines = new List<(int, string)>();
        foreach (var token in result.Tokens)
        {
            int colon = token.Value.IndexOf(':', StringComparison.Ordinal);
            if (colon < 0 || !int.TryParse(token.Value.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out int frame)
                || token.Value[(colon + 1)..].Trim().Length == 0)
            {
                result.AddError(option + " takes FRAME:COMMAND (a frame number from 0, a console command), for example '240:reward 50', not '" + token.Value + "'");
                return [];
            }

            lines.Add((frame, token.Value[(colon + 1)..].Trim()));
        }

        return lines;
    }

    /// <summary>A decimal number of at least <paramref name="min"/>; anything else is an error naming the option.</summary>
    public static double? Number(ArgumentResult result, double min = double.MinValue)
    {
        ArgumentNullException.ThrowIfNull(result);
        string option = (result.Parent as OptionResult)?.Option.Name ?? "the option";
        string text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
        if (!double.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double value))
        {
            result.AddError(option + " takes a number, not '" + text + "'");
            return null;
        }

        if (value < min)
        {
            result.AddError(option + " takes " + min.ToString(CultureInfo.InvariantCulture) + " or more, not " + text);
            return null;
        }

        return value;
    }
}
