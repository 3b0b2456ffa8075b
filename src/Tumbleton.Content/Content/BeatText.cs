using System.Text;

namespace Corvane.Content;

/// <summary>The text form of beat strings: 32-bit floats in the general format (7 digits) joined by "#".</summary>
public static class BeatText
{
    /// <summary>The separator between two beat times.</summary>
    public const char Separator = '#';

    /// <summary>One beat time as text: "G7", invariant culture (1.5000001 gives "1.5", 0.00001 gives "1E-05").</summary>
    public static string Format(float value) => FloatText.Format(value);

    /// <summary>The notes' start times in list order, joined by "#"; empty for no notes.</summary>
    public static string Join(IReadOnlyList<NoteData> notes)
    {
        ArgumentNullException.ThrowIfNull(notes);
        var text = new StringBuilder(notes.Count * 8);
        for (var i = 0; i < notes.Count; i++)
        {
            Append(text, i, notes[i].timeAppear);
        }

        return text.ToString();
    }

    /// <summary>Beat times in the given order, joined by "#"; empty for none.</summary>
    public static string Join(IReadOnlyList<float> times)
    {
        ArgumentNullException.ThrowIfNull(times);
        var text = new StringBuilder(times.Count * 8);
        for (var i = 0; i < times.Count; i++)
        {
            Append(text, i, times[i]);
        }

        return text.ToString();
    }

    /// <summary>One piece of a beat string back to its float; fails on anything that is not a number.</summary>
    public static float ParseTime(string piece) => FloatText.Parse(piece);

    /// <summary>
    /// A beat string back to its times, in string order. The empty text (no beat map) gives no times; any other
    /// piece that is not a number, the empty piece included, fails with <see cref="FormatException"/>.
    /// </summary>
    public static float[] Parse(string beatString)
    {
        ArgumentNullException.ThrowIfNull(beatString);
        if (beatString.Length == 0)
        {
            return [];
        }

        var pieces = beatString.Split(Separator);
        var times = new float[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
        {
            times[i] = ParseTime(pieces[i]);
        }

        return times;
    }

    private static void Append(StringBuilder text, int index, float time)
    {
        if (index > 0)
        {
            text.Append(Separator);
        }

        text.Append(FloatText.Format(time));
    }
}
