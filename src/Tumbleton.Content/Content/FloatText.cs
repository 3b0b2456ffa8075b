using System.Globalization;

namespace Corvane.Content;

/// <summary>Floats as text and back with invariant conventions: the general format with 7 digits ("G7").</summary>
internal static class FloatText
{
    /// <summary>"G7", invariant culture: 1.5000001 gives "1.5", 0.00001 gives "1E-05", -0 gives "-0".</summary>
    public static string Format(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>Parses a float written with invariant conventions; fails on anything that is not a number.</summary>
    public static float Parse(string text) => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
}
