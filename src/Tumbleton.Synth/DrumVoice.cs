/*
 * Generates one percussion hit sample by sample from oscillators, noise and a decaying envelope.
 * The constructor maps the key to a kind and derives level, decay, pitch and filter coefficients
 * from it. Render picks the kind's generator for each sample, scales its output by the envelope
 * and adds it to the buffer. The hit ends by its own decay, when the envelope drops below Silence
 * and Finished is set; Choke can only steepen that decay. Phase and filter state carries over
 * between Render calls, so these must follow one another in time order.
 */
namespace Tumbleton.Synth;

/// <summary>A synthesised drum hit: swept sines for kick and toms, filtered noise for snare and clap,
/// noise and inharmonic squares for hats and cymbals. Ignores note-off, as drum kits do.</summary>
internal sealed class DrumVoice : SoundVoice
{
    // the classic analogue drum machine's six cymbal oscillators
    private static readonly float[] MetalHz = [205.3f, 304.4f, 369.6f, 522.7f, 540f, 800f];

    private readonly DrumKind kind;
    private readonly int sampleRate;
    private readonly float gain;
    private float ampCoef;
    private readonly float toneCoef;
    private readonly float clickCoef;
    private readonly float baseHz;
    private readonly float sweepHz;
    private readonly float hpCoef;
    private readonly float bandF;
    private readonly float metalMix;
    private readonly float[] metalPhase = new float[6];
    private NoiseSource noise;
    private float amp = 1f;
    private float tone = 1f;
    private float click = 1f;
    private float phase;
    private float hpIn;
    private float hpOut;
    private float hp2In;
    private float hp2Out;
    private float low;
    private float band;
    private int t;

    internal DrumVoice(int key, int velocity, int sampleRate, uint seed)
    {
        Key = key;
        this.sampleRate = sampleRate;
        kind = KindOf(key);
        noise = new NoiseSource(seed);
        var v = velocity / 127f;
        var (level, decay) = kind switch
        {
            DrumKind.Kick => (1.0f, 0.30f),
            DrumKind.Snare => (0.6f, 0.12f),
            DrumKind.Clap => (0.55f, 0.10f),
            DrumKind.ClosedHat => (0.2f, 0.035f),
            DrumKind.OpenHat => (0.16f, 0.25f),
            DrumKind.Crash => (0.17f, 1.0f),
            DrumKind.Ride => (0.12f, 0.5f),
            DrumKind.Tom => (0.55f, 0.22f),
            _ => (0.35f, 0.018f),
        };
        // Velocity counts squared: 64 gives about a quarter of the level that 127 gives.
        gain = level * v * v;
        ampCoef = DetMath.DecayCoefficient(decay, sampleRate);
        toneCoef = DetMath.DecayCoefficient(kind == DrumKind.Kick ? 0.035 : 0.05, sampleRate);
        clickCoef = DetMath.DecayCoefficient(0.0025, sampleRate);
        (baseHz, sweepHz) = kind switch
        {
            DrumKind.Kick => (48f, 120f),
            DrumKind.Snare => (185f, 40f),
            DrumKind.Tom => (TomHz(key), TomHz(key) * 0.6f),
            DrumKind.Click => (key is 37 ? 1700f : 1100f + 40f * (key - 75), 0f),
            _ => (0f, 0f),
        };
        var hpHz = kind switch
        {
            DrumKind.Snare => 900.0,
            DrumKind.Ride => 3000.0,
            _ => 6000.0,
        };
        // One-pole coefficient exp(-2πf/rate), about 0.43 for 6000 Hz at a rate of 44100. The
        // cutoff is held to 0.3 of the rate, so at 16000 the 6000 becomes 4800.
        hpCoef = (float)DetMath.Exp(-2.0 * Math.PI * Math.Min(hpHz, sampleRate * 0.3) / sampleRate);
        bandF = 2f * (float)DetMath.SinTurns(1200.0 / (2.0 * sampleRate));
        metalMix = kind switch
        {
            DrumKind.Ride => 0.8f,
            DrumKind.Crash => 0.35f,
            _ => 0.5f,
        };
    }

    /// <summary>Whether a later hi-hat cuts this one short, as on a real pair of hats.</summary>
    internal bool IsOpenHat => kind == DrumKind.OpenHat;

    internal static bool IsHat(int key) => key is 42 or 44 or 46;

    /// <summary>Fades the hit out within a few milliseconds.</summary>
    internal void Choke() => ampCoef = Math.Min(ampCoef, DetMath.DecayCoefficient(0.008, sampleRate));

    internal override void Render(Span<float> dest)
    {
        for (var i = 0; i < dest.Length; i++, t++)
        {
            var s = kind switch
            {
                DrumKind.Kick => SweptSine(0.35f),
                DrumKind.Tom => SweptSine(0.1f),
                DrumKind.Snare => Snare(),
                DrumKind.Clap => Clap(),
                DrumKind.Click => Click(),
                _ => Metal(),
            };
            dest[i] += s * amp * gain;
            amp *= ampCoef;
            // The current sample is already added when the voice marks itself finished; the rest
            // of the buffer stays as it was, and the channel then drops the voice.
            if (amp < Silence)
            {
                Finished = true;
                return;
            }
        }
    }

    private float SweptSine(float clickLevel)
    {
        // The pitch glides down as tone decays: a kick starts near 168 Hz, is near 92 Hz after 35
        // ms and settles towards 48 Hz.
        phase += (baseHz + sweepHz * tone) / sampleRate;
        phase -= MathF.Floor(phase);
        tone *= toneCoef;
        var s = DetMath.TableSin(phase) + clickLevel * noise.Next() * click;
        click *= clickCoef;
        return s;
    }

    private float Snare()
    {
        phase += (baseHz + sweepHz * tone) / sampleRate;
        phase -= MathF.Floor(phase);
        var body = 0.7f * DetMath.TableSin(phase) * tone;
        tone *= toneCoef;
        return body + HighPass(noise.Next());
    }

    private float Clap()
    {
        // three quick bursts, then the tail
        var ms = t * 1000f / sampleRate;
        // Each burst ramps from 1 towards 0 over 10 ms: the factor is 0.8 at 12 ms and 0.5 at 15
        // ms, then a steady 0.5 from 30 ms on.
        var burst = ms < 30f ? 1f - (ms % 10f) / 10f : 0.5f;
        // The filter steps depend on their order: low uses the band of the previous sample, high
        // uses the new low, and band is updated last.
        low += bandF * band;
        var high = noise.Next() - low - 0.8f * band;
        band += bandF * high;
        return 2.2f * band * burst;
    }

    private float Click()
    {
        phase += baseHz / sampleRate;
        phase -= MathF.Floor(phase);
        var s = DetMath.TableSin(phase) + 0.5f * noise.Next() * click;
        click *= clickCoef;
        return s;
    }

    private float Metal()
    {
        var m = 0f;
        for (var k = 0; k < MetalHz.Length; k++)
        {
            var p = metalPhase[k] + MetalHz[k] * 1.6f / sampleRate;
            p -= MathF.Floor(p);
            metalPhase[k] = p;
            // Square wave: +1 in the first half of the turn and -1 in the second, so the sum lies
            // within -6 to 6 and is divided by 6 below.
            m += p < 0.5f ? 1f : -1f;
        }

        var x = metalMix * m / 6f + (1f - metalMix) * noise.Next();
        // two one-pole high-passes leave the sizzle
        var y = HighPass(x);
        hp2Out = hpCoef * (hp2Out + y - hp2In);
        hp2In = y;
        return 1.6f * hp2Out;
    }

    private float HighPass(float x)
    {
        // Needs the previous input, so hpIn is overwritten only afterwards. With a constant input
        // the difference is zero and the output decays towards zero.
        hpOut = hpCoef * (hpOut + x - hpIn);
        hpIn = x;
        return hpOut;
    }

    private static float TomHz(int key) => 70f + (key - 41) * 14f;

    /// <summary>
    /// A key outside the list becomes a Click, whose pitch depends on the key: 37 gives 1700 Hz and
    /// 76 gives 1140 Hz.
    /// </summary>
    private static DrumKind KindOf(int key) => key switch
    {
        35 or 36 => DrumKind.Kick,
        38 or 40 => DrumKind.Snare,
        39 => DrumKind.Clap,
        42 or 44 => DrumKind.ClosedHat,
        46 => DrumKind.OpenHat,
        49 or 52 or 55 or 57 => DrumKind.Crash,
        51 or 53 or 59 => DrumKind.Ride,
        41 or 43 or 45 or 47 or 48 or 50 => DrumKind.Tom,
        _ => DrumKind.Click,
    };
}
