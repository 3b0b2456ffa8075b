/*
 * Holds one fixed Patch per instrument family and picks among them by program number. ForProgram
 * tests upper bounds from low to high and the first match wins, so its arms must stay in ascending
 * order: 9 fails < 8 and gets Bell, while 80 fails < 80 and gets SquareLead. A number below 0 gets
 * ElectricPiano and one of 104 or more gets Pluck, so every int has a patch. Callers share the
 * same instances, which works because their properties are init-only.
 */
namespace Tumbleton.Synth;

/// <summary>Maps General MIDI program numbers to the synthesiser's own patches, one per family.</summary>
internal static class Patches
{
    /// <summary>
    /// With Sustain at 0, ToneVoice ends the note once its decay drops below Silence, even while
    /// the key is held.
    /// </summary>
    private static readonly Patch ElectricPiano = new()
    {
        Fm = true, FmRatio = 1f, FmIndex = 1.8f, FmIndexDecay = 0.5f, FmShimmer = 0.25f,
        Attack = 0.002f, Decay = 1.4f, Sustain = 0.0f, Release = 0.25f, Gain = 0.45f,
    };

    /// <summary>
    /// The modulator runs at 3.5 times the carrier, not a whole multiple, so the sidebands fall
    /// between the harmonics and sound metallic.
    /// </summary>
    private static readonly Patch Bell = new()
    {
        Fm = true, FmRatio = 3.5f, FmIndex = 2.6f, FmIndexDecay = 0.7f,
        Attack = 0.001f, Decay = 1.6f, Sustain = 0.0f, Release = 0.3f, Gain = 0.35f,
    };

    /// <summary>
    /// FmIndexDecay is far shorter than Decay, so a bright strike soon gives way to a nearly pure
    /// sine.
    /// </summary>
    private static readonly Patch Mallet = new()
    {
        Fm = true, FmRatio = 4f, FmIndex = 1.2f, FmIndexDecay = 0.08f,
        Attack = 0.001f, Decay = 0.45f, Sustain = 0.0f, Release = 0.15f, Gain = 0.45f,
    };

    /// <summary>
    /// Twelve semitones make the second oscillator run at 2^(12/12) = 2 times the first, an octave
    /// up.
    /// </summary>
    private static readonly Patch Organ = new()
    {
        Wave1 = Waveform.Square, Wave2 = Waveform.Sine, Osc2Mix = 0.6f, Osc2Semitones = 12f,
        Attack = 0.01f, Decay = 0.2f, Sustain = 0.8f, Release = 0.08f, CutoffHz = 2200f, Gain = 0.22f,
    };

    /// <summary>
    /// At key 60 and velocity 127 the filter opens at 500 * 2^3.5, about 5657 Hz, and closes
    /// towards 500 Hz.
    /// </summary>
    private static readonly Patch Pluck = new()
    {
        Wave1 = Waveform.Saw, Wave2 = Waveform.Square, Osc2Mix = 0.3f, Osc2DetuneCents = 6f,
        Attack = 0.001f, Decay = 0.5f, Sustain = 0.0f, Release = 0.12f,
        CutoffHz = 500f, EnvOctaves = 3.5f, FilterDecay = 0.12f, Gain = 0.4f,
    };

    /// <summary>
    /// At key 36 key tracking lowers the cutoff to 260 * 2^(0.6 * -2), about 113 Hz, before the
    /// envelope raises it.
    /// </summary>
    private static readonly Patch Bass = new()
    {
        Wave1 = Waveform.Saw, Wave2 = Waveform.Square, Osc2Mix = 0.35f, Osc2DetuneCents = 4f, SubMix = 0.5f,
        Attack = 0.003f, Decay = 0.35f, Sustain = 0.55f, Release = 0.06f,
        CutoffHz = 260f, KeyTrack = 0.6f, EnvOctaves = 2.6f, FilterDecay = 0.14f, Resonance = 0.35f, Gain = 0.5f,
    };

    private static readonly Patch Strings = new()
    {
        Wave1 = Waveform.Saw, Wave2 = Waveform.Saw, Osc2Mix = 0.8f, Osc2DetuneCents = 9f,
        Attack = 0.22f, Decay = 0.5f, Sustain = 0.85f, Release = 0.3f, CutoffHz = 1500f, KeyTrack = 0.3f,
        VibratoDepthCents = 6f, Gain = 0.16f,
    };

    private static readonly Patch Brass = new()
    {
        Wave1 = Waveform.Saw, Wave2 = Waveform.Saw, Osc2Mix = 0.5f, Osc2DetuneCents = 5f,
        Attack = 0.03f, Decay = 0.3f, Sustain = 0.7f, Release = 0.12f,
        CutoffHz = 700f, EnvOctaves = 2f, FilterDecay = 0.25f, Gain = 0.24f,
    };

    /// <summary>
    /// CutoffHz is left at 0, so this patch bypasses the filter.
    /// </summary>
    private static readonly Patch Flute = new()
    {
        Wave1 = Waveform.Triangle, Wave2 = Waveform.Sine, Osc2Mix = 0.4f, Osc2Semitones = 12f,
        Attack = 0.03f, Decay = 0.2f, Sustain = 0.8f, Release = 0.12f, VibratoDepthCents = 12f, Gain = 0.45f,
    };

    private static readonly Patch SquareLead = new()
    {
        Wave1 = Waveform.Square, Wave2 = Waveform.Pulse, Osc2Mix = 0.5f, Osc2DetuneCents = 7f,
        Attack = 0.004f, Decay = 0.25f, Sustain = 0.65f, Release = 0.1f,
        CutoffHz = 1800f, KeyTrack = 0.5f, EnvOctaves = 1.2f, FilterDecay = 0.15f, VibratoDepthCents = 8f, Gain = 0.22f,
    };

    private static readonly Patch SawLead = new()
    {
        Wave1 = Waveform.Saw, Wave2 = Waveform.Saw, Osc2Mix = 0.7f, Osc2DetuneCents = 10f,
        Attack = 0.004f, Decay = 0.3f, Sustain = 0.6f, Release = 0.12f,
        CutoffHz = 1400f, KeyTrack = 0.5f, EnvOctaves = 1.5f, FilterDecay = 0.2f, Resonance = 0.3f,
        VibratoDepthCents = 8f, Gain = 0.2f,
    };

    /// <summary>
    /// The oscillators have no detune between them, so they keep a fixed phase offset and do not
    /// beat.
    /// </summary>
    private static readonly Patch SoftLead = new()
    {
        Wave1 = Waveform.Triangle, Wave2 = Waveform.Square, Osc2Mix = 0.25f,
        Attack = 0.01f, Decay = 0.3f, Sustain = 0.7f, Release = 0.15f, CutoffHz = 2400f, VibratoDepthCents = 10f, Gain = 0.4f,
    };

    private static readonly Patch WarmPad = new()
    {
        Wave1 = Waveform.Saw, Wave2 = Waveform.Triangle, Osc2Mix = 0.9f, Osc2DetuneCents = 12f,
        Attack = 0.35f, Decay = 1f, Sustain = 0.8f, Release = 0.35f, CutoffHz = 1000f, KeyTrack = 0.3f, Gain = 0.17f,
    };

    /// <summary>The patch for a GM program number (0-127).</summary>
    internal static Patch ForProgram(int program) => program switch
    {
        < 8 => ElectricPiano,
        < 12 => Bell,
        < 16 => Mallet,
        < 24 => Organ,
        < 32 => Pluck,
        < 40 => Bass,
        < 56 => Strings,
        < 64 => Brass,
        < 80 => Flute,
        80 => SquareLead,
        81 => SawLead,
        < 88 => SoftLead,
        < 96 => WarmPad,
        < 104 => Bell,
        _ => Pluck,
    };
}
