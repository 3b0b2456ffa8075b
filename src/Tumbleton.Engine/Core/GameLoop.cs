using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Tumbleton.Engine;

/// <summary>The engine's main loop: lifecycle of components, the order of one frame, destroys and scene loads.</summary>
public sealed partial class GameLoop
{
    private static readonly ConcurrentDictionary<Type, CallbackMask> masks = new();

    private readonly List<Component> liveComponents = new(256);
    private readonly List<Behaviour> behaviours = new(256);
    private readonly List<Behaviour> fixedList = new(64);
    private readonly List<Behaviour> updateList = new(128);
    private readonly List<Behaviour> lateList = new(32);
    private readonly List<Behaviour> pendingStart = new(64);
    private readonly List<Behaviour> startBatch = new(64);
    private readonly List<(EngineObject Target, int Incarnation)> pendingDestroys = new();
    private readonly List<(EngineObject Target, int Incarnation)> destroyBatch = new();
    private readonly List<(EngineObject Target, double At, int Incarnation)> delayedDestroys = new();

    // destroyed clones of templates, handed out again by the cloner
    internal readonly ClonePool clonePool = new();

    /// <summary>Game-time waits end this much early, so float frame times summing to the wait do not miss it.</summary>
    internal const double TimeTolerance = 1e-6;
    private readonly List<IEngineSystem> systems = new();
    private readonly Stack<List<SceneObject>> subtreePool = new();

    // behaviours whose object changed its active state, shared by nested activation walks (each uses its own tail)
    internal readonly List<Behaviour> activationWalk = new(64);
    private long nextOrder;
    private float fixedAccumulator;
    private bool listsDirty;

    private GameLoop()
    {
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler();
    }

    /// <summary>The running loop of this process.</summary>
    public static GameLoop Current { get; private set; } = Create(EngineBackends.Headless);

    /// <summary>Replaces the loop with a fresh headless one: empty scenes, time at zero (tests, headless start).</summary>
    public static GameLoop Reset() => Reset(EngineBackends.Headless);

    /// <summary>Replaces the loop with a fresh one whose systems run over <paramref name="backends"/>.</summary>
    public static GameLoop Reset(EngineBackends backends)
    {
        ArgumentNullException.ThrowIfNull(backends);
        Current.ShutdownSystems();
        Current.Abandon();
        Time.Reset();
        Input.Reset();
        Current = Create(backends);
        return Current;
    }

    private static GameLoop Create(EngineBackends backends)
    {
        var loop = new GameLoop();
        EngineSystems.Install(loop, backends);
        return loop;
    }

    public SceneManager Scenes { get; }

    public RoutineScheduler Routines { get; }

    /// <summary>Most fixed steps in one frame; the rest of a long frame's time is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Whether destroyed clones of templates are kept and handed out again (off: every clone is a new copy).</summary>
    public bool PoolClones { get; set; } = true;

    /// <summary>Clones handed out from the pools so far (diagnostics).</summary>
    public int ClonesReused { get; internal set; }

    /// <summary>Uncaught errors of callbacks and routines so far (each was logged).</summary>
    public int ErrorCount { get; private set; }

    public Exception? LastError { get; private set; }

    /// <summary>True while the application is in the background.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Set when the game asked to quit; hosts end their loop.</summary>
    public bool QuitRequested { get; private set; }

    internal List<Component> LiveComponents => liveComponents;

    internal int SystemCount => systems.Count;

    internal IReadOnlyList<IEngineSystem> Systems => systems;

    /// <summary>Adds a subsystem after the installed ones; systems run in the order they were added.</summary>
    public T AddSystem<T>(T system) where T : IEngineSystem
    {
        systems.Add(system);
        return system;
    }

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in systems)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Frame(float unscaledDelta)
    {
        Time.FrameCount++;
        Time.UnscaledDeltaTime = unscaledDelta;
        Time.UnscaledTime += unscaledDelta;
        float scaled = MathF.Min(unscaledDelta, Time.MaximumDeltaTime) * Time.TimeScale;
        Time.DeltaTime = scaled;
        Time.PreciseTime += scaled;
        Time.TimeSinceStart = (float)Time.PreciseTime;
        Input.BeginFrame();
        RunSystems(0f, static (sys, _) => sys.InputSampled());

        RunPendingStarts();
        RunFixedSteps(scaled);
        Time.DeltaTime = scaled;
        RunPendingStarts();

        for (int i = 0; i < updateList.Count; i++)
        {
            var b = updateList[i];
            if (b.started && b.IsActiveAndEnabled)
            {
                Invoke(b, Callback.Update);
            }
        }

        Routines.RunFrame();
        RunSystems(scaled, static (sys, dt) => sys.AfterUpdate(dt));

        for (int i = 0; i < lateList.Count; i++)
        {
            var b = lateList[i];
            if (b.started && b.IsActiveAndEnabled)
            {
                Invoke(b, Callback.LateUpdate);
            }
        }

        RunSystems(0f, static (sys, _) => sys.Draw());

        Routines.RunEndOfFrame();
        ProcessDestroys();
        if (Scenes.ApplyPendingLoad())
        {
            // a new scene starts on a fixed-step boundary, whatever the frames before it left over
            fixedAccumulator = 0f;
        }
        CompactLists();
        clonePool.Flush();
        RunSystems(0f, static (sys, _) => sys.EndOfFrame());

        Prefs.Tick();
    }

    private void RunFixedSteps(float scaled)
    {
        float step = Time.FixedDeltaTime;
        fixedAccumulator += scaled;
        int steps = 0;
        while (fixedAccumulator >= step - 1e-6f && steps < MaxFixedStepsPerFrame)
        {
            Time.InFixedTimeStep = true;
            Time.DeltaTime = step;
            for (int i = 0; i < fixedList.Count; i++)
            {
                var b = fixedList[i];
                if (b.started && b.IsActiveAndEnabled)
                {
                    Invoke(b, Callback.FixedUpdate);
                }
            }

            Routines.RunFixedStep();
            RunSystems(step, static (sys, dt) => sys.FixedStep(dt));

            Time.FixedTime += step;
            fixedAccumulator -= step;
            steps++;
            Time.InFixedTimeStep = false;
        }

        if (steps == MaxFixedStepsPerFrame && fixedAccumulator > step)
        {
            fixedAccumulator = 0f;
        }
    }

    /// <summary>Tells every live behaviour that the application went to the background or came back.</summary>
    public void SetPaused(bool paused)
    {
        if (paused == IsPaused)
        {
            return;
        }

        IsPaused = paused;
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b.awoken && !b.destroyed)
            {
                try
                {
                    b.CallOnApplicationPause(paused);
                }
                catch (Exception e)
                {
                    Report(e);
                }
            }
        }
    }

    /// <summary>Asks the host to end the loop after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Delivers application quit to every live behaviour and shuts the systems down.</summary>
    public void Quit()
    {
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b.awoken && !b.destroyed)
            {
                try
                {
                    b.CallOnApplicationQuit();
                }
                catch (Exception e)
                {
                    Report(e);
                }
            }
        }

        ShutdownSystems();
        Prefs.Save();
    }

    private void ShutdownSystems()
    {
        RunSystems(0f, static (sys, _) => sys.Shutdown());
        systems.Clear();
    }

    // everything of the old loop counts as destroyed, so static references to it read as absent
    private void Abandon()
    {
        foreach (var c in liveComponents)
        {
            c.destroyed = true;
            if (c.owner is not null)
            {
                c.owner.destroyed = true;
                c.owner.activeInHierarchy = false;
            }
        }

        Routines.Clear();
    }

    internal void CountError(Exception e)
    {
        ErrorCount++;
        LastError = e;
    }

    private void Report(Exception e)
    {
        Log.Exception(e);
        CountError(e);
    }

    // by index: a system first reached inside another system's step joins the list mid-walk
    private void RunSystems(float dt, Action<IEngineSystem, float> call)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            Guard(systems[i], dt, call);
        }
    }

    private void Guard(IEngineSystem s, float dt, Action<IEngineSystem, float> call)
    {
        try
        {
            call(s, dt);
        }
        catch (Exception e)
        {
            Report(e);
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "the cache's key is the annotated type it was asked for")]
    internal static CallbackMask MaskFor([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type) => masks.GetOrAdd(type, static t =>
    {
        var mask = CallbackMask.Known;
        if (Overrides(t, "FixedUpdate"))
        {
            mask |= CallbackMask.FixedUpdate;
        }

        if (Overrides(t, "Update"))
        {
            mask |= CallbackMask.Update;
        }

        if (Overrides(t, "LateUpdate"))
        {
            mask |= CallbackMask.LateUpdate;
        }

        // the physics skips the objects in a contact that have no behaviour listening for it
        Type[] collider = [typeof(Collider)];
        if (Overrides(t, "OnTriggerEnter", collider))
        {
            mask |= CallbackMask.TriggerEnter;
        }

        if (Overrides(t, "OnTriggerStay", collider))
        {
            mask |= CallbackMask.TriggerStay;
        }

        if (Overrides(t, "OnTriggerExit", collider))
        {
            mask |= CallbackMask.TriggerExit;
        }

        if (Overrides(t, "OnCollisionEnter", [typeof(Collision)]))
        {
            mask |= CallbackMask.CollisionEnter;
        }

        return mask;
    });

    private static bool Overrides([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type t, string name, Type[]? parameters = null)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, parameters ?? Type.EmptyTypes, null);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
