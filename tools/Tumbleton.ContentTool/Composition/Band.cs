namespace Tumbleton.ContentTool.Composition;

/// <summary>The MIDI key band of each difficulty chart, lowest and highest key inclusive; the index is the
/// difficulty's number.</summary>
internal static class Band
{
    internal static readonly (string Name, int Low, int High)[] All =
    [
        ("SuperEasy", 60, 64),
        ("Easy", 72, 76),
        ("Normal", 84, 88),
        ("Advanced", 96, 102),
        ("SuperHard", 120, 124),
    ];

    internal const int Easy = 1;
}
