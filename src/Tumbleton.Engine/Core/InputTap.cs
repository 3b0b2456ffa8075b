namespace Tumbleton.Engine;

/// <summary>
/// One press of "Fire1" as the device reported it: when it happened, on <see cref="Time.RealClock"/>, and whether it
/// came from the pointer (mouse or touch) rather than a key. A press and release inside one frame is still a tap.
/// </summary>
public readonly record struct InputTap(double Time, bool Pointer);
