/*
 * Checks how TimingPicture turns a run's taps into errors in milliseconds, how Stats draws a mean
 * and a spread from them, and how Summary words the result, with and without taps.
 */
using Tumbleton.Engine.Tests.Isolation;
using Tumbleton.Frontend;
using Tumbleton.Gameplay;

namespace Tumbleton.Game.Tests.frontend;

[Collection(Pure.Name)]
public sealed class TimingPictureTests
{
    // beats 1 s apart from 1 s; each tap's error is against the nearest beat, the mean and the standard deviation
    [Theory]
    [InlineData(new[] { 1.0, 2.0, 3.0 }, new[] { 0.0, 0.0, 0.0 }, 0.0, 0.0)]
    [InlineData(new[] { 1.05, 2.05, 2.95, 3.95 }, new[] { 50.0, 50.0, -50.0, -50.0 }, 0.0, 50.0)]
    [InlineData(new[] { 0.2, 1.6, 4.49 }, new[] { -800.0, -400.0, 490.0 }, -236.666667, 539.156)]
    public void Each_tap_is_measured_against_the_nearest_beat(double[] taps, double[] errors, double mean, double spread)
    {
        var record = new RunRecord { Beats = [1f, 2f, 3f, 4f], Taps = [.. taps] };

        // Negative is early: the tap at 1.6 s is 400 ms before beat 2 but 600 ms after beat 1, so
        // it counts as -400. The spread divides by the number of taps, so four errors of 50 either
        // way give exactly 50.
        var measured = TimingPicture.Errors(record);
        var (m, s) = TimingPicture.Stats(record)!.Value;

        Assert.Equal(errors, measured.Select(e => Math.Round(e, 3)));
        Assert.Equal(mean, m, 3);
        Assert.Equal(spread, s, 2);
    }

    [Fact]
    public void A_run_without_taps_says_so()
    {
        var record = new RunRecord { Beats = [1f, 2f] };

        Assert.Null(TimingPicture.Stats(record));
        Assert.Equal("no taps this run", TimingPicture.Summary(record));
        Assert.StartsWith("taps +50 ms on average (late)", TimingPicture.Summary(new RunRecord { Beats = [1f], Taps = [1.05] }), StringComparison.Ordinal);
    }
}
