namespace Tumbleton.Platform;

/// <summary>
/// The platform's Java bridge of one process, behind <see cref="JavaBridge"/>: static Java methods called by class
/// and method name with text arguments are recorded, and answered by a registered plug-in stand-in, if any.
/// </summary>
public sealed class NativeBridge
{
    private readonly List<JavaCall> calls = new();
    private readonly Dictionary<string, Func<JavaCall, object?>> plugins = new(StringComparer.Ordinal);

    /// <summary>Every static call so far, in order.</summary>
    public IReadOnlyList<JavaCall> Calls => calls;

    /// <summary>Makes <paramref name="handler"/> answer every call to the Java class <paramref name="className"/>.</summary>
    public void RegisterPlugin(string className, Func<JavaCall, object?> handler)
    {
        ArgumentNullException.ThrowIfNull(className);
        ArgumentNullException.ThrowIfNull(handler);
        plugins[className] = handler;
    }

    /// <summary>Calls a static Java method with no result.</summary>
    public void CallStatic(string className, string method, params string[] arguments) => Call(className, method, arguments);

    /// <summary>Calls a static Java method returning a 32-bit integer (0 when the stand-in has no answer).</summary>
    public int CallStaticInt(string className, string method, params string[] arguments) =>
        Call(className, method, arguments) is int value ? value : 0;

    private object? Call(string className, string method, string[] arguments)
    {
        ArgumentNullException.ThrowIfNull(className);
        ArgumentNullException.ThrowIfNull(method);
        var call = new JavaCall(className, method, arguments ?? []);
        calls.Add(call);
        return plugins.TryGetValue(className, out var handler) ? handler(call) : null;
    }
}
