/*
 * Checks that playback positions follow the sound a device really takes, and fall back to real
 * time when the device stalls. A fake device holds a sample queue that the audio system fills
 * during a host step and that the test drains by calling Take. Its count of drained frames serves
 * as the playhead. Tests call Take before each step, so the position read after the step can be
 * compared with what was just taken.
 */
namespace Tumbleton.Engine.Tests.Audio;

public class DeviceClockTests
{
    /// <summary>A sound card stand-in: takes queued frames at a chosen speed of real time, or none when stalled.</summary>
    private sealed class FakeDevice : IAudioBackend
    {
        private readonly SampleQueue queue = new(16384);
        private readonly float[] scratch = new float[16384 * 2];
        /// <summary>
        /// Fraction of a frame, or demand above one scratch buffer, carried to the next Take. At
        /// speed 1.02 a 1/60 s frame asks for 749.7 frames: 749 now, 0.7 kept.
        /// </summary>
        private double owed;
        private long taken;

        public double Speed { get; set; } = 1;

        /// <summary>Left sample of the last frame taken.</summary>
        public float LastTaken { get; private set; }

        public int SampleRate => AudioFixture.Rate;

        public bool HasDevice => true;

        public int QueuedFrames => queue.Count;

        public int FreeFrames => queue.Free;

        public int MinimumLeadFrames => 2048;

        public void Take(double seconds)
        {
            owed += seconds * SampleRate * Speed;
            int n = Math.Min((int)owed, scratch.Length / 2);
            owed -= n;
            // The queue may hold less than was asked for. Counting just the frames received makes
            // the playhead stand still while the queue is empty, like a starved card.
            int got = queue.Read(scratch.AsSpan(0, n * 2));
            taken += got;
            if (got > 0)
            {
                LastTaken = scratch[2 * got - 2];
            }
        }

        public bool TryGetPlayhead(out double frames)
        {
            frames = taken;
            return true;
        }

        public void Write(ReadOnlySpan<float> stereoFrames) => queue.Write(stereoFrames);

        public void Dispose()
        {
        }
    }

    private const float Frame = 1f / 60f;

    [Fact]
    public void Positions_follow_a_device_that_runs_fast_and_real_time_while_it_stalls_never_going_back()
    {
        var device = new FakeDevice { Speed = 1.02 };
        var host = new HeadlessHost(Frame, audio: device);
        var src = AudioFixture.Source();
        src.Clip = AudioFixture.Constant(60f, 0f);
        src.Play();
        float last = 0;
        // Steps device and host together and returns how far the position moved. The last position
        // is kept across calls, so the check against going back also covers the moments when the
        // device changes speed.
        float Run(double seconds)
        {
            float begin = src.Time;
            for (int i = 0; i < seconds / Frame; i++)
            {
                device.Take(Frame);
                host.Step();
                Assert.True(src.Time >= last, "went back from " + last + " to " + src.Time);
                last = src.Time;
            }

            return src.Time - begin;
        }

        Run(3);
        Assert.True(AudioSystem.Current.FollowingDevice);
        // 5 s of real time must show as 5.1 s of sound, as the device runs 2 % fast.
        Assert.Equal(5 * 1.02, Run(5), 0.01);

        // With the playhead frozen, half a second is enough for the system to leave the device;
        // after that 3 s of real time give 3 s of position.
        device.Speed = 0;
        Run(0.5);
        Assert.False(AudioSystem.Current.FollowingDevice);
        Assert.Equal(3.0, Run(3), 0.01);

        device.Speed = 1;
        Run(1);
        Assert.True(AudioSystem.Current.FollowingDevice);
        Assert.Equal(3.0, Run(3), 0.01);
    }

    [Fact]
    public void The_reported_position_is_the_sound_the_device_is_taking()
    {
        var device = new FakeDevice();
        var host = new HeadlessHost(Frame, audio: device);

        // a ramp: each sample tells its own time in tenths of the clip
        var ramp = new float[10 * AudioFixture.Rate];
        for (int i = 0; i < ramp.Length; i++)
        {
            ramp[i] = (float)i / ramp.Length;
        }

        var src = AudioFixture.Source();
        src.Clip = AudioClip.Create("ramp", ramp, 1, AudioFixture.Rate);
        src.Time = 2f;
        src.Play();
        for (int i = 0; i < 240; i++)
        {
            device.Take(Frame);
            host.Step();
            // The first 31 frames are left out, so that playback can settle before sound and
            // position are compared.
            if (i > 30)
            {
                // The ramp rises from 0 to 1 over 10 s, so a sample times 10 is its time in the
                // clip: 0.25 was written for 2.5 s.
                Assert.Equal(device.LastTaken * 10, src.Time, 0.002);
            }

            // a hitch: the device plays out its queue, then starves; the position waits with the sound
            if (i == 120)
            {
                device.Take(0.5);
                host.Clock.Advance(0.5);
            }
        }
    }
}
