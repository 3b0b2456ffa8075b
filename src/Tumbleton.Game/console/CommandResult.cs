namespace Tumbleton.Console;

/// <summary>The outcome of one typed line: whether it ran, and the reply or the reason it did not.</summary>
public readonly record struct CommandResult(bool Ok, string Text);
