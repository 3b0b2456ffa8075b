namespace Tumbleton.Synth;

/// <summary>The drum sounds of the kit on channel 10 (index 9).</summary>
internal enum DrumKind
{
    Kick,
    Snare,
    Clap,
    ClosedHat,
    OpenHat,
    Crash,
    Ride,
    Tom,
    Click,
}
