/*
 * Synthesises one note from a Patch, adding samples to the caller's buffer until its envelope
 * fades out. Render cuts the buffer into chunks that end at control steps; UpdateControl refreshes
 * pitch and filter settings at each step, and the chunk then goes to the FM loop or to the
 * subtractive loop for the patch's two waveforms. Both loops share StepEnvelope, whose false
 * result ends the voice and sets Finished. Phases, filter state and envelope carry over between
 * chunks, so blocks must be rendered in order.
 */
namespace Tumbleton.Synth;

/// <summary>A pitched voice: two band-limited oscillators and a sub (or an FM pair), a state-variable
/// low-pass with its own envelope, and an ADSR amplitude envelope.</summary>
internal sealed class ToneVoice : SoundVoice
{
    /// <summary>
    /// Samples between control steps; pitch, vibrato and cutoff stay constant in between, which
    /// keeps the costly power and sine calls out of the sample loops.
    /// </summary>
    private const int ControlInterval = 32;

    private readonly Patch patch;
    private readonly int sampleRate;
    private readonly float gain;
    private readonly float baseInc;
    private readonly float sustain;
    private readonly float attackStep;
    private readonly float decayCoef;
    private readonly float releaseCoef;
    private readonly float filterEnvCoef;
    private readonly float indexCoef;
    private readonly float cutoffBase;
    private readonly float envOctaves;
    private readonly float damping;
    private readonly float osc2Ratio;
    private readonly float maxCutoff;

    private float bend = 1f;
    /// <summary>
    /// Increments are in cycles per sample and phases in cycles from 0 to 1, so 441 Hz at 44100 Hz
    /// is 0.01.
    /// </summary>
    private float inc1;
    private float inc2;
    private float phase1;
    private float phase2;
    private float phaseSub;
    private float env;
    /// <summary>
    /// 0 is attack, 1 is decay and sustain, 2 is release.
    /// </summary>
    private int stage;
    private float filterEnv = 1f;
    private float fmIndex;
    private float low;
    private float band;
    private float f;
    private float vibPhase;
    private int sampleCount;
    /// <summary>
    /// Samples left before the next control step; it survives between Render calls, so the steps do
    /// not depend on how the caller cuts its blocks.
    /// </summary>
    private int untilControl;

    internal ToneVoice(Patch patch, int key, int velocity, int sampleRate)
    {
        this.patch = patch;
        this.sampleRate = sampleRate;
        Key = key;
        var v = velocity / 127f;
        // Velocity is squared for loudness: 64 gives about 0.25 of the patch's gain, not half.
        gain = patch.Gain * v * v;
        baseInc = (float)(DetMath.KeyToHz(key) / sampleRate);
        sustain = patch.Sustain;
        // The attack is a straight ramp: 0.005 s at 44100 Hz is 220.5 samples, a step of about
        // 0.0045. A time of 0 reaches full level on the first sample.
        attackStep = patch.Attack <= 0 ? 1f : 1f / (patch.Attack * sampleRate);
        decayCoef = DetMath.DecayCoefficient(patch.Decay, sampleRate);
        releaseCoef = DetMath.DecayCoefficient(patch.Release, sampleRate);
        // the filter envelope moves at control rate: one step per control interval
        filterEnvCoef = DetMath.DecayCoefficient(patch.FilterDecay / ControlInterval, sampleRate);
        indexCoef = DetMath.DecayCoefficient(patch.FmIndexDecay, sampleRate);
        fmIndex = patch.FmIndex * (0.6f + 0.4f * v);
        // Key 60 is the pivot where the cutoff equals CutoffHz; with KeyTrack 0.5, an octave up
        // raises it by half an octave. A result of 0 marks the filter as off.
        cutoffBase = patch.CutoffHz <= 0 ? 0f : patch.CutoffHz * (float)DetMath.Exp2(patch.KeyTrack * (key - 60) / 12.0);
        envOctaves = patch.EnvOctaves * (0.5f + 0.5f * v);
        damping = 1.4f - 1.1f * patch.Resonance;
        osc2Ratio = (float)DetMath.Exp2((patch.Osc2Semitones + patch.Osc2DetuneCents / 100.0) / 12.0);
        // Caps the cutoff at 7056 Hz for 44100 Hz, which keeps the filter coefficient f below 1.
        maxCutoff = sampleRate * 0.16f;
        // each voice starts at its own phase so stacked chord notes do not click in unison
        phase2 = (key * 0.137f) % 1f;
        // Must come last, since it reads the fields set above and gives the first chunk its
        // increments and filter coefficient.
        UpdateControl();
    }

    /// <summary>
    /// Only stored here; it reaches the pitch at the next control step, at most 32 samples later.
    /// </summary>
    internal override void SetBend(float ratio) => bend = ratio;

    internal override void Release()
    {
        base.Release();
        // The release falls from whatever level env has reached, so a note let go during its
        // attack does not jump. If nothing was rendered yet, env is 0 and the voice ends on its
        // first step.
        stage = 2;
    }

    internal override void Render(Span<float> dest)
    {
        var i = 0;
        while (i < dest.Length)
        {
            if (untilControl <= 0)
            {
                UpdateControl();
            }

            // With 32 samples due and a 50-sample buffer, the chunks are 32 and 18, and 14 remain
            // for the next call.
            var n = Math.Min(untilControl, dest.Length - i);
            untilControl -= n;
            var chunk = dest.Slice(i, n);
            var alive = patch.Fm ? RenderFm(chunk) : Dispatch(chunk);
            if (!alive)
            {
                Finished = true;
                return;
            }

            i += n;
        }
    }

    // one loop per pair of waveforms, so the oscillators inline instead of switching per sample
    private bool Dispatch(Span<float> dest) => patch.Wave1 switch
    {
        Waveform.Sine => Dispatch<Oscillators.Sine>(dest),
        Waveform.Triangle => Dispatch<Oscillators.Triangle>(dest),
        Waveform.Saw => Dispatch<Oscillators.Saw>(dest),
        Waveform.Square => Dispatch<Oscillators.Square>(dest),
        _ => Dispatch<Oscillators.Pulse>(dest),
    };

    private bool Dispatch<T1>(Span<float> dest)
        where T1 : struct, IOscillator => patch.Wave2 switch
    {
        Waveform.Sine => RenderSubtractive<T1, Oscillators.Sine>(dest),
        Waveform.Triangle => RenderSubtractive<T1, Oscillators.Triangle>(dest),
        Waveform.Saw => RenderSubtractive<T1, Oscillators.Saw>(dest),
        Waveform.Square => RenderSubtractive<T1, Oscillators.Square>(dest),
        _ => RenderSubtractive<T1, Oscillators.Pulse>(dest),
    };

    private bool RenderSubtractive<T1, T2>(Span<float> dest)
        where T1 : struct, IOscillator
        where T2 : struct, IOscillator
    {
        var mix2 = patch.Osc2Mix;
        var subMix = patch.SubMix;
        var filtered = cutoffBase > 0f;
        // State is worked on in locals and written back after the loop; a new state variable needs
        // both halves, or it would restart with each chunk.
        float p1 = phase1, p2 = phase2, ps = phaseSub, i1 = inc1, i2 = inc2;
        float lo = low, bp = band, fc = f, q = damping;
        float e = env, sus = sustain;
        var st = stage;
        var alive = true;
        for (var i = 0; i < dest.Length; i++)
        {
            if (!StepEnvelope(ref e, ref st, sus))
            {
                alive = false;
                break;
            }

            var s = T1.Sample(p1, i1);
            p1 += i1;
            if (p1 >= 1f)
            {
                p1 -= 1f;
            }

            if (mix2 > 0f)
            {
                s += mix2 * T2.Sample(p2, i2);
                p2 += i2;
                // One subtraction is enough because UpdateControl holds inc2 below 0.5.
                if (p2 >= 1f)
                {
                    p2 -= 1f;
                }
            }

            if (subMix > 0f)
            {
                s += subMix * (ps < 0.5f ? 1f : -1f);
                // Half the first oscillator's increment puts the sub's square wave an octave
                // below, following bend and vibrato.
                ps += i1 * 0.5f;
                if (ps >= 1f)
                {
                    ps -= 1f;
                }
            }

            if (filtered)
            {
                // The order matters: low moves by the old band value, then band uses the new low.
                lo += fc * bp;
                bp += fc * (s - lo - q * bp);
                s = lo;
            }

            dest[i] += s * e * gain;
        }

        phase1 = p1;
        phase2 = p2;
        phaseSub = ps;
        low = lo;
        band = bp;
        env = e;
        stage = st;
        return alive;
    }

    /// <summary>One sample of the attack-decay-release envelope; false once the voice has faded out.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private bool StepEnvelope(ref float e, ref int st, float sus)
    {
        switch (st)
        {
            case 0:
                e += attackStep;
                if (e >= 1f)
                {
                    e = 1f;
                    st = 1;
                }

                return true;
            case 1:
                // Closes in on the sustain level exponentially. Only a sustain of 0 lets the voice
                // end here; any other level holds until Release.
                e = sus + (e - sus) * decayCoef;
                return !(sus == 0f && e < Silence);
            default:
                e *= releaseCoef;
                return !(e < Silence);
        }
    }

    private bool RenderFm(Span<float> dest)
    {
        // Dividing by FmIndex cancels the index multiplied in below: 0.25 / 1.8 * 1.8 gives 0.25
        // at the start of a note at velocity 127, and less for softer notes.
        var shimmer = patch.FmShimmer > 0f ? patch.FmShimmer / patch.FmIndex : 0f;
        float p1 = phase1, p2 = phase2, ps = phaseSub, i1 = inc1, i2 = inc2, index = fmIndex;
        float e = env, sus = sustain;
        var st = stage;
        var alive = true;
        for (var i = 0; i < dest.Length; i++)
        {
            if (!StepEnvelope(ref e, ref st, sus))
            {
                alive = false;
                break;
            }

            // The factor is 1 / (2 pi), turning the index from radians into cycles: an index of
            // 1.8 swings the phase by about 0.29 cycle either way.
            var p = p1 + index * 0.159154943f * DetMath.TableSin(p2);
            // Floor also wraps negative phases, which the modulation can produce.
            p -= MathF.Floor(p);
            var s = DetMath.TableSin(p);
            if (shimmer > 0f)
            {
                // the tine: a third harmonic that fades with the modulation
                s += shimmer * index * DetMath.TableSin(ps);
                ps += i1 * 3f;
                ps -= MathF.Floor(ps);
            }

            p1 += i1;
            if (p1 >= 1f)
            {
                p1 -= 1f;
            }

            p2 += i2;
            p2 -= MathF.Floor(p2);
            index *= indexCoef;
            dest[i] += s * e * gain;
        }

        phase1 = p1;
        phase2 = p2;
        phaseSub = ps;
        fmIndex = index;
        env = e;
        stage = st;
        return alive;
    }

    private void UpdateControl()
    {
        untilControl = ControlInterval;
        var vibrato = 1f;
        if (patch.VibratoDepthCents > 0f)
        {
            // vibrato fades in after a quarter second, like a player's
            var t = sampleCount / (float)sampleRate;
            // Depth is 0 up to 0.25 s, half at 0.5 s and full from 0.75 s.
            var depth = Math.Clamp((t - 0.25f) * 2f, 0f, 1f) * patch.VibratoDepthCents;
            vibPhase += 5.5f * ControlInterval / sampleRate;
            vibPhase -= MathF.Floor(vibPhase);
            vibrato = (float)DetMath.Exp2(depth * DetMath.TableSin(vibPhase) / 1200.0);
        }

        sampleCount += ControlInterval;
        inc1 = baseInc * bend * vibrato;
        inc2 = patch.Fm ? inc1 * patch.FmRatio : inc1 * osc2Ratio;
        // Keeps the second oscillator below half the sample rate: 0.15 * 4 = 0.6 becomes 0.49.
        if (inc2 >= 0.5f)
        {
            inc2 = 0.49f;
        }

        if (cutoffBase > 0f)
        {
            // filterEnv starts at 1 and is read before it decays, so the first step opens the
            // filter by the full envOctaves.
            var cutoff = cutoffBase * (float)DetMath.Exp2(envOctaves * filterEnv);
            cutoff = Math.Min(cutoff, maxCutoff);
            f = 2f * (float)DetMath.SinTurns(cutoff / (2.0 * sampleRate));
            filterEnv *= filterEnvCoef;
        }
    }
}
