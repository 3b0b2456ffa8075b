/*
 * Runs a looping music source and repeated one-shots through the audio system frame by frame and
 * asserts that the measured frames allocate nothing. Frame plays one simulated frame. 120 of them
 * warm things up, and the measured batches then go on with the same sources, buffer and frame
 * count.
 */
using Tumbleton.Engine.Tests.Support;

namespace Tumbleton.Engine.Tests.Audio;

public class AllocationTests
{
    [Fact]
    public void Mixing_music_and_one_shots_and_reading_positions_and_spectra_allocates_nothing_once_warm()
    {
        var host = new HeadlessHost();
        var sys = AudioSystem.Current;
        var music = AudioFixture.Source("music");
        music.Clip = AudioFixture.Sines(3f, 440, 880, 0.3f);
        music.Loop = true;
        music.Play();
        var sfx = AudioFixture.Source("sfx");
        var click = AudioFixture.Constant(0.1f, 0.2f);
        var spectrum = new float[512];

        void Frame(int i)
        {
            host.Clock.Advance(1.0 / 60);
            Time.FrameCount++;
            // A batch of 200 frames holds at least 28 one-shots and 4 rounds of pause, seek and
            // pitch change, so those paths are measured too.
            if (i % 7 == 0)
            {
                sfx.PlayOneShot(click, 0.5f);
            }

            if (i % 50 == 0)
            {
                music.Pause();
                music.UnPause();
                music.Time = 1.5f;
                music.Pitch = i % 100 == 0 ? 1f : 1.1f;
            }

            _ = music.Time + (music.IsPlaying ? 1 : 0);
            AudioSystem.GetSpectrumData(spectrum, 0, FftWindow.BlackmanHarris);
            sys.AfterUpdate(1f / 60);
        }

        for (int i = 0; i < 120; i++)
        {
            Frame(i);
        }

        int frame = 120;
        Assert.Equal(0, Allocation.LeastOf(3, () =>
        {
            for (int i = 0; i < 200; i++)
            {
                Frame(frame++);
            }
        }));
        // Guards against an empty pass: a mixer that produced no sound could also allocate
        // nothing.
        Assert.True(spectrum.Max() > 0.1f);
    }
}
