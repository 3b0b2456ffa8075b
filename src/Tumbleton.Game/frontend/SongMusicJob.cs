using Tumbleton.Engine;

namespace Tumbleton.Frontend;

/// <summary>One song's music being made ready: read from the cache or rendered from its content file.</summary>
public sealed class SongMusicJob
{
    private readonly ManualResetEventSlim finished = new();
    private volatile float progress;
    private volatile bool done;
    private AudioClip? clip;
    private string? error;

    internal SongMusicJob(string name) => Name = name;

    public string Name { get; }

    /// <summary>0 to 1; 1 once done.</summary>
    public float Progress => done ? 1f : progress;

    public bool IsDone => done;

    /// <summary>The music, once done without error.</summary>
    public AudioClip? Clip => done ? clip : null;

    /// <summary>Why the music could not be made, once done with an error.</summary>
    public string? Error => done ? error : null;

    /// <summary>Blocks until the job is done or <paramref name="timeout"/> has passed; true when done.</summary>
    public bool Wait(TimeSpan timeout) => done || finished.Wait(timeout);

    internal void Report(float value) => progress = Math.Clamp(value, 0f, 0.999f);

    internal void Finish(AudioClip? result, string? failure)
    {
        clip = result;
        error = failure;
        done = true;
        finished.Set();
    }
}
