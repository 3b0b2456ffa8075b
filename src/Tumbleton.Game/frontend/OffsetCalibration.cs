namespace Tumbleton.Frontend;

/// <summary>
/// The arithmetic of the audio offset calibration: a metronome's clicks at known times on the music's clock, the
/// player's taps on the same clock, each tap's error against the click it meant (the nearest), the median as the
/// offset and the median absolute deviation as the spread.
/// </summary>
public sealed class OffsetCalibration
{
    private readonly double firstClick;
    private readonly double interval;
    private readonly int clicks;
    private readonly List<(int Click, double ErrorMs)> taps = [];

    /// <summary>A calibration over <paramref name="clicks"/> clicks from <paramref name="firstClick"/>, <paramref name="interval"/> seconds apart.</summary>
    public OffsetCalibration(double firstClick, double interval, int clicks)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(interval);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(clicks);
        this.firstClick = firstClick;
        this.interval = interval;
        this.clicks = clicks;
    }

    /// <summary>Taps that counted, each with the click it meant and its error in milliseconds (positive: late).</summary>
    public IReadOnlyList<(int Click, double ErrorMs)> Taps => taps;

    /// <summary>Taps needed before an offset is offered: half the clicks, at least four.</summary>
    public int Needed => Math.Max(4, clicks / 2);

    /// <summary>Enough taps counted for an offset.</summary>
    public bool Enough => taps.Count >= Needed;

    /// <summary>The median error in whole milliseconds, or null before <see cref="Enough"/> taps.</summary>
    public int? OffsetMs => Enough ? (int)Math.Round(Median(taps.Select(t => t.ErrorMs))) : null;

    /// <summary>The median absolute deviation of the errors from their median, in milliseconds, or null before <see cref="Enough"/> taps.</summary>
    public double? SpreadMs
    {
        get
        {
            if (!Enough)
            {
                return null;
            }

            double median = Median(taps.Select(t => t.ErrorMs));
            return Median(taps.Select(t => Math.Abs(t.ErrorMs - median)));
        }
    }

    /// <summary>
    /// Counts a tap at <paramref name="time"/> (seconds on the music's clock) for the nearest click; a tap more than
    /// half an interval from every click, or a second tap for a click already tapped, does not count. Returns whether
    /// it counted.
    /// </summary>
    public bool Tap(double time)
    {
        int click = (int)Math.Round((time - firstClick) / interval);
        if (click < 0 || click >= clicks || !double.IsFinite(time) || taps.Exists(t => t.Click == click))
        {
            return false;
        }

        taps.Add((click, (time - (firstClick + click * interval)) * 1000.0));
        return true;
    }

    /// <summary>Forgets the taps (a retry).</summary>
    public void Clear() => taps.Clear();

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2.0;
    }
}
