namespace Tumbleton.Platform;

/// <summary>One static call made through the Java bridge: the class, the method and the text arguments.</summary>
public sealed record JavaCall(string ClassName, string Method, IReadOnlyList<string> Arguments)
{
    /// <summary>The call as one line ("Class.Method(a, b)").</summary>
    public override string ToString() => ClassName + "." + Method + "(" + string.Join(", ", Arguments) + ")";
}
