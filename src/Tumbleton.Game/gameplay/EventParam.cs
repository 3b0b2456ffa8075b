namespace Tumbleton.Gameplay;

/// <summary>One named analytics parameter: a text, an integer or an enum value.</summary>
public readonly record struct EventParam(string Name, object Value);
