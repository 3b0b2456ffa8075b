/*
 * Checks the WAV reader and writer: a round trip through memory, the accepted sample encodings,
 * tolerance for odd but usable files, and refusal of broken ones. Test files are built byte by
 * byte: Encode turns float samples into raw data, Wav wraps that in a header, and Patch or
 * DataFirst produce the faulty variants. Both the reader itself and the clip loader that picks a
 * format by extension are called.
 */
using System.Buffers.Binary;

namespace Tumbleton.Engine.Tests.Audio;

public class WavFileTests
{
    [Fact]
    public void A_written_wav_reads_back_with_its_format_and_samples()
    {
        // Ten interleaved values are five stereo frames. 2 and -3 lie outside the range on
        // purpose, to show clamping instead of wrap-around.
        float[] samples = [0f, 0f, 1f, -1f, 0.5f, -0.25f, 2f, -3f, 1e-4f, 0.123456f];
        var clip = AudioClip.Create("out", samples, 2, 22050);
        var file = new MemoryStream();
        WavFile.Write(file, clip);

        var back = AudioClip.FromBytes("in", file.ToArray(), ".wav");
        Assert.Equal((2, 22050, 5), (back.Channels, back.Frequency, back.Samples));
        Assert.Equal(5f / 22050, back.Length, 6);
        var data = new float[10];
        Assert.True(back.GetData(data, 0));
        for (int i = 0; i < samples.Length; i++)
        {
            // 16-bit steps; out-of-range values come back clamped
            Assert.Equal(Math.Clamp(samples[i], -1f, 1f), data[i], 1.0 / 32767);
        }
    }

    // the same two frames of stereo, (0.5, -0.5) and (-1, 0.25), in every encoding the reader takes
    [Theory]
    [InlineData(1, 8, false)]
    [InlineData(1, 16, false)]
    [InlineData(1, 24, false)]
    [InlineData(1, 32, false)]
    [InlineData(3, 32, false)]
    [InlineData(3, 64, false)]
    [InlineData(1, 24, true)]
    [InlineData(3, 32, true)]
    public void Every_pcm_and_float_encoding_reads_the_same_samples(int format, int bits, bool extensible)
    {
        float[] expected = [0.5f, -0.5f, -1f, 0.25f];
        var bytes = Wav(format, bits, extensible, 2, 8000, Encode(expected, format, bits));
        var clip = WavFile.Read(bytes, "fixture");
        Assert.Equal((2, 8000, 2), (clip.Channels, clip.Frequency, clip.Samples));
        var data = new float[4];
        clip.GetData(data, 0);
        // The tolerance is set by the coarsest case: 8-bit samples have steps of 1/128.
        Assert.Equal(expected, data, (a, b) => Math.Abs(a - b) < 1.0 / 127);
    }

    [Fact]
    public void Unknown_chunks_are_skipped_and_a_data_size_past_the_end_takes_what_is_there()
    {
        var pcm = Encode([0.5f, 0.25f, -0.5f], 1, 16);
        // The header claims the largest possible data size, but six bytes follow: three mono
        // 16-bit frames.
        var bytes = Wav(1, 16, false, 1, 8000, pcm, extraChunk: true, dataSize: 0xFFFFFFFF);
        var clip = WavFile.Read(bytes, "streamed");
        Assert.Equal(3, clip.Samples);
    }

    [Theory]
    [InlineData("not riff")]
    [InlineData("no data")]
    [InlineData("data first")]
    [InlineData("bad block")]
    [InlineData("no channels")]
    [InlineData("adpcm")]
    [InlineData("short fmt")]
    public void Malformed_files_fail_with_invalid_data(string fault)
    {
        var pcm = Encode([0.5f, 0.25f], 1, 16);
        // Offsets into the plain 44-byte header: 16 is the fmt size, 20 the format tag, 22 the
        // channel count, 32 the block size, and the data chunk starts at 36. A block size of 3
        // contradicts one 16-bit channel, which needs 2.
        byte[] bytes = fault switch
        {
            "not riff" => "RIFX\0\0\0\0WAVEfmt "u8.ToArray(),
            "no data" => Wav(1, 16, false, 1, 8000, pcm)[..36],
            "data first" => DataFirst(pcm),
            "bad block" => Patch(Wav(1, 16, false, 1, 8000, pcm), 32, 3),
            "no channels" => Patch(Wav(1, 16, false, 1, 8000, pcm), 22, 0),
            "adpcm" => Patch(Wav(1, 16, false, 1, 8000, pcm), 20, 2),
            _ => Patch(Wav(1, 16, false, 1, 8000, pcm), 16, 8),
        };
        Assert.Throws<InvalidDataException>(() => WavFile.Read(bytes, "bad"));
    }

    [Fact]
    public void Other_files_without_a_decoder_are_refused()
    {
        Assert.Throws<InvalidDataException>(() => AudioClip.FromBytes("x", "ID3\u0004 not a sound"u8.ToArray(), ".mp3"));
    }

    /// <summary>
    /// Writes samples little-endian, scaled by 2^(bits - 1) for integer formats. Clamping matters
    /// at the top: 1.0 would give 32768 in 16 bits, one more than fits, while -1.0 fits exactly.
    /// </summary>
    private static byte[] Encode(float[] v, int format, int bits)
    {
        int size = bits / 8;
        var b = new byte[v.Length * size];
        for (int i = 0; i < v.Length; i++)
        {
            var s = b.AsSpan(i * size);
            switch (format, bits)
            {
                // 8-bit WAV samples are unsigned with silence at 128: 0.25 becomes 160 and -1
                // becomes 0.
                case (1, 8): s[0] = (byte)(128 + Math.Clamp((int)Math.Round(v[i] * 128), -128, 127)); break;
                case (1, 16): BinaryPrimitives.WriteInt16LittleEndian(s, (short)Math.Clamp(Math.Round(v[i] * 32768), short.MinValue, short.MaxValue)); break;
                case (1, 24):
                    // .NET has no 24-bit integer, so the value is cut into three bytes, lowest
                    // first: 0.25 is 0x200000, stored as 00 00 20.
                    int x = (int)Math.Clamp(Math.Round(v[i] * 8388608), -8388608, 8388607);
                    s[0] = (byte)x;
                    s[1] = (byte)(x >> 8);
                    s[2] = (byte)(x >> 16);
                    break;
                case (1, 32): BinaryPrimitives.WriteInt32LittleEndian(s, (int)Math.Clamp(Math.Round(v[i] * 2147483648.0), int.MinValue, int.MaxValue)); break;
                case (3, 32): BinaryPrimitives.WriteSingleLittleEndian(s, v[i]); break;
                default: BinaryPrimitives.WriteDoubleLittleEndian(s, v[i]); break;
            }
        }

        return b;
    }

    /// <summary>
    /// Builds a whole WAV file. The dataSize argument changes just the size stated in the data
    /// chunk, not the bytes written, so a header can disagree with its contents.
    /// </summary>
    private static byte[] Wav(int format, int bits, bool extensible, int channels, int rate, byte[] data, bool extraChunk = false, uint? dataSize = null)
    {
        var o = new MemoryStream();
        var w = new BinaryWriter(o);
        w.Write("RIFF"u8);
        // Placeholder; the real size is filled in once the total length is known.
        w.Write(0);
        w.Write("WAVE"u8);
        if (extraChunk)
        {
            w.Write("LIST"u8);
            w.Write(3);
            w.Write("abc\0"u8); // odd size, padded
        }

        w.Write("fmt "u8);
        w.Write(extensible ? 40 : 16);
        // The extensible form puts a marker here and moves the real format code into the first two
        // bytes of the subformat identifier below.
        w.Write((short)(extensible ? 0xFFFE : format));
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        if (extensible)
        {
            // Size of the extension: 2 bytes of valid bits, 4 of channel mask and 16 of subformat
            // identifier.
            w.Write((short)22);
            w.Write((short)bits);
            w.Write(3);
            w.Write((short)format);
            w.Write(new byte[14]);
        }

        w.Write("data"u8);
        w.Write(dataSize ?? (uint)data.Length);
        w.Write(data);
        w.Flush();
        var bytes = o.ToArray();
        // The RIFF size leaves out the eight bytes of the RIFF tag and of the size field itself.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    private static byte[] DataFirst(byte[] pcm)
    {
        var o = new MemoryStream();
        o.Write("RIFF\0\0\0\0WAVEdata"u8);
        o.Write(BitConverter.GetBytes(pcm.Length));
        o.Write(pcm);
        return o.ToArray();
    }

    /// <summary>
    /// Overwrites two bytes in place and returns the same array, so it must be given a freshly
    /// built file. For the four-byte fmt size this changes the low half; the high half is already
    /// zero.
    /// </summary>
    private static byte[] Patch(byte[] b, int at, short value)
    {
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(at), value);
        return b;
    }
}
