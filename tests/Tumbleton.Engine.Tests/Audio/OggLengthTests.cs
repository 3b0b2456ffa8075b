/*
 * Checks that an Ogg Vorbis file without a decoder still gives a clip with the right format and
 * length, which plays as silence and ends on time. The bytes are built in memory by a helper that
 * writes just the page headers and the identification packet, with no real audio in them.
 */
using System.Buffers.Binary;

namespace Tumbleton.Engine.Tests.Audio;

public class OggLengthTests
{
    [Fact]
    public void Without_a_decoder_an_ogg_song_plays_silent_for_its_length_and_ends()
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        var clip = AudioClip.FromBytes("song", Ogg(channels: 2, rate: 44100, frames: 66150), ".ogg");
        Assert.Equal((2, 44100, 66150, false), (clip.Channels, clip.Frequency, clip.Samples, clip.HasData));
        Assert.Equal(1.5f, clip.Length);

        var src = AudioFixture.Source();
        src.Clip = clip;
        src.Play();
        host.Run(50);
        Assert.Equal(1f, src.Time, 5e-4f);
        // 76 frames of 0.02 s make 1.52 s, just past the 1.5 s end (66150 / 44100).
        host.Run(26);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void An_ogg_stream_that_is_not_vorbis_is_refused()
    {
        var bytes = Ogg(2, 44100, 1000);
        // The packet starts at byte 28, after a 27-byte page header and one length byte. Its type
        // byte comes first, so this changes the "v" of "vorbis".
        bytes[28 + 1] = (byte)'V';
        Assert.Throws<InvalidDataException>(() => AudioClip.FromBytes("x", bytes, ".ogg"));
    }

    // a first page with the Vorbis identification header and a last page carrying the total frame count
    private static byte[] Ogg(int channels, int rate, long frames)
    {
        var o = new MemoryStream();
        void Page(byte type, long granule, byte[] packet)
        {
            var h = new byte[27];
            "OggS"u8.CopyTo(h);
            h[5] = type;
            BinaryPrimitives.WriteInt64LittleEndian(h.AsSpan(6), granule);
            // One length byte can describe a packet of up to 254 bytes, which covers the packets
            // used here. An empty packet gets no segment at all.
            h[26] = (byte)(packet.Length > 0 ? 1 : 0);
            o.Write(h);
            if (packet.Length > 0)
            {
                o.WriteByte((byte)packet.Length);
                o.Write(packet);
            }
        }

        var id = new byte[30];
        id[0] = 1;
        "vorbis"u8.CopyTo(id.AsSpan(1));
        id[11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), rate);
        Page(2, 0, id);
        // A middle page with half the frame count: a reader that took the first non-zero count
        // would report 33075 frames instead of 66150.
        Page(0, frames / 2, new byte[40]);
        Page(4, frames, []);
        return o.ToArray();
    }
}
