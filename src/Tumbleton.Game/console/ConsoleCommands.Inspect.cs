/*
 * Adds two inspection commands to the registry it is given: one prints the scene tree through
 * SceneText, the other switches the physics overlay. Both handlers look up the current loop or
 * physics system when the command runs, so registering them needs neither to be there yet.
 */
using Tumbleton.Engine;

namespace Tumbleton.Console;

public static partial class ConsoleCommands
{
    /// <summary>
    /// The overlay handler tests only for on and off by these spellings; the remaining word falls
    /// to its toggle branch.
    /// </summary>
    private static readonly string[] switchWords = ["toggle", "on", "off"];

    /// <summary>Deepest tree <c>scene</c> prints.</summary>
    public const int MaxSceneDepth = 64;

    /// <summary>The tester's views into the running game: the scene tree with its components, the physics overlay.</summary>
    public static void RegisterInspection(CommandRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(
            "scene",
            "prints the loaded scenes' objects (+ active, - off) with their components' public fields, from a path (A/B) or name, so many levels deep",
            a => SceneText.Describe(GameLoop.Current.Scenes, a.Text("path"), a.Int("depth")),
            ConsoleParameter.Text("path", ""),
            ConsoleParameter.Int("depth", 1, MaxSceneDepth, 2));
        registry.Register(
            "physics draw",
            "shows or hides the colliders (green, triggers orange), the springs (blue) and the ray casts (red to a hit, white when missing) over the picture",
            a =>
            {
                var physics = PhysicsSystem.Current;
                physics.DebugOverlay = a.Text("state") switch
                {
                    "on" => true,
                    "off" => false,
                    _ => !physics.DebugOverlay,
                };
                // The reply reads the property after the change, so a toggle from on answers
                // "physics overlay off".
                return "physics overlay " + (physics.DebugOverlay ? "on" : "off");
            },
            ConsoleParameter.Choice("state", switchWords, "toggle"));
    }
}
