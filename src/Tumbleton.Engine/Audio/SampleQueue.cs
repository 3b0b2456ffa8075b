namespace Tumbleton.Engine;

/// <summary>A lock-free queue of interleaved stereo float frames: the main thread writes, a device thread reads.</summary>
public sealed class SampleQueue
{
    private readonly float[] buffer;
    private readonly int mask;
    private long written;
    private long read;

    /// <summary>A queue of <paramref name="capacityFrames"/> frames, rounded up to a power of two.</summary>
    public SampleQueue(int capacityFrames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacityFrames, 2);
        Capacity = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)capacityFrames);
        mask = Capacity - 1;
        buffer = new float[Capacity * 2];
    }

    public int Capacity { get; }

    /// <summary>Frames waiting to be read.</summary>
    public int Count => (int)(Volatile.Read(ref written) - Volatile.Read(ref read));

    public int Free => Capacity - Count;

    /// <summary>Frames read since the start.</summary>
    public long TotalRead => Volatile.Read(ref read);

    /// <summary>Frames written since the start.</summary>
    public long TotalWritten => Volatile.Read(ref written);

    /// <summary>Writes as many whole frames as fit; returns how many (producer side).</summary>
    public int Write(ReadOnlySpan<float> stereo)
    {
        long w = written;
        int frames = Math.Min(stereo.Length / 2, Capacity - (int)(w - Volatile.Read(ref read)));
        for (int i = 0; i < frames; i++)
        {
            int at = (int)((w + i) & mask) * 2;
            buffer[at] = stereo[2 * i];
            buffer[at + 1] = stereo[2 * i + 1];
        }

        Volatile.Write(ref written, w + frames);
        return frames;
    }

    /// <summary>Reads up to the destination's length in frames; returns how many (consumer side).</summary>
    public int Read(Span<float> stereo)
    {
        long r = read;
        int frames = Math.Min(stereo.Length / 2, (int)(Volatile.Read(ref written) - r));
        for (int i = 0; i < frames; i++)
        {
            int at = (int)((r + i) & mask) * 2;
            stereo[2 * i] = buffer[at];
            stereo[2 * i + 1] = buffer[at + 1];
        }

        Volatile.Write(ref read, r + frames);
        return frames;
    }
}
