namespace Tumbleton.Console;

/// <summary>A completed command line and the candidates it chose among (empty when nothing fits).</summary>
public sealed record CompletionResult(string Line, IReadOnlyList<string> Candidates);
