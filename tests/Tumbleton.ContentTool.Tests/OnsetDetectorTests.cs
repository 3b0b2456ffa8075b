/*
 * Tests OnsetDetector on synthetic audio whose onsets are known in advance. ClickTrack lays
 * decaying noise bursts over a steady 220 Hz hum; the tests then ask for all clicks, for no hits
 * on shifted times, and for no onsets inside a plain tone.
 */
using Tumbleton.ContentTool.Audio;

namespace Tumbleton.ContentTool.Tests;

public class OnsetDetectorTests
{
    private const int Rate = 44100;

    // irregular spacing, so a detector locked to a period cannot pass
    private static readonly float[] Clicks = [0.5f, 0.9f, 1.6f, 1.95f, 2.7f, 3.1f, 3.45f, 4.3f];

    private static float[] ClickTrack(float[] times, double humLevel)
    {
        var pcm = new float[5 * Rate];
        // The fixed seed gives the same noise on each run.
        var random = new Random(7);
        for (var i = 0; i < pcm.Length; i++)
        {
            pcm[i] = (float)(humLevel * Math.Sin(2 * Math.PI * 220 * i / Rate));
        }

        foreach (var t in times)
        {
            var start = (int)(t * Rate);
            // A burst lasts 50 ms, so a click time must be under 4.95 s to stay inside the
            // five-second buffer.
            for (var i = 0; i < Rate / 20; i++)
            {
                pcm[start + i] += (float)((random.NextDouble() * 2 - 1) * Math.Exp(-i / (0.008 * Rate)) * 0.8);
            }
        }

        return pcm;
    }

    [Fact]
    public void Every_click_of_a_click_track_is_found_within_twenty_milliseconds()
    {
        var onsets = OnsetDetector.Detect(ClickTrack(Clicks, 0.2), Rate);

        Assert.Equal(1.0, OnsetDetector.HitRate(Clicks, onsets, 0.020));
        Assert.Equal(Clicks.Length, onsets.Count);
    }

    [Fact]
    public void Beats_away_from_the_clicks_are_not_counted_as_hits()
    {
        var onsets = OnsetDetector.Detect(ClickTrack(Clicks, 0.2), Rate);
        // Moved by 60 ms, each time stays at least 40 ms from an onset found within 20 ms of its
        // click.
        var shifted = Clicks.Select(t => t + 0.06f).ToArray();

        Assert.Equal(0.0, OnsetDetector.HitRate(shifted, onsets, 0.020));
    }

    [Fact]
    public void A_steady_tone_has_no_onsets_after_it_starts()
    {
        var onsets = OnsetDetector.Detect(ClickTrack([], 0.5), Rate);

        Assert.All(onsets, t => Assert.True(t < 0.05, $"onset at {t:F3} s"));
    }
}
