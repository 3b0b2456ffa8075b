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
