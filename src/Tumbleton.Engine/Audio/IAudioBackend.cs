namespace Tumbleton.Engine;

/// <summary>Where the mixed output goes: a device fed from a queue (desktop) or nowhere (headless, muted).</summary>
/// <remarks>The mixer writes interleaved stereo float frames at <see cref="SampleRate"/> on the main thread.</remarks>
public interface IAudioBackend : IDisposable
{
    /// <summary>Output frames per second of the mixed stream.</summary>
    int SampleRate { get; }

    /// <summary>True when a device takes the output; false for the silent backend.</summary>
    bool HasDevice { get; }

    /// <summary>Frames of the queue the device has taken so far (interpolated to now); false when there is no device clock.</summary>
    bool TryGetPlayhead(out double frames);

    /// <summary>Frames written and not yet taken by the device.</summary>
    int QueuedFrames { get; }

    /// <summary>Frames that can be written now.</summary>
    int FreeFrames { get; }

    /// <summary>The least the queue should hold to ride out the device's pulls (0 without a device).</summary>
    int MinimumLeadFrames { get; }

    /// <summary>Queues interleaved stereo frames (at most <see cref="FreeFrames"/>).</summary>
    void Write(ReadOnlySpan<float> stereoFrames);
}
