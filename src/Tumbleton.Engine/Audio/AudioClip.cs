namespace Tumbleton.Engine;

/// <summary>Sound data held in memory as interleaved PCM (16-bit or float), with its length.</summary>
public sealed class AudioClip
{
    private const float ShortScale = 1f / 32768f;

    private short[]? pcm16;
    private float[]? pcmFloat;

    private AudioClip(string name, int channels, int frequency, int samples)
    {
        if (channels < 1 || channels > WavFile.MaxChannels)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "channels must be 1 to " + WavFile.MaxChannels);
        }

        if (frequency < 1 || frequency > WavFile.MaxFrequency)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "frequency must be 1 to " + WavFile.MaxFrequency + " Hz");
        }

        Name = name;
        Channels = channels;
        Frequency = frequency;
        Samples = samples;
    }

    /// <summary>Turns compressed files (OGG, MP3, FLAC) into clips; the desktop sets one, headless runs may have none.</summary>
    public static IAudioDecoder? Decoder { get; set; }

    public string Name { get; set; }

    /// <summary>Sample frames per channel.</summary>
    public int Samples { get; }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Duration in seconds.</summary>
    public float Length => (float)Samples / Frequency;

    /// <summary>False for a clip known only by its length (a compressed file read without a decoder) or after <see cref="UnloadAudioData"/>: it plays as silence.</summary>
    public bool HasData => pcm16 is not null || pcmFloat is not null;

    /// <summary>A clip over interleaved float samples in [-1, 1]; the array is kept, not copied.</summary>
    public static AudioClip Create(string name, float[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        var clip = new AudioClip(name, channels, frequency, FrameCount(samples.Length, channels));
        clip.pcmFloat = samples;
        return clip;
    }

    /// <summary>A clip over interleaved 16-bit samples; the array is kept, not copied.</summary>
    public static AudioClip Create(string name, short[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        var clip = new AudioClip(name, channels, frequency, FrameCount(samples.Length, channels));
        clip.pcm16 = samples;
        return clip;
    }

    /// <summary>A clip with a length but no sound data: it plays (and keeps time) silently.</summary>
    public static AudioClip CreateSilent(string name, int samples, int channels, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(samples);
        return new AudioClip(name, channels, frequency, samples);
    }

    /// <summary>Loads a sound file: WAV is read here; other formats go to <see cref="Decoder"/>, or without one an OGG Vorbis file gives a silent clip of the right length.</summary>
    public static AudioClip Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        return FromBytes(Path.GetFileNameWithoutExtension(path), bytes, Path.GetExtension(path));
    }

    /// <summary>A clip from the bytes of a sound file of the given type (".wav", ".ogg", ...; the content decides for WAV and OGG).</summary>
    public static AudioClip FromBytes(string name, byte[] data, string fileType)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (WavFile.LooksLikeWav(data))
        {
            return WavFile.Read(data, name);
        }

        string ext = fileType.StartsWith('.') ? fileType.ToLowerInvariant() : "." + fileType.ToLowerInvariant();
        if (Decoder is { } decoder && decoder.TryDecode(name, data, ext) is { } decoded)
        {
            return decoded;
        }

        if (OggInfo.TryRead(data, out int channels, out int frequency, out long frames))
        {
            Log.Warning("no decoder for " + name + ext + ": it plays silent for its " + ((double)frames / frequency).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " s");
            return CreateSilent(name, (int)Math.Min(frames, int.MaxValue), channels, frequency);
        }

        throw new InvalidDataException(name + ext + " is not a sound file this build can read");
    }

    /// <summary>Copies interleaved samples starting at frame <paramref name="offsetSamples"/> into <paramref name="data"/>; false when the clip holds no data.</summary>
    public bool GetData(Span<float> data, int offsetSamples)
    {
        if (!HasData)
        {
            return false;
        }

        ArgumentOutOfRangeException.ThrowIfNegative(offsetSamples);
        int start = offsetSamples * Channels;
        int total = Samples * Channels;
        int n = Math.Clamp(total - start, 0, data.Length);
        if (pcmFloat is not null)
        {
            pcmFloat.AsSpan(start, n).CopyTo(data);
        }
        else
        {
            var src = pcm16!.AsSpan(start, n);
            for (int i = 0; i < n; i++)
            {
                data[i] = src[i] * ShortScale;
            }
        }

        data[n..].Clear();
        return true;
    }

    /// <summary>Releases the sound data; the clip keeps its length and plays silent from then on.</summary>
    public void UnloadAudioData()
    {
        pcm16 = null;
        pcmFloat = null;
    }

    public override string ToString() => Name + " (" + Channels + " ch, " + Frequency + " Hz, " + Length.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture) + " s)";

    // one sample of one channel; silence past the end, for clips without data and on a torn-down clip
    internal float Sample(int frame, int channel)
    {
        int i = frame * Channels + channel;
        if (pcmFloat is { } f)
        {
            return (uint)i < (uint)f.Length ? f[i] : 0f;
        }

        if (pcm16 is { } s)
        {
            return (uint)i < (uint)s.Length ? s[i] * ShortScale : 0f;
        }

        return 0f;
    }

    private static int FrameCount(int length, int channels)
    {
        if (channels < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "channels must be at least 1");
        }

        if (length % channels != 0)
        {
            throw new ArgumentException("the sample count " + length + " is not a whole number of " + channels + "-channel frames");
        }

        return length / channels;
    }
}
