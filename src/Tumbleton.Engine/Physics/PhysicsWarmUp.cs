using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Tumbleton.Engine;

/// <summary>
/// Compiles the physics step ahead of need: the first step of a world otherwise spends some 30 ms in the JIT, on
/// the main thread, in the middle of the loading screen.
/// </summary>
public static class PhysicsWarmUp
{
    private static Task? running;

    /// <summary>Starts (once per process) a throwaway world stepped on a worker; returns its task. Nothing to do where code is compiled ahead of time.</summary>
#pragma warning disable RS0030 // the warm-up owns its worker: its world shares nothing with the loop's
    public static Task Start() => running ??= RuntimeFeature.IsDynamicCodeCompiled ? Task.Run(Run) : Task.CompletedTask;
#pragma warning restore RS0030

    private static void Run()
    {
        try
        {
            StepThrowawayWorld();
            // the system's own sync, contact and query code
            Precompile.Types(typeof(PhysicsSystem));
        }
        catch (Exception e)
        {
            // a failed warm-up only costs the first step its compile time
            Log.Warning("physics warm-up failed: " + e.Message);
        }
    }

    // a floor and a dropped box and sphere: the broad and narrow phases, contacts and the solver all run
    private static void StepThrowawayWorld()
    {
        using var world = new World();
        world.SolveMode = SolveMode.Deterministic;
        var floor = world.CreateRigidBody();
        floor.MotionType = MotionType.Static;
        floor.AddShape(new BoxShape(new Vector3(10f, 1f, 10f)), MassInertiaUpdateMode.Preserve);
        int begun = 0;
        floor.BeginCollide += _ => begun++;
        var box = world.CreateRigidBody();
        box.AddShape(new BoxShape(Vector3.One));
        box.Position = new Vector3(0f, 1.2f, 0f);
        var ball = world.CreateRigidBody();
        ball.AddShape(new SphereShape(0.5f));
        ball.Position = new Vector3(2f, 1.2f, 0f);
        for (int i = 0; i < 60; i++)
        {
            world.Step(1f / 60f, false);
        }
    }
}
