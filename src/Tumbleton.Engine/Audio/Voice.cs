namespace Tumbleton.Engine;

/// <summary>One sound being played: a source's clip or one of its one-shots.</summary>
/// <remarks>
/// Positions are in clip frames, "unwrapped" (they keep counting across loops), on the output timeline
/// of the mixer (frames at the output rate). While playing, the position at output frame x is
/// <c>AnchorPos + (x - AnchorFrame) * Rate</c>, audible from <c>AnchorFrame</c> on; what is reported never
/// drops below <c>Floor</c>, so a restart or seek holds its value until the new sound reaches the speaker.
/// </remarks>
internal sealed class Voice
{
    public AudioSource? Source;
    public AudioClip? Clip;
    public bool OneShot;
    public float Scale = 1f;
    public VoiceState State;
    public bool Loop;
    public double AnchorFrame;
    public double AnchorPos;
    public double Rate = 1;
    public double Floor;
    public double End;
    public double PausedPos;
    public double ResumePos;
    public bool ResumeValid;
    public float LastGain = -1f;

    // position in the voices list of the mixer, -1 when not in it
    public int Slot = -1;

    public double LengthFrames => Clip?.Samples ?? 0;

    /// <summary>Unwrapped position at output frame <paramref name="x"/> as reported (monotonic from the anchor).</summary>
    public double ReportedAt(double x) => Math.Max(Floor, AnchorPos + (x - AnchorFrame) * Rate);

    /// <summary>Unwrapped position of the sound rendered at output frame <paramref name="x"/>.</summary>
    public double RenderedAt(double x) => AnchorPos + (Math.Max(x, AnchorFrame) - AnchorFrame) * Rate;

    /// <summary>Position inside the clip (frames) at output frame <paramref name="clock"/>.</summary>
    public double PositionAt(double clock) => State switch
    {
        VoiceState.Playing => Wrap(ReportedAt(clock)),
        VoiceState.Paused => Wrap(PausedPos),
        _ => 0,
    };

    public bool FinishedAt(double clock) => State == VoiceState.Playing && ReportedAt(clock) >= End;

    public void Start(double pos, double startFrame)
    {
        State = VoiceState.Playing;
        AnchorFrame = startFrame;
        AnchorPos = pos;
        Floor = pos;
        End = Loop ? double.PositiveInfinity : LengthFrames;
        ResumeValid = false;
        LastGain = -1f;
    }

    public void Pause(double clock, double renderHead)
    {
        if (State != VoiceState.Playing)
        {
            return;
        }

        PausedPos = ReportedAt(clock);
        ResumePos = RenderedAt(renderHead);
        ResumeValid = true;
        State = VoiceState.Paused;
    }

    // the sound picks up where the mixer left it (already queued ahead of the clock), the position where it was shown
    public void UnPause(double startFrame)
    {
        if (State != VoiceState.Paused)
        {
            return;
        }

        State = VoiceState.Playing;
        AnchorFrame = startFrame;
        AnchorPos = ResumeValid ? ResumePos : PausedPos;
        Floor = PausedPos;
        LastGain = -1f;
    }

    /// <summary>Moves the position; while paused it is where the sound resumes.</summary>
    public void Seek(double pos, double startFrame)
    {
        if (State == VoiceState.Playing)
        {
            Start(pos, startFrame);
        }
        else if (State == VoiceState.Paused)
        {
            PausedPos = pos;
            ResumeValid = false;
            End = Loop ? double.PositiveInfinity : LengthFrames;
        }
    }

    public void SetLoop(bool loop, double renderHead)
    {
        Loop = loop;
        double len = LengthFrames;
        if (loop)
        {
            End = double.PositiveInfinity;
            return;
        }

        // play on to the end of the round that the mixer has reached
        double u = State == VoiceState.Paused ? (ResumeValid ? ResumePos : PausedPos) : RenderedAt(renderHead);
        End = len <= 0 ? 0 : (Math.Floor(u / len) + 1) * len;
    }

    public void SetRate(double rate, double clock)
    {
        if (State == VoiceState.Playing && rate != Rate)
        {
            double u = ReportedAt(clock);
            AnchorPos = u;
            AnchorFrame = clock;
            Floor = u;
        }

        Rate = rate;
    }

    /// <summary>Adds this voice into <paramref name="mix"/> (stereo frames from output frame <paramref name="x0"/>).</summary>
    public void MixInto(Span<float> mix, long x0, int frames, float gain)
    {
        var clip = Clip;
        if (State != VoiceState.Playing || clip is null || clip.Samples == 0)
        {
            return;
        }

        double first = Math.Max(x0, Math.Ceiling(AnchorFrame));
        if (first >= x0 + frames)
        {
            return;
        }

        double u = AnchorPos + (first - AnchorFrame) * Rate;
        if (u >= End || !clip.HasData)
        {
            LastGain = gain;
            return;
        }

        double len = clip.Samples;
        double round = Math.Floor(u / len) * len;
        double p = u - round;
        bool wrapsOn = round + len < End;
        int k = (int)(first - x0);
        float g = LastGain < 0 ? gain : LastGain;
        float step = (gain - g) / Math.Max(1, frames - k);
        bool stereo = clip.Channels > 1;
        for (; k < frames; k++)
        {
            if (round + p >= End)
            {
                break;
            }

            int i = (int)p;
            float f = (float)(p - i);
            float l = clip.Sample(i, 0);
            float r = stereo ? clip.Sample(i, 1) : l;
            if (f > 0)
            {
                int j = i + 1;
                if (j >= clip.Samples)
                {
                    j = wrapsOn ? 0 : -1;
                }

                float l2 = j < 0 ? 0f : clip.Sample(j, 0);
                float r2 = j < 0 ? 0f : stereo ? clip.Sample(j, 1) : l2;
                l += (l2 - l) * f;
                r += (r2 - r) * f;
            }

            g += step;
            mix[2 * k] += l * g;
            mix[2 * k + 1] += r * g;
            p += Rate;
            while (p >= len)
            {
                p -= len;
                round += len;
                wrapsOn = round + len < End;
            }
        }

        LastGain = gain;
    }

    public void Reset()
    {
        Source = null;
        Clip = null;
        OneShot = false;
        Scale = 1f;
        State = VoiceState.Stopped;
        Loop = false;
        Rate = 1;
        ResumeValid = false;
        LastGain = -1f;
    }

    private double Wrap(double u)
    {
        double len = LengthFrames;
        return len <= 0 || u < len ? Math.Max(0, u) : u - Math.Floor(u / len) * len;
    }
}
