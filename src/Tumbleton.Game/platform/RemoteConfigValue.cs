using System.Globalization;

namespace Tumbleton.Platform;

/// <summary>One remote value, read as text, integer, double or bool; an unknown key reads as empty, 0 and false.</summary>
public readonly record struct RemoteConfigValue(string StringValue)
{
    public long LongValue => long.TryParse(StringValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out long v)
        ? v
        : double.TryParse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) ? (long)d : 0L;

    public double DoubleValue => double.TryParse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : 0d;

    public bool BooleanValue => StringValue is "true" or "1" or "True";
}
