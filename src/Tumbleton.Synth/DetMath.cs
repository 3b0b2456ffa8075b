namespace Tumbleton.Synth;

/// <summary>
/// Transcendental functions from plain IEEE arithmetic only, so a render gives the same bytes on every
/// platform (the runtime's Math.Sin/Exp come from the C library and may differ in the last bit).
/// </summary>
internal static class DetMath
{
    private const double Ln2 = 0.69314718055994530942;
    private const double Log2E = 1.44269504088896340736;
    private const int TableBits = 11;
    private const int TableSize = 1 << TableBits;

    /// <summary>One turn of a sine, with one guard entry for interpolation.</summary>
    internal static readonly float[] SineTable = BuildSineTable();

    /// <summary>sin(2 pi t) for t in turns, any magnitude.</summary>
    internal static double SinTurns(double t)
    {
        t -= Math.Floor(t);
        // fold to [-0.25, 0.25] where the series converges fast
        if (t > 0.75)
        {
            t -= 1.0;
        }
        else if (t > 0.25)
        {
            t = 0.5 - t;
        }

        var x = t * 2.0 * Math.PI;
        var x2 = x * x;
        var term = x;
        var sum = x;
        for (var n = 1; n <= 7; n++)
        {
            term *= -x2 / ((2 * n) * (2 * n + 1));
            sum += term;
        }

        return sum;
    }

    /// <summary>2 to the power x.</summary>
    internal static double Exp2(double x)
    {
        if (x < -1000)
        {
            return 0;
        }

        var n = Math.Floor(x);
        var f = (x - n) * Ln2;
        var term = 1.0;
        var sum = 1.0;
        for (var k = 1; k <= 14; k++)
        {
            term *= f / k;
            sum += term;
        }

        return Math.ScaleB(sum, (int)n);
    }

    /// <summary>e to the power x.</summary>
    internal static double Exp(double x) => Exp2(x * Log2E);

    /// <summary>Frequency in hertz of a MIDI key (A4 = 69 = 440 Hz), fractional keys allowed.</summary>
    internal static double KeyToHz(double key) => 440.0 * Exp2((key - 69.0) / 12.0);

    /// <summary>Per-sample multiplier that decays by 1/e in <paramref name="seconds"/>.</summary>
    internal static float DecayCoefficient(double seconds, int sampleRate) =>
        seconds <= 0 ? 0f : (float)Exp(-1.0 / (seconds * sampleRate));

    /// <summary>Table sine of a phase in turns within [0, 1).</summary>
    internal static float TableSin(float phase)
    {
        // a phase a hair below 1 rounds to the table's end in single precision; anything outside [0, 1) wraps
        var pos = (phase - MathF.Floor(phase)) * TableSize;
        if (!(pos >= 0f && pos < TableSize))
        {
            pos = 0f;
        }

        var i = (int)pos;
        var frac = pos - i;
        var table = SineTable;
        return table[i] + (table[i + 1] - table[i]) * frac;
    }

    private static float[] BuildSineTable()
    {
        var table = new float[TableSize + 1];
        for (var i = 0; i <= TableSize; i++)
        {
            table[i] = (float)SinTurns((double)i / TableSize);
        }

        return table;
    }
}
