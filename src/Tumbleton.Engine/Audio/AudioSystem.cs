namespace Tumbleton.Engine;

/// <summary>The software mixer: every playing source and one-shot mixed into one stereo stream, its clock, and the spectrum of what is heard.</summary>
/// <remarks>
/// The mix runs on the main thread. The output clock (<see cref="DspTime"/>) follows the device's
/// playhead while that advances and real time otherwise; source positions are read off it, so they
/// advance the same way with a device, with a stalled one and with none. The clock is sampled once
/// per frame, at the first audio call of the frame, so all reads in a frame agree.
/// </remarks>
public sealed class AudioSystem : IEngineSystem
{
    public const int DefaultSampleRate = 44100;

    /// <summary>Most voices (sources and one-shots) sounding at once; further one-shots are dropped.</summary>
    public const int MaxVoices = 64;

    private const int ChunkFrames = 1024;
    private const int HistoryFrames = 32768;
    private const int MaxLeadFrames = 8192;

    private readonly OutputClock clock;
    private readonly List<Voice> voices = new(MaxVoices);
    private readonly Stack<Voice> pool = new(MaxVoices);
    private readonly float[] mix = new float[ChunkFrames * 2];
    private readonly float[] history = new float[HistoryFrames * 2];
    private readonly FrequencyAnalyzer analyzer = new();
    private readonly TimelineMap timeline = new();
    private long renderHead;
    private long written;
    private int syncedFrame = -1;
    private IRealClock? realClock;
    private double frameSeconds = 1.0 / 60;
    private bool droppedWarned;
    // the output timeline starts at the first use, not when the host installed the mixer, so a run's
    // sound lines up the same however early the host set the loop up
    private bool started;

    /// <summary>A mixer over <paramref name="backend"/> (null: silent).</summary>
    public AudioSystem(IAudioBackend? backend)
    {
        Backend = backend ?? new SilentAudioBackend();
        SampleRate = Backend.SampleRate;
        clock = new OutputClock(SampleRate);
        for (int i = 0; i < MaxVoices; i++)
        {
            pool.Push(new Voice());
        }
    }

    /// <summary>The audio system of the running loop (installed with the loop; silent headless).</summary>
    public static AudioSystem Current
    {
        get
        {
            var system = GameLoop.Current.GetSystem<AudioSystem>() ?? EngineSystems.Reinstalled<AudioSystem>();
            system.started = true;
            return system;
        }
    }

    public IAudioBackend Backend { get; }

    /// <summary>Output frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Gain applied to the whole mix (0 to 1).</summary>
    public float MasterVolume
    {
        get;
        set => field = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    } = 1f;

    /// <summary>Seconds of output the clock has run through (what is reaching the device now).</summary>
    public double DspTime
    {
        get
        {
            Sync();
            return clock.Frames / SampleRate;
        }
    }

    /// <summary>Whether the clock follows a device now (false: real time, as with no device or a stalled one).</summary>
    public bool FollowingDevice => clock.FollowingDevice;

    /// <summary>Voices sounding (playing or paused).</summary>
    public int VoiceCount => voices.Count;

    /// <summary>How far the mix runs ahead of the clock, in seconds (the output latency the mixer adds).</summary>
    public double LeadSeconds => (renderHead - clock.Frames) / SampleRate;

    internal double ClockFrames => clock.Frames;

    internal long RenderHead => renderHead;

    /// <summary>Output frame at which a sound started now begins: not before the clock, not inside what is already queued.</summary>
    internal double StartFrame => Math.Max(renderHead, Math.Ceiling(clock.Frames));

    /// <summary>Magnitude spectrum of the output now heard: N bins (N = length, a power of two 64..8192) from 0 Hz to half the rate, of the last 2N frames of one channel.</summary>
    /// <remarks>Linear magnitudes normalised by the window's sum: a sine of amplitude a centred on a bin reads a there.</remarks>
    public static void GetSpectrumData(float[] samples, int channel, FftWindow window) => Current.ReadSpectrum(samples, channel, window);

    /// <summary>The last samples of the output now heard, one channel, oldest first.</summary>
    public static void GetOutputData(float[] samples, int channel) => Current.ReadOutput(samples, channel);

    public void ReadSpectrum(float[] samples, int channel, FftWindow window)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length < 64 || samples.Length > 8192 || !System.Numerics.BitOperations.IsPow2(samples.Length))
        {
            throw new ArgumentException("the spectrum takes a power of two from 64 to 8192 bins, not " + samples.Length, nameof(samples));
        }

        CheckChannel(channel);
        Sync();
        analyzer.Compute(samples, window, history, HistoryFrames - 1, (long)Math.Floor(clock.Frames), channel);
    }

    public void ReadOutput(float[] samples, int channel)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length > HistoryFrames / 2)
        {
            throw new ArgumentException("at most " + HistoryFrames / 2 + " samples", nameof(samples));
        }

        CheckChannel(channel);
        Sync();
        long start = (long)Math.Floor(clock.Frames) - samples.Length;
        for (int i = 0; i < samples.Length; i++)
        {
            long x = start + i;
            samples[i] = x < 0 ? 0f : history[(int)(x & (HistoryFrames - 1)) * 2 + channel];
        }
    }

    public void AfterUpdate(float dt)
    {
        if (!started)
        {
            return;
        }

        Sync();
        if (!Backend.HasDevice)
        {
            return;
        }

        // keep the device's queue a few frames ahead of its pulls
        int lead = (int)Math.Min(MaxLeadFrames, Math.Max(Backend.MinimumLeadFrames, 3 * frameSeconds * SampleRate));
        int want = Math.Min(lead - Backend.QueuedFrames, Backend.FreeFrames);
        if (want > 0)
        {
            Render(want);
        }
    }

    public void Shutdown()
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            Remove(voices[i]);
        }

        Backend.Dispose();
    }

    /// <summary>Brings the clock to now (once per frame) and the mix up to the clock, and ends finished voices.</summary>
    internal void Sync()
    {
        if (syncedFrame == Time.FrameCount)
        {
            return;
        }

        syncedFrame = Time.FrameCount;
        var rc = Time.RealClock;
        if (!ReferenceEquals(rc, realClock))
        {
            realClock = rc;
            clock.Rebase();
        }

        double? device = Backend.TryGetPlayhead(out double played) ? timeline.ToTimeline(played) : null;
        clock.Advance(rc.Now, device);
        if (clock.LastStep > 0)
        {
            frameSeconds += (Math.Min(clock.LastStep, 0.25) - frameSeconds) * 0.1;
        }

        long now = (long)Math.Floor(clock.Frames);
        if (renderHead < now)
        {
            // without a device the mix follows the clock; with one, what it never took is skipped
            if (Backend.HasDevice || now - renderHead > HistoryFrames)
            {
                Skip(Backend.HasDevice ? now : now - HistoryFrames);
            }

            if (!Backend.HasDevice)
            {
                Render((int)(now - renderHead));
            }
        }

        double c = clock.Frames;
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.FinishedAt(c))
            {
                var source = v.Source;
                Remove(v);
                if (!v.OneShot)
                {
                    source?.OnPlaybackEnded();
                }
            }
        }
    }

    internal void Add(Voice v)
    {
        if (v.Slot >= 0)
        {
            return;
        }

        v.Slot = voices.Count;
        voices.Add(v);
    }

    internal void Remove(Voice v)
    {
        if (v.Slot < 0)
        {
            return;
        }

        // swap-remove keeps removal O(1); mixing order does not matter
        int last = voices.Count - 1;
        var moved = voices[last];
        voices[v.Slot] = moved;
        moved.Slot = v.Slot;
        voices.RemoveAt(last);
        v.Slot = -1;
        v.State = VoiceState.Stopped;
        if (v.OneShot)
        {
            v.Reset();
            pool.Push(v);
        }
    }

    /// <summary>A pooled voice for a one-shot, or null when all are sounding.</summary>
    internal Voice? RentOneShot()
    {
        if (pool.Count == 0 || voices.Count >= MaxVoices)
        {
            if (!droppedWarned)
            {
                droppedWarned = true;
                Log.Warning("more than " + MaxVoices + " sounds at once: further one-shots are dropped");
            }

            return null;
        }

        var v = pool.Pop();
        v.OneShot = true;
        return v;
    }

    /// <summary>Runs <paramref name="action"/> on the one-shots of <paramref name="source"/>.</summary>
    internal void ForOneShots(AudioSource source, Action<AudioSystem, Voice> action)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.OneShot && ReferenceEquals(v.Source, source))
            {
                action(this, v);
            }
        }
    }

    private static void CheckChannel(int channel)
    {
        if (channel is < 0 or > 1)
        {
            throw new ArgumentOutOfRangeException(nameof(channel), channel, "the output is stereo: channel 0 or 1");
        }
    }

    private void Render(int frames)
    {
        while (frames > 0)
        {
            int n = Math.Min(frames, ChunkFrames);
            var span = mix.AsSpan(0, n * 2);
            span.Clear();
            for (int i = 0; i < voices.Count; i++)
            {
                var v = voices[i];
                var s = v.Source;
                float gain = s is null || s.Mute ? 0f : s.Volume * v.Scale * MasterVolume;
                v.MixInto(span, renderHead, n, gain);
            }

            for (int i = 0; i < span.Length; i++)
            {
                span[i] = Math.Clamp(span[i], -1f, 1f);
            }

            int at = (int)(renderHead & (HistoryFrames - 1));
            int first = Math.Min(n, HistoryFrames - at);
            span[..(first * 2)].CopyTo(history.AsSpan(at * 2));
            span[(first * 2)..].CopyTo(history);
            Backend.Write(span);
            renderHead += n;
            written += n;
            frames -= n;
        }
    }

    // jumps the mix forward to frame `to`; the output timeline then runs ahead of the frames written
    private void Skip(long to)
    {
        long gap = Math.Min(to - renderHead, HistoryFrames);
        for (long x = to - gap; x < to; x++)
        {
            int at = (int)(x & (HistoryFrames - 1)) * 2;
            history[at] = 0f;
            history[at + 1] = 0f;
        }

        renderHead = to;
        timeline.Add(written, renderHead - written);
    }
}
