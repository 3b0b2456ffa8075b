namespace Tumbleton.ContentTool.Composition;

/// <summary>Scales, chords and key signatures.</summary>
internal static class Theory
{
    private static readonly int[] MajorSteps = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] MinorSteps = [0, 2, 3, 5, 7, 8, 10];

    // sharps (positive) or flats (negative) of the major key on each pitch class
    private static readonly int[] MajorSharps = [0, -5, 2, -3, 4, -1, 6, 1, -4, 3, -2, 5];

    /// <summary>MIDI key of scale degree <paramref name="degree"/> (any integer; 7 is the octave) above tonic key <paramref name="tonicKey"/>.</summary>
    internal static int DegreeKey(int tonicKey, bool minor, int degree)
    {
        var steps = minor ? MinorSteps : MajorSteps;
        var octave = (int)Math.Floor(degree / 7.0);
        return tonicKey + 12 * octave + steps[degree - octave * 7];
    }

    /// <summary>Key signature of a key: sharps (positive) or flats (negative).</summary>
    internal static int Sharps(int tonic, bool minor) => MajorSharps[(tonic + (minor ? 3 : 0)) % 12];

    /// <summary>Whether scale degree <paramref name="degree"/> belongs to the triad on <paramref name="root"/>.</summary>
    internal static bool InChord(int degree, int root)
    {
        var d = ((degree - root) % 7 + 7) % 7;
        return d is 0 or 2 or 4;
    }

    /// <summary>Four-bar progressions (scale degrees of the chord roots, 0 = tonic).</summary>
    internal static IReadOnlyList<int[]> Progressions(bool minor) => minor
        ? [[0, 5, 2, 6], [0, 3, 6, 2], [0, 6, 5, 6], [5, 6, 0, 0], [0, 3, 4, 0], [3, 4, 0, 5]]
        : [[0, 4, 5, 3], [0, 5, 3, 4], [3, 0, 4, 5], [0, 3, 4, 3], [5, 3, 0, 4], [0, 2, 3, 4]];
}
