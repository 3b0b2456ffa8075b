namespace Tumbleton.Engine;

/// <summary>The output clock in frames: follows the device's playhead while that advances, real time otherwise.</summary>
/// <remarks>
/// It never runs backwards and, following a device, changes speed gently (at most twice real time) so
/// that positions derived from it stay smooth; a device that has not moved for <see cref="StallSeconds"/>
/// counts as stalled (null sink, device gone, no device) and the clock runs on real time.
/// </remarks>
internal sealed class OutputClock
{
    public const double StallSeconds = 0.2;

    // errors larger than this are not slewed away but taken at once (forward) or waited out (backward)
    private const double SnapSeconds = 0.25;
    private const double SmoothingSeconds = 0.25;

    private readonly int rate;
    private double lastReal = double.NaN;
    private double lastDevice = double.NegativeInfinity;
    private double lastDeviceMove = double.NegativeInfinity;

    public OutputClock(int rate) => this.rate = rate;

    /// <summary>Output frames since the clock started.</summary>
    public double Frames { get; private set; }

    /// <summary>Whether the last advance followed the device (false: real time).</summary>
    public bool FollowingDevice { get; private set; }

    /// <summary>Real seconds of the last advance.</summary>
    public double LastStep { get; private set; }

    /// <summary>Forgets the real-time reference (a new real-time clock was installed).</summary>
    public void Rebase() => lastReal = double.NaN;

    /// <summary>Moves the clock to real time <paramref name="realNow"/>; <paramref name="device"/> is the device's playhead on the output timeline, or null.</summary>
    public void Advance(double realNow, double? device)
    {
        double dReal = double.IsNaN(lastReal) ? 0 : Math.Max(0, realNow - lastReal);
        lastReal = realNow;
        LastStep = dReal;
        if (device is double d && d > lastDevice + 0.5)
        {
            lastDevice = d;
            lastDeviceMove = realNow;
        }

        double predicted = Frames + dReal * rate;
        FollowingDevice = device.HasValue && realNow - lastDeviceMove <= StallSeconds;
        if (!FollowingDevice)
        {
            Frames = predicted;
            return;
        }

        double error = device!.Value - predicted;
        if (error > SnapSeconds * rate)
        {
            Frames = device.Value;
            return;
        }

        double next = predicted + error * Math.Min(1, dReal / SmoothingSeconds);
        Frames = Math.Clamp(next, Frames, Frames + 2 * dReal * rate);
    }
}
