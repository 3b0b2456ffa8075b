namespace Tumbleton.Synth;

/// <summary>The oscillator shapes; saw, square and pulse are band-limited with polynomial steps.</summary>
internal static class Oscillators
{
    internal readonly struct Sine : IOscillator
    {
        public static float Sample(float phase, float increment) => DetMath.TableSin(phase);
    }

    internal readonly struct Triangle : IOscillator
    {
        public static float Sample(float phase, float increment) => 4f * Math.Abs(phase - 0.5f) - 1f;
    }

    internal readonly struct Saw : IOscillator
    {
        public static float Sample(float phase, float increment) => 2f * phase - 1f - Blep(phase, increment);
    }

    internal readonly struct Square : IOscillator
    {
        public static float Sample(float phase, float increment) =>
            (phase < 0.5f ? 1f : -1f) + Blep(phase, increment) - Blep(Wrap(phase + 0.5f), increment);
    }

    /// <summary>A quarter-duty pulse, its offset removed.</summary>
    internal readonly struct Pulse : IOscillator
    {
        public static float Sample(float phase, float increment) =>
            (phase < 0.25f ? 1f : -1f) + Blep(phase, increment) - Blep(Wrap(phase + 0.75f), increment) + 0.5f;
    }

    private static float Wrap(float p) => p >= 1f ? p - 1f : p;

    // polynomial band-limited step: removes most of the aliasing of the naive saw and square
    private static float Blep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }

        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }

        return 0f;
    }
}
