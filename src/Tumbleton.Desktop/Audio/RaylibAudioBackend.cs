using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tumbleton.Engine;

namespace Tumbleton.Desktop.Audio;

/// <summary>Feeds the engine's mix to the sound card: one raylib audio stream that pulls from a queue on the audio thread.</summary>
/// <remarks>
/// The audio thread only copies queued frames and counts them; that count, stamped with the time of
/// each pull, is the device clock. Whatever it asks for beyond the queue is silence and is not counted,
/// so an underrun holds the clock instead of running ahead of the sound.
/// </remarks>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private const int QueueFrames = 16384;
    private const int MinLead = 1024;

    private static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(1);

    // far beyond one device period (tens of milliseconds), short enough to show up in a frozen run
    private static readonly TimeSpan StallWait = TimeSpan.FromSeconds(1);

    // raylib's pan law gives a centred stereo stream 0.6875 on each side; the mix is already final
    private const float CentrePanGain = 0.6875f;

    // the audio thread reaches the backend through this; one stream per process
    private static RaylibAudioBackend? active;

    private readonly SampleQueue queue = new(QueueFrames);
    private readonly AudioStream stream;
    private long sequence;
    private long taken;
    private long takenAt;
    private int lastPull;
    private int largestPull;
    private long starved;
    private bool disposed;
    private bool stalled;
    private readonly long openedAt = Stopwatch.GetTimestamp();

    private RaylibAudioBackend(int sampleRate)
    {
        SampleRate = sampleRate;
        stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
        active = this;
        Raylib.SetAudioStreamCallback(stream, &Pull);
        Raylib.SetAudioStreamVolume(stream, 1f / CentrePanGain);
        Raylib.PlayAudioStream(stream);
    }

    public int SampleRate { get; }

    public bool HasDevice => true;

    public int QueuedFrames => queue.Count;

    public int FreeFrames => queue.Free;

    public int MinimumLeadFrames => Math.Max(MinLead, 2 * Volatile.Read(ref largestPull));

    /// <summary>Frames the device asked for that the queue could not give (heard as silence).</summary>
    public long StarvedFrames => Interlocked.Read(ref starved);

    /// <summary>The output for this process: the sound card when one opens, silent with <paramref name="mute"/> or without a device.</summary>
    public static IAudioBackend CreateBackend(bool mute)
    {
        AudioClip.Decoder ??= new RaylibAudioDecoder();
        if (mute)
        {
            return new SilentAudioBackend();
        }

        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("no audio device: the game runs silent");
            return new SilentAudioBackend();
        }

        return new RaylibAudioBackend(AudioSystem.DefaultSampleRate);
    }

    public bool TryGetPlayhead(out double frames)
    {
        long seq, count, at;
        int pull;
        do
        {
            seq = Volatile.Read(ref sequence);
            count = Volatile.Read(ref taken);
            at = Volatile.Read(ref takenAt);
            pull = Volatile.Read(ref lastPull);
        }
        while ((seq & 1) != 0 || seq != Volatile.Read(ref sequence));

        // a device that never pulled since it opened counts from the opening
        NoteStall(at != 0 ? at : openedAt);
        if (at == 0)
        {
            frames = 0;
            return false;
        }

        // between pulls the device plays on through what it took last
        double since = (double)(Stopwatch.GetTimestamp() - at) / Stopwatch.Frequency * SampleRate;
        frames = count + Math.Min(since, pull);
        frames = Math.Min(frames, queue.TotalWritten);
        return true;
    }

    public void Write(ReadOnlySpan<float> stereoFrames) => queue.Write(stereoFrames);

    // a device that stops pulling (a frozen sound server) leaves the game on its own clock; the log says so once
    // a stall, and once when the device takes sound again
    private void NoteStall(long lastPullAt)
    {
        bool quiet = Stopwatch.GetTimestamp() - lastPullAt > StallWait.TotalSeconds * Stopwatch.Frequency;
        if (quiet && !stalled)
        {
            stalled = true;
            Log.Warning("the audio device stopped taking sound; the game goes on on its own clock");
        }
        else if (!quiet && stalled)
        {
            stalled = false;
            Log.Info("the audio device takes sound again");
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"audio device took {(double)Interlocked.Read(ref taken) / SampleRate:0.00} s of sound, {(double)StarvedFrames / SampleRate:0.000} s starved"));
        active = null;

        // closing can wait forever on the sound server's thread; the game must still exit
        var audio = stream;
        var closer = new Thread(() =>
        {
            Raylib.StopAudioStream(audio);
            Raylib.UnloadAudioStream(audio);
            Raylib.CloseAudioDevice();
        })
        {
            IsBackground = true,
            Name = "audio shutdown",
        };
        closer.Start();
        if (!closer.Join(CloseWait))
        {
            Log.Warning("the audio device did not close within " + CloseWait.TotalSeconds + " s; leaving it open");
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Pull(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        var self = active;
        if (self is null)
        {
            output.Clear();
            return;
        }

        int got = self.queue.Read(output);
        if (got < (int)frames)
        {
            output[(got * 2)..].Clear();
            Interlocked.Add(ref self.starved, (int)frames - got);
        }

        Interlocked.Increment(ref self.sequence);
        self.taken += got;
        self.takenAt = Stopwatch.GetTimestamp();
        self.lastPull = got;
        if ((int)frames > self.largestPull)
        {
            self.largestPull = (int)frames;
        }

        Interlocked.Increment(ref self.sequence);
    }
}
