/*
 * Pins down what an audio source reports as its position, and whether it is playing, through play,
 * stop, pause, looping, clip changes and resampling. Each test builds a headless host with a known
 * frame time, runs a number of frames and compares the position with frames times frame time. Most
 * clips are constant-valued, so that a test can also read the output level to tell sound from
 * silence. The host has to exist before the sources are used, as it supplies the clock they run
 * on.
 */
namespace Tumbleton.Engine.Tests.Audio;

public class AudioSourcePositionTests
{
    [Fact]
    public void A_position_set_while_stopped_is_where_play_starts_also_after_stop_and_reassigning_the_clip()
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        var song = AudioFixture.Constant(10f, 0f);
        var src = AudioFixture.Source();
        src.Clip = song;
        src.Time = 3.5f;
        Assert.Equal(3.5f, src.Time, 5e-5f);
        src.Play();
        Assert.Equal(3.5f, src.Time, 5e-5f);
        // 25 frames of 0.02 s add 0.5 s to the 3.5 s start.
        host.Run(25);
        Assert.Equal(4.0f, src.Time, 5e-4f);

        // the continue sequence: stop, set the resume point, put the same clip back, stop again, play
        src.Stop();
        // Stop leaves the reported position where the sound ended; it does not rewind it.
        Assert.Equal(4.0f, src.Time, 5e-4f);
        src.Time = 1.25f;
        // Assigning the clip that is already set must not rewind. If it did, the play below would
        // start at 0 instead of 1.25.
        src.Clip = song;
        src.Stop();
        src.Loop = true;
        src.Play();
        Assert.Equal(1.25f, src.Time, 5e-5f);
        host.Run(10);
        Assert.Equal(1.45f, src.Time, 5e-4f);
    }

    [Fact]
    public void Play_after_a_stop_restarts_from_zero_and_a_different_clip_rewinds()
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        var src = AudioFixture.Source();
        src.Clip = AudioFixture.Constant(10f, 0f);
        src.Play();
        host.Run(50);
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Equal(1.0f, src.Time, 5e-4f);
        // The 1.0 still reported after the stop is not a start point: unless Time is set while
        // stopped, play begins at zero.
        src.Play();
        Assert.Equal(0f, src.Time, 5e-5f);

        host.Run(50);
        // Same content but a new clip object, which counts as a different clip: playback ends and
        // the position goes to zero.
        src.Clip = AudioFixture.Constant(10f, 0f);
        Assert.False(src.IsPlaying);
        Assert.Equal(0f, src.Time);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    [InlineData(0.05f)]
    public void The_position_advances_with_real_time_frame_by_frame_without_a_device(float frameTime)
    {
        var host = new HeadlessHost(frameTime);
        var src = AudioFixture.Source();
        // The 30 s clip must outlast the run. The slowest case takes 134 frames of 0.075 s and 266
        // of 0.05 s, about 23.4 s in all.
        src.Clip = AudioFixture.Constant(30f, 0f);
        src.Play();
        double start = host.Clock.Now;
        float last = src.Time;
        for (int i = 0; i < 400; i++)
        {
            // uneven frames: the position follows the real clock, not the frame count
            host.FrameTime = frameTime * (i % 3 == 0 ? 1.5f : 1f);
            host.Step();
            float t = src.Time;
            // The position must grow on each frame, not just be right on average; a position that
            // moved in whole mix blocks could repeat a value here.
            Assert.True(t > last, "frame " + i + ": " + t + " after " + last);
            Assert.Equal(host.Clock.Now - start, t, 1e-4);
            last = t;
        }
    }

    [Fact]
    public void A_looping_clip_wraps_and_one_that_does_not_stops_at_its_end_with_position_zero()
    {
        var host = new HeadlessHost(frameTime: 0.01f);
        var looping = AudioFixture.Source("looping");
        looping.Clip = AudioFixture.Constant(1f, 0f);
        looping.Loop = true;
        var once = AudioFixture.Source("once");
        once.Clip = AudioFixture.Constant(1f, 0f);
        looping.Play();
        once.Play();

        // After 2.5 s the looping source is halfway through its third round, while the other ended
        // at 1 s and went back to zero.
        host.Run(250);
        Assert.True(looping.IsPlaying);
        Assert.Equal(0.5f, looping.Time, 5e-4f);
        Assert.False(once.IsPlaying);
        Assert.Equal(0f, once.Time);

        // looping turned off: the current round plays to its end, then the source stops
        looping.Loop = false;
        host.Run(40);
        Assert.True(looping.IsPlaying);
        Assert.Equal(0.9f, looping.Time, 5e-4f);
        // 0.9 s plus 11 frames of 0.01 s passes the 1 s end by one frame, so the stop does not
        // depend on rounding at the boundary.
        host.Run(11);
        Assert.False(looping.IsPlaying);
    }

    [Fact]
    public void Pause_keeps_the_position_and_silences_unpause_resumes_from_it()
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        var src = AudioFixture.Source();
        src.Clip = AudioFixture.Constant(10f, 0.5f);
        src.Play();
        host.Run(50);
        src.Pause();
        float paused = src.Time;
        Assert.Equal(1f, paused, 5e-4f);

        // Two seconds of real time pass while paused, and none of it may leak into the position,
        // which is compared exactly.
        host.Run(100);
        Assert.False(src.IsPlaying);
        Assert.Equal(paused, src.Time);
        Assert.Equal(0f, AudioFixture.Level());

        src.UnPause();
        // Resuming takes effect without a jump: before a new frame has run, the position is still
        // the paused one.
        Assert.Equal(paused, src.Time);
        host.Run(25);
        Assert.True(src.IsPlaying);
        Assert.Equal(1.5f, src.Time, 5e-4f);
        Assert.Equal(0.5f, AudioFixture.Level(), 5e-5f);
    }

    [Fact]
    public void Unpause_does_not_restart_a_stopped_source()
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        var src = AudioFixture.Source();
        src.Clip = AudioFixture.Constant(10f, 0.5f);
        src.Play();
        host.Run(10);
        src.Stop();
        // Unpause undoes a pause only. After a stop it must leave the source silent, although the
        // clip has most of its 10 s left.
        src.UnPause();
        host.Run(10);
        Assert.False(src.IsPlaying);
        Assert.Equal(0f, AudioFixture.Level());
    }

    // clips at other rates are resampled: the position stays in the clip's seconds, the pitch scales the pace
    [Theory]
    [InlineData(22050, 1f, 1000.0)]
    [InlineData(48000, 1f, 1000.0)]
    [InlineData(44100, 2f, 2000.0)]
    [InlineData(22050, 0.5f, 500.0)]
    public void Clip_rate_and_pitch_set_the_pace_and_the_heard_frequency(int frequency, float pitch, double heardHz)
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        // Four seconds of a 1000 Hz tone at the clip's own rate, enough for the pitch 2 case,
        // which uses up 2 s of clip in 1 s.
        var data = new float[frequency * 4];
        for (int i = 0; i < data.Length; i++)
        {
            data[i] = 0.5f * (float)Math.Sin(2 * Math.PI * 1000 * i / frequency);
        }

        var src = AudioFixture.Source();
        src.Clip = AudioClip.Create("tone", data, 1, frequency);
        src.Pitch = pitch;
        src.Play();
        host.Run(50);
        // One second of real time moves the position by pitch seconds of clip, whatever the clip's
        // sample rate.
        Assert.Equal(pitch, src.Time, 5e-4f);

        var spectrum = new float[1024];
        AudioSystem.GetSpectrumData(spectrum, 0, FftWindow.BlackmanHarris);
        double binHz = AudioFixture.Rate / 2.0 / spectrum.Length;
        // The strongest bin times the bin width is the heard frequency, exact to one bin of about
        // 21.5 Hz. For 1000 Hz, bin 46 gives about 990 Hz.
        Assert.Equal(heardHz, Array.IndexOf(spectrum, spectrum.Max()) * binHz, binHz);
    }
}
