namespace Tumbleton.Engine;

/// <summary>A monotonic real-time clock; injectable so tests and headless runs need no real waiting.</summary>
public interface IRealClock
{
    /// <summary>Seconds since the clock started.</summary>
    double Now { get; }
}
