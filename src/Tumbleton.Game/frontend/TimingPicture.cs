using System.Globalization;
using System.Numerics;
using Tumbleton.Engine;
using Tumbleton.Gameplay;

namespace Tumbleton.Frontend;

/// <summary>
/// A run's timing at a glance: the song's spawning beats as ticks along a line, each tap as a dot above it (late) or
/// below it (early) by its error against the nearest beat, the deaths marked, and the taps' mean error and spread.
/// </summary>
public static class TimingPicture
{
    /// <summary>Errors drawn at the picture's edge and beyond, either way, in milliseconds.</summary>
    public const double RangeMs = 200;

    private static readonly Color Late = Color.ParseHtml("#FFD23F");
    private static readonly Color Early = Color.ParseHtml("#3AB8FF");
    private static readonly Color OnTime = Color.ParseHtml("#2EC46A");

    /// <summary>Each tap's error against the nearest beat in milliseconds (positive: late), in tap order.</summary>
    public static List<double> Errors(RunRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var beats = record.Beats.Order().ToArray();
        var errors = new List<double>(record.Taps.Count);
        if (beats.Length == 0)
        {
            return errors;
        }

        foreach (double tap in record.Taps)
        {
            int i = Array.BinarySearch(beats, (float)tap);
            i = i < 0 ? ~i : i;
            double best = double.MaxValue;
            for (int j = Math.Max(0, i - 1); j <= Math.Min(beats.Length - 1, i); j++)
            {
                double e = tap - beats[j];
                if (Math.Abs(e) < Math.Abs(best))
                {
                    best = e;
                }
            }

            errors.Add(best * 1000.0);
        }

        return errors;
    }

    /// <summary>The taps' mean error and standard deviation in milliseconds; null without taps.</summary>
    public static (double Mean, double Spread)? Stats(RunRecord record)
    {
        var errors = Errors(record);
        if (errors.Count == 0)
        {
            return null;
        }

        double mean = errors.Average();
        double spread = Math.Sqrt(errors.Sum(e => (e - mean) * (e - mean)) / errors.Count);
        return (mean, spread);
    }

    /// <summary>"mean +12 ms, spread 34 ms over 40 taps", or a line saying there were none.</summary>
    public static string Summary(RunRecord record)
    {
        if (Stats(record) is not var (mean, spread))
        {
            return "no taps this run";
        }

        int m = (int)Math.Round(mean);
        return "taps " + (m > 0 ? "+" : "") + m.ToString(CultureInfo.InvariantCulture) + " ms on average ("
            + (m > 5 ? "late" : m < -5 ? "early" : "on the beat") + "), spread "
            + Math.Round(spread).ToString(CultureInfo.InvariantCulture) + " ms, " + record.Taps.Count.ToString(CultureInfo.InvariantCulture) + " taps";
    }

    /// <summary>Draws the picture of <paramref name="record"/> into a new child of <paramref name="parent"/> of the given size (canvas units), centred at <paramref name="position"/>.</summary>
    public static SceneObject Build(Transform parent, RunRecord record, Vector2 position, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(record);
        var frame = UiKit.Image(parent, "TimingPicture", UiArt.PanelSized((int)size.X, (int)size.Y, 18f), new Color(0f, 0f, 0f, 0.35f), position, size);
        frame.RaycastTarget = false;
        // the line spans what was played: the whole song for a win, up to the last tap or death otherwise
        float labels = 70f;
        float width = size.X - 40f - labels;
        float left = -size.X / 2 + 20f + labels;
        float half = (size.Y - 70f) / 2f;
        var t = frame.Transform;
        float centreY = 18f;
        var line = UiKit.Image(t, "Line", null, new Color(1f, 1f, 1f, 0.5f), new Vector2(left + width / 2, centreY), new Vector2(width, 2));
        line.RaycastTarget = false;
        float end = record.Outcome == "victory"
            ? record.Beats.DefaultIfEmpty(0f).Max()
            : Math.Max((float)record.Taps.DefaultIfEmpty(0).Max(), record.Deaths.DefaultIfEmpty(0f).Max()) + 0.5f;
        end = Math.Max(end, 1f);
        float X(double time) => (float)(left + Math.Clamp(time / end, 0, 1) * width);

        foreach (float beat in record.Beats)
        {
            if (beat <= end)
            {
                UiKit.Image(t, "Beat", null, new Color(1f, 1f, 1f, 0.35f), new Vector2(X(beat), centreY), new Vector2(2, half * 2)).RaycastTarget = false;
            }
        }

        var errors = Errors(record);
        for (int i = 0; i < errors.Count; i++)
        {
            double e = Math.Clamp(errors[i], -RangeMs, RangeMs);
            var colour = Math.Abs(errors[i]) < 40 ? OnTime : errors[i] > 0 ? Late : Early;
            UiKit.Image(t, "Tap", UiArt.Circle, colour, new Vector2(X(record.Taps[i]), centreY + (float)(e / RangeMs) * half), new Vector2(12, 12)).RaycastTarget = false;
        }

        foreach (float death in record.Deaths)
        {
            UiKit.Image(t, "Death", null, Color.ParseHtml("#FF4D6D"), new Vector2(X(death), centreY), new Vector2(4, half * 2 + 12)).RaycastTarget = false;
        }

        UiKit.Text(t, "Late", "late", 18, new Vector2(left - labels / 2, centreY + half - 8), new Vector2(labels - 6, 22)).Color = Late;
        UiKit.Text(t, "Early", "early", 18, new Vector2(left - labels / 2, centreY - half + 8), new Vector2(labels - 6, 22)).Color = Early;
        UiKit.Text(t, "Summary", Summary(record), 22, new Vector2(0, -size.Y / 2 + 20), new Vector2(size.X - 40f, 28));
        return frame.SceneObject;
    }
}
