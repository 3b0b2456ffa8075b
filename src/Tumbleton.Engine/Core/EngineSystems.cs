namespace Tumbleton.Engine;

/// <summary>Installs the engine's five systems into a loop, always in the same order, whatever the host.</summary>
/// <remarks>
/// Systems run in the order they were added, so the order is part of a run's outcome: rendering, UI, physics,
/// animation, audio. It is the order in which headless runs used to pick the systems up on first use, so their
/// results stay as they were; in a frame, UI layout and clicks come before animation, and the mix is brought
/// up to date last, after everything that could start or stop a sound. Drawing puts the 3D cameras under the UI.
/// </remarks>
public static class EngineSystems
{
    /// <summary>Adds rendering, UI, physics, animation and audio over <paramref name="backends"/> to an empty loop.</summary>
    public static void Install(GameLoop loop, EngineBackends backends)
    {
        ArgumentNullException.ThrowIfNull(loop);
        ArgumentNullException.ThrowIfNull(backends);
        if (loop.SystemCount != 0)
        {
            throw new InvalidOperationException("the loop already has its systems");
        }

        loop.AddSystem(new RenderSystem(backends.Render));
        loop.AddSystem(new UISystem(backends.UI));
        loop.AddSystem(new PhysicsSystem());
        loop.AddSystem(new AnimationSystem());
        loop.AddSystem(new AudioSystem(backends.Audio));
    }

    /// <summary>The running loop's <typeparamref name="T"/> when it was missing: a loop whose systems were shut down gets a fresh headless set.</summary>
    internal static T Reinstalled<T>() where T : class, IEngineSystem
    {
        // after Quit the list is empty; late callbacks (destroys, quits) still reach for a system
        var loop = GameLoop.Current;
        if (loop.SystemCount == 0)
        {
            Install(loop, EngineBackends.Headless);
        }

        return loop.GetSystem<T>() ?? throw new InvalidOperationException("the loop has no " + typeof(T).Name);
    }
}
