using System.Collections;

namespace Tumbleton.Engine;

/// <summary>
/// Plays named clips on this object and its descendants, one at a time (no blending). The animation system advances
/// and applies the playing states after the update callbacks of each frame.
/// </summary>
public sealed class Animation : Behaviour, IEnumerable<AnimationState>
{
    /// <summary>The clip that <see cref="Play()"/> and <see cref="PlayAutomatically"/> play.</summary>
    public AnimationClip? Clip;

    /// <summary>Play the default clip when the animation becomes enabled.</summary>
    public bool PlayAutomatically = true;

    /// <summary>Wrap mode for states whose clip leaves it to the animation.</summary>
    public WrapMode WrapMode = WrapMode.Default;

    [KeptOnReuse] private List<AnimationState> states = new();

    // a pooled copy's states of its earlier life, taken again for states of the same name and clip
    [KeptOnReuse] private List<AnimationState>? spare;
    private bool autoPlayed;

    public Animation()
    {
        // make sure the system exists before a copy is made inside a system's own step (contact callbacks),
        // where adding a system to the loop would change the list the loop is walking
        _ = AnimationSystem.Current;
    }

    /// <summary>True while any state plays.</summary>
    public bool IsPlaying
    {
        get
        {
            foreach (var s in states)
            {
                if (s.Enabled)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public int ClipCount => states.Count;

    /// <summary>The state of that name, or null.</summary>
    public AnimationState? this[string name]
    {
        get
        {
            foreach (var s in states)
            {
                if (s.Name == name)
                {
                    return s;
                }
            }

            return null;
        }
    }

    /// <summary>Adds <paramref name="clip"/> as a state named after it.</summary>
    public AnimationState AddClip(AnimationClip clip) => AddClip(clip, clip.Name);

    /// <summary>Adds <paramref name="clip"/> as the state <paramref name="name"/>, replacing a state of that name.</summary>
    public AnimationState AddClip(AnimationClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(name);
        var wrap = clip.WrapMode != WrapMode.Default ? clip.WrapMode : WrapMode;
        var state = TakeSpare(name, clip)?.ResetAsNew(wrap) ?? new AnimationState(name, clip, wrap);
        int existing = IndexOf(name);
        if (existing >= 0)
        {
            states[existing] = state;
        }
        else
        {
            states.Add(state);
        }

        return state;
    }

    public void RemoveClip(string name)
    {
        int i = IndexOf(name);
        if (i >= 0)
        {
            states.RemoveAt(i);
        }
    }

    /// <summary>Plays the default clip (added as a state when missing); false without one.</summary>
    public bool Play()
    {
        if (Clip is null)
        {
            return false;
        }

        var state = StateOf(Clip) ?? AddClip(Clip);
        return Play(state.Name);
    }

    /// <summary>
    /// Plays the state <paramref name="name"/> and stops the others; a stopped state starts from its beginning and
    /// shows its first pose at once, a state already playing carries on. False when there is no such state.
    /// </summary>
    public bool Play(string name)
    {
        var state = this[name];
        if (state is null)
        {
            Log.Warning("Animation: no state named '" + name + "' on " + SceneObject.Name);
            return false;
        }

        foreach (var s in states)
        {
            if (s != state && s.Enabled)
            {
                s.Enabled = false;
                s.Time = 0f;
            }
        }

        if (!state.Enabled)
        {
            state.Time = state.Speed < 0f ? state.Length : 0f;
            state.Enabled = true;
            state.ApplyCurrent(Transform);
        }

        return true;
    }

    /// <summary>Stops every state and rewinds it; the objects keep their current pose.</summary>
    public void Stop()
    {
        foreach (var s in states)
        {
            s.Enabled = false;
            s.Time = 0f;
        }
    }

    public void Stop(string name)
    {
        var s = this[name];
        if (s is not null)
        {
            s.Enabled = false;
            s.Time = 0f;
        }
    }

    /// <summary>Whether the state <paramref name="name"/> plays.</summary>
    public bool IsStatePlaying(string name) => this[name]?.Enabled ?? false;

    /// <summary>Sets every state's time to its start.</summary>
    public void Rewind()
    {
        foreach (var s in states)
        {
            s.Time = 0f;
        }
    }

    /// <summary>Applies the playing states at their current times now, without advancing.</summary>
    public void Sample()
    {
        foreach (var s in states)
        {
            if (s.Enabled)
            {
                s.ApplyCurrent(Transform);
            }
        }
    }

    /// <summary>Finds the animated parts again by their paths (after the hierarchy changed).</summary>
    public void Rebind()
    {
        foreach (var s in states)
        {
            s.binding?.Invalidate();
        }
    }

    public List<AnimationState>.Enumerator GetEnumerator() => states.GetEnumerator();

    IEnumerator<AnimationState> IEnumerable<AnimationState>.GetEnumerator() => states.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => states.GetEnumerator();

    /// <summary>Advances the playing states; called by the animation system once per frame.</summary>
    internal void Tick(float dt)
    {
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (s.Enabled)
            {
                s.Advance(Transform, dt);
            }
        }
    }

    protected override void OnCloned(CloneMap map)
    {
        if (map.IsReuse && map.Template is Animation template)
        {
            (spare ??= new List<AnimationState>(2)).AddRange(states);
            states.Clear();
            foreach (var t in template.states)
            {
                states.Add(TakeSpare(t.Name, t.Clip)?.ResetFrom(t) ?? t.CopyForClone());
            }

            return;
        }

        // the cloner shares the states with the template: give the copy its own, bound to its own parts
        var copies = new List<AnimationState>(states.Count);
        foreach (var s in states)
        {
            copies.Add(s.CopyForClone());
        }

        states = copies;
    }

    private AnimationState? TakeSpare(string name, AnimationClip clip)
    {
        if (spare is null)
        {
            return null;
        }

        for (int i = 0; i < spare.Count; i++)
        {
            var s = spare[i];
            if (s.Name == name && s.Clip == clip)
            {
                spare.RemoveAt(i);
                return s;
            }
        }

        return null;
    }

    protected override void OnEnable()
    {
        AnimationSystem.Current.Register(this);
        if (PlayAutomatically && Clip is not null && !IsPlaying)
        {
            autoPlayed = true;
            Play();
        }
    }

    protected override void Start()
    {
        // the default clip may have been set after the component was added to a live object
        if (PlayAutomatically && Clip is not null && !autoPlayed && !IsPlaying)
        {
            autoPlayed = true;
            Play();
        }
    }

    protected override void OnDisable() => GameLoop.Current.GetSystem<AnimationSystem>()?.Unregister(this);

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

    private AnimationState? StateOf(AnimationClip clip)
    {
        foreach (var s in states)
        {
            if (s.Clip == clip)
            {
                return s;
            }
        }

        return null;
    }
}
