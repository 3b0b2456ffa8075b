namespace Tumbleton.Engine;

/// <summary>A named state of an <see cref="Animator"/>: a clip or a plain duration, looping or not, and where it goes when done.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip, float duration, bool loop, string? next, float speed)
    {
        Name = name;
        Clip = clip;
        Duration = duration;
        Loop = loop;
        Next = next;
        Speed = speed;
    }

    public string Name { get; }

    /// <summary>The clip applied while in this state, or null for a state that only takes time.</summary>
    public AnimationClip? Clip { get; }

    /// <summary>Seconds of a state without a clip.</summary>
    public float Duration { get; }

    public bool Loop { get; }

    /// <summary>The state entered when a non-looping state is done; null stays on the last pose.</summary>
    public string? Next { get; }

    /// <summary>Playback rate of this state (times the animator's speed).</summary>
    public float Speed { get; }

    /// <summary>One pass in seconds: the clip's length, else the duration.</summary>
    public float Length => Clip?.Length ?? Duration;
}
