using System.Collections;

namespace Tumbleton.Engine;

/// <summary>A component the loop calls: creation, enable/disable, start, the frame callbacks, contacts, pause and quit.</summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    internal bool enableCalled;
    internal CallbackMask callbacks;

    // this behaviour's routines, so stopping them does not scan every routine of the game
    internal List<Coroutine>? routines;

    /// <summary>An enabled behaviour on an object active in the hierarchy gets its frame callbacks.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            GameLoop.Current.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && owner is not null && owner.activeInHierarchy && !destroyed;

    // the loop calls the protected callbacks through these
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnApplicationQuit() => OnApplicationQuit();
    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallOnTriggerStay(Collider other) => OnTriggerStay(other);
    internal void CallOnTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);

    internal void ResetLifecycle()
    {
        awoken = false;
        started = false;
        startQueued = false;
        enableCalled = false;
        routines = null;
    }

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>The application lost (true) or regained (false) the foreground.</summary>
    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    /// <summary>First physics step in which a trigger overlaps <paramref name="other"/>.</summary>
    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>Every physics step while a trigger overlaps <paramref name="other"/>.</summary>
    protected virtual void OnTriggerStay(Collider other)
    {
    }

    protected virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>First physics step in which two solid colliders touch.</summary>
    protected virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>Starts a routine; it runs to its first yield inside this call.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => GameLoop.Current.Routines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine) => GameLoop.Current.Routines.Stop(routine);

    public void StopAllCoroutines() => GameLoop.Current.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of game time (a routine of this behaviour).</summary>
    public Coroutine Invoke(Action action, float delay) => StartCoroutine(DelayedCall(action, delay));

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/>, then every <paramref name="interval"/> seconds.</summary>
    public Coroutine InvokeRepeating(Action action, float delay, float interval) => StartCoroutine(RepeatedCall(action, delay, interval));

    private static IEnumerator DelayedCall(Action action, float delay)
    {
        if (delay > 0f)
        {
            yield return new WaitForSeconds(delay);
        }

        action();
    }

    private static IEnumerator RepeatedCall(Action action, float delay, float interval)
    {
        if (delay > 0f)
        {
            yield return new WaitForSeconds(delay);
        }

        var wait = new WaitForSeconds(interval); // one for the whole routine: a repeat allocates nothing
        while (true)
        {
            action();
            yield return wait;
        }
    }
}
