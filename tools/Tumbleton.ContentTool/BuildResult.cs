namespace Tumbleton.ContentTool;

/// <summary>Everything the tool makes, in memory: files by path relative to the content folder, and the
/// measurements to print.</summary>
internal sealed record BuildResult(SortedDictionary<string, byte[]> Files, IReadOnlyList<SongReport> Songs, double EffectsRenderSeconds);
