namespace Tumbleton.Synth;

/// <summary>The settings of one instrument: oscillators, filter, envelopes, and an FM pair for bells and keys.</summary>
internal sealed class Patch
{
    internal bool Fm { get; init; }

    internal Waveform Wave1 { get; init; } = Waveform.Saw;
    internal Waveform Wave2 { get; init; } = Waveform.Saw;
    internal float Osc2Mix { get; init; }
    internal float Osc2DetuneCents { get; init; }
    internal float Osc2Semitones { get; init; }
    internal float SubMix { get; init; }

    internal float Attack { get; init; } = 0.005f;
    internal float Decay { get; init; } = 0.3f;
    internal float Sustain { get; init; } = 0.7f;
    internal float Release { get; init; } = 0.1f;

    /// <summary>Filter cutoff before key tracking and envelope; 0 turns the filter off.</summary>
    internal float CutoffHz { get; init; }
    internal float KeyTrack { get; init; } = 0.5f;
    internal float EnvOctaves { get; init; }
    internal float FilterDecay { get; init; } = 0.2f;
    internal float Resonance { get; init; } = 0.2f;

    internal float FmRatio { get; init; } = 1f;
    internal float FmIndex { get; init; }
    internal float FmIndexDecay { get; init; } = 0.5f;
    /// <summary>Share of a second carrier an octave and a fifth up (the tine of an electric piano).</summary>
    internal float FmShimmer { get; init; }

    internal float VibratoDepthCents { get; init; }
    internal float Gain { get; init; } = 0.5f;
}
