namespace Tumbleton.Synth;

/// <summary>One sounding note; adds itself into a block buffer until it has died away.</summary>
internal abstract class SoundVoice
{
    /// <summary>Level below which a fading voice is dropped (-54 dB: lost under the rest of a mix, and
    /// decays are exponential, so a lower floor would mostly cost time).</summary>
    protected const float Silence = 2e-3f;

    internal int Key { get; init; }

    internal bool Released { get; private set; }

    internal bool Finished { get; private protected set; }

    /// <summary>Starts the release stage (note-off or all-notes-off).</summary>
    internal virtual void Release() => Released = true;

    /// <summary>Pitch bend as a frequency ratio; drums ignore it.</summary>
    internal virtual void SetBend(float ratio)
    {
    }

    /// <summary>Adds the next <c>dest.Length</c> samples into <paramref name="dest"/>.</summary>
    internal abstract void Render(Span<float> dest);
}
