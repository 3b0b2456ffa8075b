using System.Reflection;
using Tumbleton.Engine;

namespace Tumbleton.Game.Tests.Support;

/// <summary>Delivers a trigger contact the way the physics step does, through the loop's own trampoline.</summary>
internal static class Contact
{
    private static readonly MethodInfo enter = typeof(Behaviour).GetMethod("CallOnTriggerEnter", BindingFlags.Instance | BindingFlags.NonPublic)
        ?? throw new MissingMethodException("Behaviour.CallOnTriggerEnter");

    public static void Enter(Behaviour target, Collider other) => enter.Invoke(target, [other]);

    /// <summary>A collider on a fresh object with a tag (not simulated: only its identity and tag matter).</summary>
    public static BoxCollider Body(string tag, string name = "body")
    {
        var o = new SceneObject(name) { Tag = tag };
        return o.AddComponent<BoxCollider>();
    }
}
