using System.Collections;
using Tumbleton.Engine;

namespace Tumbleton.Frontend;

public sealed partial class SoundManager
{
    /// <summary>Bins read from the mixed output per reduction.</summary>
    public const int SpectrumSize = 512;

    /// <summary>The spectrum feed: reads the output spectrum <see cref="FFTsamplePerSecond"/> times a second and reduces it to bands.</summary>
    public IEnumerator GetFFTData()
    {
        while (true)
        {
            if (!SceneObject.ActiveInHierarchy)
            {
                yield break;
            }

            yield return FeedWait();
            spectrum ??= new float[SpectrumSize];
            AudioSystem.GetSpectrumData(spectrum, 0, FftWindow.BlackmanHarris);
            SampleDown();
            UpdateFFT?.Invoke();
        }
    }

    private WaitForSeconds? feedWait;

    // one wait object per rate, so a running feed does not allocate on every reduction
    private WaitForSeconds FeedWait()
    {
        float seconds = 1f / FFTsamplePerSecond;
        if (feedWait is null || feedWait.Seconds != seconds)
        {
            feedWait = new WaitForSeconds(seconds);
        }

        return feedWait;
    }

    /// <summary>Averages the bins into <see cref="numberOfSample"/> bands whose widths grow as a power law.</summary>
    public void SampleDown()
    {
        spectrum ??= new float[SpectrumSize];
        if (sampleDownData is null || sampleDownData.Length != numberOfSample)
        {
            sampleDownData = new float[numberOfSample];
        }

        maxVol = 0f;
        for (int i = 0; i < numberOfSample; i++)
        {
            int start = Mathx.RoundToInt(MathF.Pow(i, powerFactor));
            float end = MathF.Min(MathF.Pow(i + 1, powerFactor), SpectrumSize);
            float sum = 0f;
            int count = 0;
            for (int bin = start; bin < end && bin < spectrum.Length; bin++)
            {
                sum += spectrum[bin];
                count++;
            }

            float value = count > 0 ? sum / count : 0f;
            sampleDownData[i] = value;
            if (value > maxVol)
            {
                maxVol = value;
            }
        }
    }
}
