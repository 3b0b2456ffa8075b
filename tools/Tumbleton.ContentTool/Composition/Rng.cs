namespace Tumbleton.ContentTool.Composition;

/// <summary>SplitMix64: a small seeded generator, so a song is the same on every run and machine.</summary>
internal sealed class Rng
{
    private ulong state;

    internal Rng(ulong seed) => state = seed;

    /// <summary>A seed from text (FNV-1a), since string hash codes change from run to run.</summary>
    internal static ulong Seed(string text, int salt)
    {
        var hash = 14695981039346656037UL;
        foreach (var c in text)
        {
            hash = (hash ^ c) * 1099511628211UL;
        }

        return (hash ^ (ulong)salt) * 0x9E3779B97F4A7C15UL;
    }

    internal ulong NextUInt64()
    {
        var z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>0 to <paramref name="max"/> - 1.</summary>
    internal int Next(int max) => (int)(NextUInt64() % (ulong)max);

    /// <summary>True with probability <paramref name="p"/>.</summary>
    internal bool Chance(double p) => (NextUInt64() >> 11) * (1.0 / (1UL << 53)) < p;

    internal T Pick<T>(IReadOnlyList<T> items) => items[Next(items.Count)];
}
