using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Tumbleton.Engine;

namespace Tumbleton.Platform;

/// <summary>
/// The platform's Java bridge as a stand-in, with the engine's static API: static Java calls go to the running
/// process's <see cref="NativeBridge"/>, and native code's texts are delivered to a named method of a named scene object.
/// </summary>
public static class JavaBridge
{
    /// <inheritdoc cref="NativeBridge.Calls"/>
    public static IReadOnlyList<JavaCall> Calls => Bridge.Calls;

    private static NativeBridge Bridge => PlatformSession.Current.Bridge;

    /// <inheritdoc cref="NativeBridge.RegisterPlugin"/>
    public static void RegisterPlugin(string className, Func<JavaCall, object?> handler) => Bridge.RegisterPlugin(className, handler);

    /// <inheritdoc cref="NativeBridge.CallStatic"/>
    public static void CallStatic(string className, string method, params string[] arguments) => Bridge.CallStatic(className, method, arguments);

    /// <inheritdoc cref="NativeBridge.CallStaticInt"/>
    public static int CallStaticInt(string className, string method, params string[] arguments) => Bridge.CallStaticInt(className, method, arguments);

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
}
