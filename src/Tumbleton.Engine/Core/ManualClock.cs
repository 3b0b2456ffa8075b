namespace Tumbleton.Engine;

/// <summary>A clock that moves only when told to: headless hosts advance it by the frame time.</summary>
public sealed class ManualClock : IRealClock
{
    public double Now { get; set; }

    public void Advance(double seconds) => Now += seconds;
}
