/*
 * Has raylib decode the compressed bytes to floats, then packs these into shorts; null means an
 * unlisted extension or data raylib can't read, while a clip too long for one array throws.
 */
using Raylib_cs;
using Tumbleton.Engine;

namespace Tumbleton.Desktop.Audio;

/// <summary>Decodes OGG, MP3, FLAC and QOA files with raylib into 16-bit clips (no audio device needed).</summary>
internal sealed unsafe class RaylibAudioDecoder : IAudioDecoder
{
    public AudioClip? TryDecode(string name, byte[] data, string extension)
    {
        if (extension is not (".ogg" or ".mp3" or ".flac" or ".qoa"))
        {
            return null;
        }

        var wave = Raylib.LoadWaveFromMemory(extension, data);
        try
        {
            if (!Raylib.IsWaveValid(wave))
            {
                return null;
            }

            int channels = (int)wave.Channels;
            // SampleCount is per channel here, so a stereo wave of 1,000 needs 2,000 shorts. The
            // product is taken as long so that it can't wrap before the check below.
            long count = (long)wave.SampleCount * channels;
            if (count > int.MaxValue)
            {
                throw new InvalidDataException(name + extension + " is too long to hold in memory");
            }

            // 16-bit keeps long songs at half the memory of float
            var pcm = new short[count];
            float* samples = Raylib.LoadWaveSamples(wave);
            try
            {
                for (long i = 0; i < count; i++)
                {
                    // Clamping first keeps the cast from wrapping on peaks beyond full scale: 1.2
                    // becomes 32767, -1 becomes -32767.
                    pcm[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f);
                }
            }
            finally
            {
                Raylib.UnloadWaveSamples(samples);
            }

            return AudioClip.Create(name, pcm, channels, (int)wave.SampleRate);
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }
}
