namespace Tumbleton.Engine;

/// <summary>One named clip of an <see cref="Animation"/> and its playback: time, speed, wrap mode, playing flag.</summary>
public sealed class AnimationState
{
    internal ClipBinding? binding;

    internal AnimationState(string name, AnimationClip clip, WrapMode wrapMode)
    {
        Name = name;
        Clip = clip;
        WrapMode = wrapMode;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    /// <summary>Playback rate; may change while playing; negative plays backwards.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds into the state; past the clip's length for looping states (the sampled time wraps).</summary>
    public float Time { get; set; }

    /// <summary>Time as a fraction of the clip's length (1 = one pass).</summary>
    public float NormalizedTime
    {
        get => Length > 0f ? Time / Length : 0f;
        set => Time = value * Length;
    }

    /// <summary>The clip's length in seconds.</summary>
    public float Length => Clip.Length;

    /// <summary>What happens past the end; <see cref="WrapMode.Default"/> plays as <see cref="WrapMode.Once"/>.</summary>
    public WrapMode WrapMode { get; set; }

    /// <summary>True while the state plays (advances and is applied every frame).</summary>
    public bool Enabled { get; set; }

    /// <summary>A pooled clone's state takes the settings and time of the template's state of the same clip again.</summary>
    internal AnimationState ResetFrom(AnimationState template)
    {
        WrapMode = template.WrapMode;
        Speed = template.Speed;
        Time = template.Time;
        Enabled = template.Enabled;
        binding?.Invalidate(); // found again at the next sample, from the parts' poses then, as a new binding would
        return this;
    }

    /// <summary>A pooled clone's state stands in for a new state of its clip.</summary>
    internal AnimationState ResetAsNew(WrapMode wrapMode)
    {
        WrapMode = wrapMode;
        Speed = 1f;
        Time = 0f;
        Enabled = false;
        binding?.Invalidate();
        return this;
    }

    /// <summary>A copy with the same settings and time for a cloned animation; targets are resolved again.</summary>
    internal AnimationState CopyForClone() => new(Name, Clip, WrapMode) { Speed = Speed, Time = Time, Enabled = Enabled };

    /// <summary>Advances by <paramref name="dt"/> and applies the pose; a Once state that reaches its end stops on its last pose.</summary>
    internal void Advance(Transform root, float dt)
    {
        Time += dt * Speed;
        float length = Length;
        if (WrapMode is WrapMode.Once or WrapMode.Default)
        {
            bool ended = Speed >= 0f ? Time >= length : Time <= 0f;
            if (ended)
            {
                Apply(root, Speed >= 0f ? length : 0f);
                Enabled = false;
                Time = 0f;
                return;
            }
        }

        Apply(root, CurveMath.Wrap(WrapMode, Time, length));
    }

    /// <summary>Applies the pose at the current time without advancing.</summary>
    internal void ApplyCurrent(Transform root) => Apply(root, CurveMath.Wrap(WrapMode, Time, Length));

    private void Apply(Transform root, float clipTime)
    {
        binding ??= new ClipBinding(root, Clip);
        binding.Sample(clipTime);
    }
}
