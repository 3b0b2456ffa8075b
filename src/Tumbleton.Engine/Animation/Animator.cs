namespace Tumbleton.Engine;

/// <summary>
/// A small state machine for UI animation: named states (a clip or a duration), a state that follows a finished one,
/// and triggers that move to a state from a given state or from any. Advanced by the animation system each frame.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>The state entered first; null takes the first state added.</summary>
    public string? DefaultState;

    /// <summary>Playback rate of every state.</summary>
    public float Speed = 1f;

    /// <summary>Run on real frame time, so UI animates while the game's time scale is 0.</summary>
    public bool UnscaledTime;

    private List<AnimatorState> states = new();
    private List<Transition> transitions = new();
    private List<string> triggers = new();
    private ClipBinding?[] bindings = [];
    private int current = -1;
    private float stateTime;

    public Animator()
    {
        // make sure the system exists before a copy is made inside a system's own step (contact callbacks),
        // where adding a system to the loop would change the list the loop is walking
        _ = AnimationSystem.Current;
    }

    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>Adds a state that plays <paramref name="clip"/>.</summary>
    public AnimatorState AddState(string name, AnimationClip clip, bool loop = false, string? next = null, float speed = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return Add(new AnimatorState(name, clip, 0f, loop, next, speed));
    }

    /// <summary>Adds a state that only takes <paramref name="duration"/> seconds.</summary>
    public AnimatorState AddState(string name, float duration, bool loop = false, string? next = null, float speed = 1f) =>
        Add(new AnimatorState(name, null, MathF.Max(0f, duration), loop, next, speed));

    /// <summary>When <paramref name="trigger"/> is set in state <paramref name="from"/> (null: any state), go to <paramref name="to"/>.</summary>
    public void AddTransition(string? from, string trigger, string to)
    {
        ArgumentNullException.ThrowIfNull(trigger);
        ArgumentNullException.ThrowIfNull(to);
        transitions.Add(new Transition(from, trigger, to));
    }

    /// <summary>Sets a trigger; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name)
    {
        if (!triggers.Contains(name))
        {
            triggers.Add(name);
        }
    }

    public void ResetTrigger(string name) => triggers.Remove(name);

    public bool IsTriggerSet(string name) => triggers.Contains(name);

    public bool HasState(string name) => IndexOf(name) >= 0;

    /// <summary>
    /// Goes to <paramref name="stateName"/> at <paramref name="normalizedTime"/> (0 = its start) and applies its pose;
    /// with the default (negative infinity) a state already current carries on and another starts from its beginning.
    /// </summary>
    public void Play(string stateName, float normalizedTime = float.NegativeInfinity)
    {
        int index = IndexOf(stateName);
        if (index < 0)
        {
            Log.Warning("Animator: no state named '" + stateName + "' on " + SceneObject.Name);
            return;
        }

        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (index == current)
            {
                return;
            }

            normalizedTime = 0f;
        }

        Enter(index, normalizedTime * states[index].Length);
        Apply();
    }

    /// <summary>The current state's name and normalized time (empty name when there are no states).</summary>
    public AnimatorStateInfo GetCurrentState()
    {
        EnsureState();
        if (current < 0)
        {
            return new AnimatorStateInfo("", 0f, 0f, false);
        }

        var s = states[current];
        float length = s.Length;
        return new AnimatorStateInfo(s.Name, length > 0f ? stateTime / length : 1f, length, s.Loop);
    }

    /// <summary>Advances the current state, follows a trigger or a finished state; called once per frame by the system.</summary>
    internal void Tick(float dt)
    {
        EnsureState();
        if (current < 0)
        {
            return;
        }

        if (TakeTransition())
        {
            Apply();
            return;
        }

        var s = states[current];
        stateTime += dt * Speed * s.Speed;
        float length = s.Length;
        if (!s.Loop && stateTime >= length)
        {
            int next = s.Next is null ? -1 : IndexOf(s.Next);
            if (next >= 0)
            {
                // the finished state leaves its last pose; the next starts with the time left over
                Sample(current, length);
                Enter(next, MathF.Min(stateTime - length, states[next].Length));
            }
            else
            {
                stateTime = length;
            }
        }

        Apply();
    }

    protected override void OnEnable() => AnimationSystem.Current.Register(this);

    protected override void OnDisable() => GameLoop.Current.GetSystem<AnimationSystem>()?.Unregister(this);

    protected override void OnCloned(CloneMap map)
    {
        // states and transitions are settings (shared is fine); resolved targets belong to this copy
        bindings = new ClipBinding?[states.Count];
    }

    private AnimatorState Add(AnimatorState state)
    {
        ArgumentNullException.ThrowIfNull(state.Name);
        if (IndexOf(state.Name) >= 0)
        {
            throw new ArgumentException("the animator already has a state named " + state.Name);
        }

        states.Add(state);
        Array.Resize(ref bindings, states.Count);
        return state;
    }

    private bool TakeTransition()
    {
        if (triggers.Count == 0)
        {
            return false;
        }

        string name = states[current].Name;
        foreach (var t in transitions)
        {
            if ((t.From is null || t.From == name) && triggers.Contains(t.Trigger))
            {
                int to = IndexOf(t.To);
                if (to < 0)
                {
                    continue;
                }

                triggers.Remove(t.Trigger);
                Enter(to, 0f);
                return true;
            }
        }

        return false;
    }

    private void EnsureState()
    {
        if (current >= 0 || states.Count == 0)
        {
            return;
        }

        int index = DefaultState is null ? 0 : IndexOf(DefaultState);
        Enter(index < 0 ? 0 : index, 0f);
    }

    private void Enter(int index, float time)
    {
        current = index;
        var s = states[index];
        stateTime = s.Loop || s.Length <= 0f ? time : MathF.Min(time, s.Length);
    }

    private void Apply()
    {
        var s = states[current];
        float t = s.Loop ? CurveMath.Wrap(WrapMode.Loop, stateTime, s.Length) : stateTime;
        Sample(current, t);
    }

    private void Sample(int index, float time)
    {
        var clip = states[index].Clip;
        if (clip is null)
        {
            return;
        }

        var binding = bindings[index] ??= new ClipBinding(Transform, clip);
        binding.Sample(time);
    }

    private int IndexOf(string name)
    {
        for (int i = 0; i < states.Count; i++)
        {
            if (states[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    private sealed record Transition(string? From, string Trigger, string To);
}
