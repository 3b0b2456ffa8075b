namespace Tumbleton.Engine;

/// <summary>No device: the mixer still runs on the real-time clock (positions, ends, spectrum), the sound goes nowhere.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public SilentAudioBackend(int sampleRate = AudioSystem.DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    public bool HasDevice => false;

    public int QueuedFrames => 0;

    public int FreeFrames => 0;

    public int MinimumLeadFrames => 0;

    public bool TryGetPlayhead(out double frames)
    {
        frames = 0;
        return false;
    }

    public void Write(ReadOnlySpan<float> stereoFrames)
    {
    }

    public void Dispose()
    {
    }
}
