using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Tumbleton.Engine;

namespace Tumbleton.Platform;

/// <summary>
/// The platform's Java bridge as a stand-in: static Java methods called by class and method name with text arguments
/// are recorded (and answered by a registered plug-in stand-in, if any), and native code's texts are delivered to a
/// named method of a named scene object.
/// </summary>
public static class JavaBridge
{
    private static readonly List<JavaCall> calls = new();
    private static readonly Dictionary<string, Func<JavaCall, object?>> plugins = new(StringComparer.Ordinal);

    /// <summary>Every static call so far, in order.</summary>
    public static IReadOnlyList<JavaCall> Calls => calls;

    /// <summary>Makes <paramref name="handler"/> answer every call to the Java class <paramref name="className"/>.</summary>
    public static void RegisterPlugin(string className, Func<JavaCall, object?> handler)
    {
        ArgumentNullException.ThrowIfNull(className);
        ArgumentNullException.ThrowIfNull(handler);
        plugins[className] = handler;
    }

    /// <summary>Calls a static Java method with no result.</summary>
    public static void CallStatic(string className, string method, params string[] arguments) => Call(className, method, arguments);

    /// <summary>Calls a static Java method returning a 32-bit integer (0 when the stand-in has no answer).</summary>
    public static int CallStaticInt(string className, string method, params string[] arguments) =>
        Call(className, method, arguments) is int value ? value : 0;

    /// <summary>
    /// Delivers a text from native code to <paramref name="method"/> of a component on the scene object named
    /// <paramref name="objectName"/>, as the platform does; a missing object or method is a logged line.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "every component type keeps its methods (annotated through Component)")]
    public static bool SendMessage(string objectName, string method, string text)
    {
        var target = SceneObject.Find(objectName);
        if (target is null)
        {
            Log.Warning("java bridge: no scene object named " + objectName + " for " + method);
            return false;
        }

        foreach (var component in target.GetComponents<Component>())
        {
            var handler = component.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(string)]);
            if (handler is not null)
            {
                handler.Invoke(component, [text]);
                return true;
            }
        }

        Log.Warning("java bridge: " + objectName + " has no method " + method);
        return false;
    }

    /// <summary>Forgets the calls and the plug-in stand-ins (the process reset).</summary>
    public static void Reset()
    {
        calls.Clear();
        plugins.Clear();
    }

    private static object? Call(string className, string method, string[] arguments)
    {
        ArgumentNullException.ThrowIfNull(className);
        ArgumentNullException.ThrowIfNull(method);
        var call = new JavaCall(className, method, arguments ?? []);
        calls.Add(call);
        return plugins.TryGetValue(className, out var handler) ? handler(call) : null;
    }
}
