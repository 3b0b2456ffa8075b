using System.Globalization;
using Corvane.Synth.BinaryContent;
using static Corvane.Synth.BinaryContent.BinaryContentHelper;

namespace Tumbleton.Synth;

/// <summary>
/// Renders a Standard MIDI File to mono PCM with the synthesiser's own instruments. The output is the same
/// on every machine for the same input (deterministic arithmetic, seeded noise), so a render can be cached.
/// </summary>
public static class SongRenderer
{
    /// <summary>Changes whenever the sound of a render changes; part of any cache key for rendered songs.</summary>
    public const int Version = 1;

    /// <summary>The longest music a render accepts, in seconds (20 minutes), counted to its last event.</summary>
    public const double MaxSeconds = 20 * 60;

    private const int BlockSize = 8192;
    private const double TailSeconds = 4.0;
    private const float PeakLevel = 0.89f;

    /// <summary>
    /// Renders the whole song, its last notes ringing out, peak-normalised to -1 dBFS. Music whose last event
    /// lies past <see cref="MaxSeconds"/> fails with <see cref="InvalidDataException"/>.
    /// </summary>
    public static float[] Render(byte[] midi, int sampleRate, IProgress<float>? progress = null)
    {
        var song = Parse(midi, sampleRate, loop: false);
        var length = song.LastEventSample + (long)(TailSeconds * sampleRate);
        var pcm = RenderRaw(song, length, sampleRate, progress);
        var peak = Normalise(pcm);
        var end = pcm.Length;
        var floor = peak > 0 ? 1e-3f * PeakLevel : 0f;
        while (end > song.LastEventSample && Math.Abs(pcm[end - 1]) <= floor)
        {
            end--;
        }

        var result = pcm.AsSpan(0, end).ToArray();
        FadeOut(result, sampleRate / 50);
        return result;
    }

    /// <summary>Renders a loop whose length is the file's end-of-track time; the ringing tail is folded
    /// back onto the start so the loop plays seamlessly. A loop longer than <see cref="MaxSeconds"/> fails with
    /// <see cref="InvalidDataException"/>.</summary>
    public static float[] RenderLoop(byte[] midi, int sampleRate, IProgress<float>? progress = null)
    {
        var song = Parse(midi, sampleRate, loop: true);
        var loop = song.EndOfTrackSample;
        if (loop <= 0)
        {
            throw new ArgumentException("The loop has no length: its tracks end at time 0.", nameof(midi));
        }

        var raw = RenderRaw(song, Math.Max(loop, song.LastEventSample) + (long)(TailSeconds * sampleRate), sampleRate, progress);
        var result = new float[loop];
        for (long i = 0; i < raw.Length; i++)
        {
            result[i % loop] += raw[i];
        }

        Normalise(result);
        return result;
    }

    private static float[] RenderRaw(ParsedSong song, long length, int sampleRate, IProgress<float>? progress)
    {
        var pcm = new float[length];
        var channels = song.Channels;
        var dry = channels.Select(_ => new float[BlockSize]).ToArray();
        var wet = channels.Select(_ => new float[BlockSize]).ToArray();
        var send = new float[BlockSize];
        var reverb = new Reverb(sampleRate);
        var blocks = (int)((length + BlockSize - 1) / BlockSize);
        var reported = -1;
        for (var b = 0; b < blocks; b++)
        {
            var start = (long)b * BlockSize;
            var count = (int)Math.Min(BlockSize, length - start);
            // channels are independent until the mix, so they render in parallel; the mix order is fixed
            Parallel.For(0, channels.Length, c =>
            {
                Array.Clear(dry[c]);
                Array.Clear(wet[c]);
                channels[c].RenderBlock(start, dry[c].AsSpan(0, count), wet[c].AsSpan(0, count));
            });
            var output = pcm.AsSpan((int)start, count);
            Array.Clear(send);
            for (var c = 0; c < channels.Length; c++)
            {
                var d = dry[c];
                var w = wet[c];
                for (var i = 0; i < count; i++)
                {
                    output[i] += d[i];
                    send[i] += w[i];
                }
            }

            reverb.Process(send.AsSpan(0, count), output);
            var percent = (b + 1) * 100 / blocks;
            if (progress is not null && percent != reported)
            {
                reported = percent;
                progress.Report(percent / 100f);
            }
        }

        return pcm;
    }

    private static float Normalise(float[] pcm)
    {
        var peak = 0f;
        foreach (var s in pcm)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }

        if (peak > 0f)
        {
            var gain = PeakLevel / peak;
            for (var i = 0; i < pcm.Length; i++)
            {
                pcm[i] *= gain;
            }
        }

        return peak;
    }

    private static void FadeOut(float[] pcm, int samples)
    {
        samples = Math.Min(samples, pcm.Length);
        for (var i = 0; i < samples; i++)
        {
            pcm[pcm.Length - 1 - i] *= (float)i / samples;
        }
    }

    // the length is checked from ticks, before any event list, renderer or sample buffer is made
    private static ParsedSong Parse(byte[] midi, int sampleRate, bool loop)
    {
        ArgumentNullException.ThrowIfNull(midi);
        if (sampleRate is < 8000 or > 192000)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be 8000 to 192000 Hz.");
        }

        var file = new BinaryContentFile(midi);
        var ticksPerQuarter = file.MidiHeader.deltaTicksPerQuarterNote;
        if (ticksPerQuarter <= 0)
        {
            throw new ArgumentException("The file's time division is 0.", nameof(midi));
        }

        // one tempo for the whole song, the first one, as the note generator times the beats
        var tempos = file.getAllMidiEventsofType(MidiChannelEvent.None, MidiMetaEvent.Tempo, true);
        var mpqn = tempos.Count > 0 && tempos[0].Parameters[0] is uint t && t > 0 ? t : 500000u;
        var secondsPerTick = mpqn / 1e6 / ticksPerQuarter;
        var samplesPerTick = secondsPerTick * sampleRate;
        var (lastTick, endTick) = Extent(file);
        var seconds = Math.Max(lastTick, loop ? endTick : 0) * secondsPerTick;
        if (seconds > MaxSeconds)
        {
            throw new InvalidDataException(string.Create(
                CultureInfo.InvariantCulture,
                $"The music lasts {seconds:F0} s, longer than the {MaxSeconds:F0} s a song may last; it is not rendered."));
        }

        var perChannel = new List<(ulong Tick, int Order, ChannelEvent Event)>[16];
        var order = 0;
        foreach (var track in file.tracks)
        {
            foreach (var e in track.midiEvents)
            {
                order++;
                if (KindOf(e) is not { } kind)
                {
                    continue;
                }

                var bend = e.Parameters[1] is double d ? (float)d : 0f;
                var sample = (long)Math.Round(e.deltaTimeFromStart * samplesPerTick);
                (perChannel[e.channel & 15] ??= []).Add((e.deltaTimeFromStart, order, new ChannelEvent(sample, kind, e.parameter1, e.parameter2, bend)));
            }
        }

        var renderers = new List<ChannelRenderer>();
        for (var c = 0; c < 16; c++)
        {
            var list = perChannel[c];
            if (list is null || !list.Exists(static x => x.Event.Kind == ChannelEventKind.NoteOn))
            {
                continue;
            }

            // merged by time; equal times keep track order, then file order
            list.Sort(static (a, b) => a.Tick != b.Tick ? a.Tick.CompareTo(b.Tick) : a.Order.CompareTo(b.Order));
            renderers.Add(new ChannelRenderer(c, list.Select(x => x.Event).ToArray(), sampleRate));
        }

        return new ParsedSong(
            [.. renderers],
            (long)Math.Round(lastTick * samplesPerTick),
            (long)Math.Round(endTick * samplesPerTick));
    }

    /// <summary>The tick of the last event the renderer plays and of the last end of track.</summary>
    private static (ulong LastEvent, ulong EndOfTrack) Extent(BinaryContentFile file)
    {
        ulong lastTick = 0;
        ulong endTick = 0;
        foreach (var track in file.tracks)
        {
            foreach (var e in track.midiEvents)
            {
                if (e.midiMetaEvent == MidiMetaEvent.End_of_Track)
                {
                    endTick = Math.Max(endTick, e.deltaTimeFromStart);
                }
                else if (KindOf(e) is not null)
                {
                    lastTick = Math.Max(lastTick, e.deltaTimeFromStart);
                }
            }
        }

        return (lastTick, endTick);
    }

    /// <summary>What the renderer makes of an event; null for the ones it ignores (end of track among them).</summary>
    private static ChannelEventKind? KindOf(BinaryContentEvent e) =>
        e.midiMetaEvent == MidiMetaEvent.End_of_Track
            ? null
            : e.midiChannelEvent switch
            {
                MidiChannelEvent.Note_On => ChannelEventKind.NoteOn,
                MidiChannelEvent.Note_Off => ChannelEventKind.NoteOff,
                MidiChannelEvent.Controller => ChannelEventKind.Controller,
                MidiChannelEvent.Program_Change => ChannelEventKind.Program,
                MidiChannelEvent.Pitch_Bend => ChannelEventKind.PitchBend,
                _ => null,
            };

    private sealed record ParsedSong(ChannelRenderer[] Channels, long LastEventSample, long EndOfTrackSample);
}
