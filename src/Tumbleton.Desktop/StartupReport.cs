using System.Diagnostics;
using System.Globalization;
using Tumbleton.Engine;

namespace Tumbleton.Desktop;

/// <summary>
/// Logs when the window's first frame was drawn (measured from the process's start) and, once the loading scene has
/// gone, its longest frame: the music of a first launch renders on workers behind that scene and must not hold it up.
/// </summary>
internal sealed class StartupReport
{
    private bool firstDrawn;
    private bool loadingDone;
    private int loadingFrames;
    private double longestMs;
    private int longestFrame;

    /// <summary>Counts one frame's update and draw calls, <paramref name="work"/> long, while the entry says its loading screen shows.</summary>
    public void FrameDone(TimeSpan work, bool loading)
    {
        if (loadingDone)
        {
            return;
        }

        if (loading)
        {
            loadingFrames++;
            // the first frame builds the screen; it is the start-up's, reported with it
            if (loadingFrames > 1 && work.TotalMilliseconds > longestMs)
            {
                longestMs = work.TotalMilliseconds;
                longestFrame = loadingFrames;
            }

            return;
        }

        if (loadingFrames > 0)
        {
            loadingDone = true;
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"loading scene: {loadingFrames} frames, the longest after the first {longestMs:F1} ms (frame {longestFrame})"));
        }
    }

    /// <summary>Call after each frame is on screen; logs the first one's time.</summary>
    public void FrameDrawn()
    {
        if (firstDrawn)
        {
            return;
        }

        firstDrawn = true;
        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"first frame drawn {sinceStart.TotalSeconds:F2} s after launch"));
    }
}
