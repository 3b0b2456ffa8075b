/*
 * Checks how SoundManager reduces a spectrum of 512 bins to a few bands and the loudest band's
 * level. Some tests fill the bins by hand and call SampleDown, others run the GetFFTData coroutine
 * on a headless host at 60 frames a second and count the static UpdateFFT event. Started builds
 * the manager and runs one frame, which has to come before a test touches the arrays. Handlers on
 * the static event are removed in a finally block, so they do not outlive their test.
 */
using Tumbleton.Engine;
using Tumbleton.Frontend;

namespace Tumbleton.Game.Tests.frontend;

public sealed class SoundManagerFftTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tumbleton-spectrum-").FullName;
    private readonly HeadlessHost host = new(1f / 60f);

    /// <summary>
    /// The preference store is static, so each test gets one in its own temporary folder.
    /// </summary>
    public SoundManagerFftTests() => Prefs.Store = new PrefsStore(Path.Combine(dir, "prefs.json"));

    public void Dispose()
    {
        Prefs.Store = new PrefsStore(Path.Combine(dir, "closed.json"));
        Directory.Delete(dir, recursive: true);
    }

    private SoundManager Started(int bands = 8)
    {
        var o = new SceneObject("SoundManager");
        var manager = o.AddComponent<SoundManager>();
        // Set before the step, because the power factor and the bands that the tests read
        // afterwards depend on it.
        manager.numberOfSample = bands;
        manager.bgmSource = o.AddComponent<AudioSource>();
        manager.sfxSource = o.AddComponent<AudioSource>();
        host.Step();
        return manager;
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 1, 7)]
    [InlineData(2, 8, 26)]
    [InlineData(3, 27, 63)]
    [InlineData(4, 64, 124)]
    [InlineData(5, 125, 215)]
    [InlineData(6, 216, 342)]
    [InlineData(7, 343, 511)]
    public void The_eight_default_bands_cover_every_bin_once(int band, int first, int last)
    {
        var manager = Started();
        // The factor is the power that takes the band count to the bin count: 8^3 = 512.
        Assert.Equal(3f, manager.powerFactor);
        Assert.Equal(512, manager.spectrum!.Length);
        for (int bin = first; bin <= last; bin++)
        {
            manager.spectrum[bin] = 1f;
        }

        manager.SampleDown();
        for (int i = 0; i < 8; i++)
        {
            // A band edge off by one would pull this mean below 1 or leave a trace in a neighbour.
            Assert.Equal(i == band ? 1f : 0f, manager.sampleDownData![i]);
        }

        Assert.Equal(1f, manager.maxVol);
    }

    [Fact]
    public void Each_band_is_the_mean_of_its_bins_and_maxVol_the_largest_band()
    {
        var manager = Started();
        for (int bin = 0; bin < 512; bin++)
        {
            // With each bin holding its own index, a band's mean is the middle of its range: (8 +
            // 26) / 2 = 17 and (343 + 511) / 2 = 427.
            manager.spectrum![bin] = bin;
        }

        manager.SampleDown();
        Assert.Equal([0f, 4f, 17f, 45f, 94f, 170f, 279f, 427f], manager.sampleDownData!);
        Assert.Equal(427f, manager.maxVol);

        Array.Clear(manager.spectrum!);
        manager.SampleDown();
        Assert.Equal(0f, manager.maxVol); // starts again from 0
    }

    [Fact]
    public void Two_bands_split_the_bins_into_the_first_and_the_rest()
    {
        var manager = Started(bands: 2);
        // 2^9 = 512, so the second band starts at 1^9 = 1 and takes the other 511 bins. The factor
        // is compared to five decimals because it is a rounded float.
        Assert.Equal(9f, manager.powerFactor, 5);
        Array.Fill(manager.spectrum!, 2f);
        manager.spectrum![0] = 8f;
        manager.SampleDown();
        Assert.Equal([8f, 2f], manager.sampleDownData!);
    }

    [Fact]
    public void The_feed_reduces_the_output_spectrum_at_most_thirty_times_a_second_and_stops_with_its_object()
    {
        var manager = Started();
        const int rate = AudioSystem.DefaultSampleRate;
        // Three seconds of tone outlast the second and a half that the test runs, so the music
        // does not end by itself.
        var tone = new float[rate * 3];
        for (int i = 0; i < tone.Length; i++)
        {
            tone[i] = 0.5f * MathF.Sin(2 * MathF.PI * 1000f * i / rate);
        }

        manager.PlayMusic(AudioClip.Create("tone", tone, 1, rate), false);
        int updates = 0;
        SoundManager.UpdateFFT += Count;
        try
        {
            manager.StartCoroutine(manager.GetFFTData());
            host.RunSeconds(1f);
            // never faster than asked; a wait ends on a frame boundary, so at 60 frames a second some take three frames
            Assert.InRange(updates, 20, 30);
            // a 1 kHz tone sits near bin 23 (43 Hz per bin): the band of bins 8-26
            int loudest = Array.IndexOf(manager.sampleDownData!, manager.sampleDownData!.Max());
            Assert.Equal(2, loudest);
            Assert.Equal(manager.sampleDownData![2], manager.maxVol);

            manager.SceneObject.SetActive(false);
            int stopped = updates;
            host.RunSeconds(0.5f);
            // An inactive object must stop its coroutine, so the count stands still for another
            // half second.
            Assert.Equal(stopped, updates);
        }
        finally
        {
            SoundManager.UpdateFFT -= Count;
        }

        void Count() => updates++;
    }

    [Fact]
    public void The_feed_allocates_nothing_per_reduction_and_follows_a_change_of_its_rate()
    {
        var manager = Started();
        int updates = 0;
        SoundManager.UpdateFFT += Count;
        try
        {
            manager.StartCoroutine(manager.GetFFTData());
            // Two seconds of warm-up keep first-use allocations out of the measured windows.
            host.Run(120);
            // a one-off allocation of the runtime spoils at most one window; a per-reduction one shows in all
            var windows = new long[3];
            for (int w = 0; w < windows.Length; w++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Run(60);
                windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
            }

            Assert.Equal(0, windows.Min());
            // Shows that reductions really ran, since a stalled feed would also allocate nothing.
            Assert.True(updates > 60);

            manager.FFTsamplePerSecond = 10;
            host.RunSeconds(0.2f); // the wait under way still uses the old rate
            updates = 0;
            host.RunSeconds(1f);
            // Ten a second are asked for; one fewer is accepted because waits end on frame
            // boundaries.
            Assert.InRange(updates, 9, 10);
        }
        finally
        {
            SoundManager.UpdateFFT -= Count;
        }

        void Count() => updates++;
    }
}
