namespace Tumbleton.ContentTool.Composition;

/// <summary>A lead note: start and length in quarter notes within its bar, pitch as a scale degree.</summary>
internal readonly record struct MelodyNote(double Position, double Length, int Degree, bool Accent);
