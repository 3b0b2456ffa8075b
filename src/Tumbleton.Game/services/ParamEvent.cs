namespace Corvane.Services;

/// <summary>One named analytics parameter: a text, an integer or an enumeration value.</summary>
public readonly record struct ParamEvent(string paramName, object paramValue);
