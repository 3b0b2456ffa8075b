namespace Tumbleton.Synth;

/// <summary>Oscillator shapes of the subtractive voices.</summary>
internal enum Waveform
{
    Sine,
    Triangle,
    Saw,
    Square,
    Pulse,
}
