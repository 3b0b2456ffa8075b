/*
 * Turns WAV bytes into audio clips and writes samples back out as WAV. Read walks the chunks in
 * file order, collects the format fields, and hands the first data chunk to Decode, which
 * validates the fields before converting samples. The format chunk must therefore come before the
 * data. Writing goes the other way: the clip overload pulls the samples out as floats and passes
 * them to the span overload, which emits a 44-byte header and then the samples in blocks. The
 * class keeps no state between calls.
 */
using System.Buffers.Binary;

namespace Tumbleton.Engine;

/// <summary>Reads RIFF/WAVE files (PCM 8/16/24/32-bit, float 32/64-bit, extensible headers) and writes 16-bit PCM ones.</summary>
public static class WavFile
{
    /// <summary>
    /// Decode rejects files with more channels than this, and Write refuses to produce them.
    /// </summary>
    internal const int MaxChannels = 8;
    internal const int MaxFrequency = 384_000;

    private const int FormatPcm = 1;
    private const int FormatFloat = 3;
    /// <summary>
    /// Read replaces this code with the one inside the sub-format, so Decode normally sees PCM or
    /// float; anything else fails its encoding check.
    /// </summary>
    private const int FormatExtensible = 0xFFFE;

    /// <summary>True when the bytes start like a RIFF/WAVE file.</summary>
    public static bool LooksLikeWav(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8);

    /// <summary>Reads a WAV file; 16-bit data stays 16-bit, other formats become float. Malformed files throw <see cref="InvalidDataException"/>.</summary>
    public static AudioClip Read(ReadOnlySpan<byte> data, string name)
    {
        if (!LooksLikeWav(data))
        {
            throw new InvalidDataException(name + ": not a RIFF/WAVE file");
        }

        int format = 0, channels = 0, frequency = 0, blockAlign = 0, bits = 0;
        bool haveFormat = false;
        // Skips the RIFF tag, the overall size and the WAVE tag; the overall size is not checked.
        int pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            // Kept as a long because an unsigned 32-bit size can exceed int.MaxValue, and the sums
            // below must not wrap.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(data[(pos + 4)..]);
            int body = pos + 8;
            long available = data.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                // The reads below reach byte 16, so a shorter chunk would run off the slice.
                // Unlike the data chunk, a format chunk that is cut short is an error.
                if (size < 16 || size > available)
                {
                    throw new InvalidDataException(name + ": broken format chunk");
                }

                var fmt = data.Slice(body, (int)size);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                // A rate above int.MaxValue reads as negative here, and Decode then rejects it as
                // below 1.
                frequency = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                if (format == FormatExtensible)
                {
                    // the sub-format GUID starts with the plain format code
                    if (size < 40)
                    {
                        // The sub-format GUID fills bytes 24 to 39, hence the minimum of 40.
                        throw new InvalidDataException(name + ": broken extensible format chunk");
                    }

                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
                }

                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    throw new InvalidDataException(name + ": data comes before the format chunk");
                }

                // writers that stream often leave the size unset or too large: take what is there
                int length = (int)Math.Min(size, available);
                // Reading ends at the first data chunk; whatever follows it is ignored.
                return Decode(name, data.Slice(body, length), format, channels, frequency, blockAlign, bits);
            }

            // Chunks are padded to an even length: a 5-byte body at 20 puts the next chunk at 26,
            // not 25. A size that points past the end is clamped to the data length, which ends
            // the loop.
            pos = (int)Math.Min(data.Length, body + size + (size & 1));
        }

        throw new InvalidDataException(name + (haveFormat ? ": no data chunk" : ": no format chunk"));
    }

    /// <summary>Writes a clip's data as a 16-bit PCM WAV file (a clip without data writes silence).</summary>
    public static void Write(Stream output, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(clip);
        // Sized in single values, not frames: 100 samples of stereo need 200 floats. The array
        // starts zeroed, so values GetData does not fill are written as silence.
        var samples = new float[clip.Samples * clip.Channels];
        clip.GetData(samples, 0);
        Write(output, samples, clip.Channels, clip.Frequency);
    }

    /// <summary>Writes interleaved float samples in [-1, 1] as a 16-bit PCM WAV file; values outside are clamped.</summary>
    public static void Write(Stream output, ReadOnlySpan<float> samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(output);
        // The range test comes first, so the remainder is not computed with zero channels.
        if (channels < 1 || channels > MaxChannels || samples.Length % channels != 0)
        {
            throw new ArgumentException("samples must be whole frames of 1 to " + MaxChannels + " channels");
        }

        // Two bytes per sample; a length that does not fit an int throws before anything is
        // written.
        int dataBytes = checked(samples.Length * 2);
        var header = new byte[44];
        var h = header.AsSpan();
        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out its own tag and size field: 44 header bytes minus 8 is 36, plus
        // the data.
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], checked(36 + dataBytes));
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], FormatPcm);
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], frequency);
        // Bytes per second: 48000 Hz stereo gives 48000 x 2 x 2 = 192000.
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], frequency * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);
        output.Write(header);
        // Collecting samples in a block avoids a stream call for each one. Its length must stay
        // even, because filled grows by 2 and has to hit it exactly.
        var block = new byte[8192];
        int filled = 0;
        foreach (float s in samples)
        {
            // NaN passes through Clamp unchanged, so it is turned into silence first.
            float c = float.IsNaN(s) ? 0f : Math.Clamp(s, -1f, 1f);
            // Scaling by 32767 keeps both ends within a short: 1 becomes 32767 and -1 becomes
            // -32767. Halves round to even, so 0.5 gives 16383.5 and then 16384.
            BinaryPrimitives.WriteInt16LittleEndian(block.AsSpan(filled), (short)MathF.Round(c * 32767f));
            filled += 2;
            if (filled == block.Length)
            {
                output.Write(block);
                filled = 0;
            }
        }

        // Writes the partly filled last block; filled is 0 when the samples ended exactly on a
        // block boundary.
        output.Write(block, 0, filled);
    }

    /// <summary>
    /// Checks the format fields before touching any sample, so the arithmetic below can rely on
    /// them. Data shorter than one frame gives a clip of zero samples.
    /// </summary>
    private static AudioClip Decode(string name, ReadOnlySpan<byte> data, int format, int channels, int frequency, int blockAlign, int bits)
    {
        if (channels < 1 || channels > MaxChannels)
        {
            throw new InvalidDataException(name + ": " + channels + " channels");
        }

        if (frequency < 1 || frequency > MaxFrequency)
        {
            throw new InvalidDataException(name + ": sample rate " + frequency);
        }

        bool supported = (format == FormatPcm && bits is 8 or 16 or 24 or 32) || (format == FormatFloat && bits is 32 or 64);
        if (!supported)
        {
            throw new InvalidDataException(name + ": unsupported encoding (format " + format + ", " + bits + " bits)");
        }

        int bytesPerSample = bits / 8;
        // This also guarantees a block size above zero for the division below, and rules out
        // padded layouts such as 24-bit samples in 4-byte slots.
        if (blockAlign != bytesPerSample * channels)
        {
            throw new InvalidDataException(name + ": block size " + blockAlign + " does not match " + channels + " x " + bits + " bits");
        }

        // a torn last frame is dropped
        int frames = data.Length / blockAlign;
        // Ten bytes of 16-bit stereo have a block size of 4, so 2 frames and 4 values are read and
        // 2 bytes are left over.
        int count = frames * channels;
        if (format == FormatPcm && bits == 16)
        {
            var s16 = new short[count];
            for (int i = 0; i < count; i++)
            {
                s16[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]);
            }

            return AudioClip.Create(name, s16, channels, frequency);
        }

        var f = new float[count];
        for (int i = 0; i < count; i++)
        {
            var p = data[(i * bytesPerSample)..];
            // Integers are scaled into [-1, 1). 8-bit data is unsigned around 128, so 0 gives -1
            // and 255 gives 127/128. 24-bit data is shifted up and back to carry its sign: FF FF
            // FF becomes -1, not 16777215. The encoding check leaves only 64-bit float for the
            // last arm.
            f[i] = (format, bits) switch
            {
                (FormatPcm, 8) => (p[0] - 128) / 128f,
                (FormatPcm, 24) => ((p[0] | (p[1] << 8) | (p[2] << 16)) << 8 >> 8) / 8388608f,
                (FormatPcm, 32) => BinaryPrimitives.ReadInt32LittleEndian(p) / 2147483648f,
                (FormatFloat, 32) => Sanitize(BinaryPrimitives.ReadSingleLittleEndian(p)),
                _ => Sanitize((float)BinaryPrimitives.ReadDoubleLittleEndian(p)),
            };
        }

        return AudioClip.Create(name, f, channels, frequency);
    }

    // NaN or infinite samples in a float file would poison the whole mix
    private static float Sanitize(float v) => float.IsFinite(v) ? v : 0f;
}
