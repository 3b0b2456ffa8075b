namespace Tumbleton.Synth;

/// <summary>One oscillator shape: a sample at a phase (turns) for a phase increment per sample.</summary>
internal interface IOscillator
{
    static abstract float Sample(float phase, float increment);
}
