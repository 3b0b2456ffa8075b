namespace Tumbleton.Engine.Tests.Audio;

/// <summary>Clips with known content and a way to read the level of what is heard.</summary>
internal static class AudioFixture
{
    public const int Rate = AudioSystem.DefaultSampleRate;

    /// <summary>A mono clip holding one value throughout (a level that adds up visibly in the mix).</summary>
    public static AudioClip Constant(float seconds, float value, int frequency = Rate)
    {
        var data = new float[(int)Math.Round(seconds * frequency)];
        Array.Fill(data, value);
        return AudioClip.Create("dc" + value, data, 1, frequency);
    }

    /// <summary>A stereo clip with a sine of <paramref name="leftHz"/> on the left and <paramref name="rightHz"/> on the right.</summary>
    public static AudioClip Sines(float seconds, double leftHz, double rightHz, float amplitude)
    {
        int frames = (int)(seconds * Rate);
        var data = new float[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            data[2 * i] = amplitude * (float)Math.Sin(2 * Math.PI * leftHz * i / Rate);
            data[2 * i + 1] = amplitude * (float)Math.Sin(2 * Math.PI * rightHz * i / Rate);
        }

        return AudioClip.Create("sines", data, 2, Rate);
    }

    public static AudioSource Source(string name = "speaker")
    {
        return new SceneObject(name).AddComponent<AudioSource>();
    }

    /// <summary>Mean of the last 256 output samples of the left channel.</summary>
    public static float Level()
    {
        var buf = new float[256];
        AudioSystem.GetOutputData(buf, 0);
        return buf.Average();
    }
}
