namespace Tumbleton.Synth;

/// <summary>Seeded xorshift white noise in [-1, 1): the drums' only randomness, so renders repeat exactly.</summary>
internal struct NoiseSource
{
    private uint state;

    internal NoiseSource(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    internal float Next()
    {
        var x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return (int)x * (1f / 2147483648f);
    }
}
