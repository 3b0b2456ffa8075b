using System.Buffers.Binary;

namespace Tumbleton.Engine;

/// <summary>Reads the length of an Ogg Vorbis file from its headers and last page, without decoding.</summary>
internal static class OggInfo
{
    private const int PageHeader = 27;

    public static bool TryRead(ReadOnlySpan<byte> data, out int channels, out int frequency, out long frames)
    {
        channels = 0;
        frequency = 0;
        frames = 0;
        if (data.Length < PageHeader + 1 || !data[..4].SequenceEqual("OggS"u8))
        {
            return false;
        }

        // identification header: the first packet of the first page
        int segments = data[26];
        int packet = PageHeader + segments;
        if (packet + 16 > data.Length || data[packet] != 1 || !data.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
        {
            return false;
        }

        channels = data[packet + 11];
        frequency = BinaryPrimitives.ReadInt32LittleEndian(data[(packet + 12)..]);
        if (channels < 1 || channels > WavFile.MaxChannels || frequency < 1 || frequency > WavFile.MaxFrequency)
        {
            return false;
        }

        // the granule position of the last page is the total frame count
        for (int i = data.Length - PageHeader; i >= 0; i--)
        {
            if (data[i] == (byte)'O' && data.Slice(i, 4).SequenceEqual("OggS"u8))
            {
                long granule = BinaryPrimitives.ReadInt64LittleEndian(data[(i + 6)..]);
                if (granule > 0)
                {
                    frames = granule;
                    return true;
                }
            }
        }

        return false;
    }
}
