/*
 * Checks the spectrum read from the mixed output: the right bin, the right channel, the scale, and
 * the handling of silence and bad arguments. A clip with a different sine on each side is played
 * for a few frames, then the spectrum of one channel is searched for its peak.
 */
namespace Tumbleton.Engine.Tests.Audio;

public class FrequencyTests
{
    // bin width = rate / 2 / bins = 43.07 Hz: 1 kHz lies in bin 23, 3 kHz in bin 70
    [Theory]
    [InlineData(0, 1000.0, 23)]
    [InlineData(1, 3000.0, 70)]
    public void A_sine_peaks_in_its_bin_on_its_channel(int channel, double hz, int bin)
    {
        var host = new HeadlessHost();
        var src = AudioFixture.Source();
        src.Clip = AudioFixture.Sines(2f, 1000.0, 3000.0, 0.5f);
        src.Play();
        host.Run(10);

        var spectrum = new float[512];
        AudioSystem.GetSpectrumData(spectrum, channel, FftWindow.BlackmanHarris);
        int peak = Array.IndexOf(spectrum, spectrum.Max());
        Assert.Equal(bin, peak);
        // The allowed error is half a bin plus 1 Hz, about 22.5 Hz. Bin 23 stands for about 990.5
        // Hz and bin 70 for about 3014.6 Hz.
        Assert.Equal(hz, peak * AudioFixture.Rate / 2.0 / 512, 0.5 * AudioFixture.Rate / 2.0 / 512 + 1);

        // normalised: the sine's amplitude (0.5) less the window's scalloping, far above the rest
        Assert.InRange(spectrum[peak], 0.4f, 0.5f);
        // Also shows that the channels stay apart: on the left, bin 70 with the right side's 3 kHz
        // must be near zero.
        Assert.True(spectrum.Where((v, k) => Math.Abs(k - bin) > 4).All(v => v < 1e-3f));
    }

    [Fact]
    public void The_spectrum_is_silent_while_nothing_plays_and_rejects_bad_sizes()
    {
        var host = new HeadlessHost();
        host.Run(10);
        var spectrum = new float[256];
        AudioSystem.GetSpectrumData(spectrum, 0, FftWindow.BlackmanHarris);
        Assert.All(spectrum, v => Assert.Equal(0f, v));
        // 500 is not a power of two. The next call has a valid size but asks for channel 2, where
        // a stereo output has 0 and 1.
        Assert.Throws<ArgumentException>(() => AudioSystem.GetSpectrumData(new float[500], 0, FftWindow.Hanning));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioSystem.GetSpectrumData(spectrum, 2, FftWindow.Hanning));
    }
}
