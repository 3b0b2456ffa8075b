using System.Text;
using Tumbleton.Engine;

namespace Tumbleton.Frontend;

/// <summary>The beat string: beat times in seconds as G7 invariant decimals joined by "#".</summary>
public static class BeatString
{
    public const char Separator = '#';

    /// <summary>Beat times in string order (never sorted); an empty text has none, otherwise every piece must be a number.</summary>
    public static float[] Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0)
        {
            return []; // no beat map yet
        }

        var pieces = text.Split(Separator);
        var times = new float[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            times[i] = Mathx.ParseFloat(pieces[i]);
        }

        return times;
    }

    /// <summary>Writes beat times in the beat-string format.</summary>
    public static string Format(IEnumerable<float> times)
    {
        var sb = new StringBuilder();
        foreach (var t in times)
        {
            if (sb.Length > 0)
            {
                sb.Append(Separator);
            }

            sb.Append(Mathx.FloatText(t));
        }

        return sb.ToString();
    }
}
