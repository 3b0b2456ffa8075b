/*
 * Checks curves, rotation curves and clip length against values worked out by hand. Each curve
 * test builds its own curve from time and value pairs, evaluates it at chosen times and compares
 * within a few decimals. The clip test sets and removes curves instead and compares lengths
 * exactly. The tests share no state, so each can be changed alone.
 */
using System.Numerics;
using Tumbleton.Engine.Tests.Isolation;

namespace Tumbleton.Engine.Tests.Animation;

[Collection(Pure.Name)]
public class CurveTests
{
    [Theory]
    // linear: straight between keys, held outside them
    [InlineData(CurveInterpolation.Linear, -1f, 0f)]
    [InlineData(CurveInterpolation.Linear, 0.5f, 0.5f)]
    [InlineData(CurveInterpolation.Linear, 1.5f, 0.5f)]
    [InlineData(CurveInterpolation.Linear, 3f, 0f)]
    // smooth: Catmull-Rom tangents (one-sided at the ends: 1 at t=0, 0 at the peak), Hermite segments
    [InlineData(CurveInterpolation.Smooth, 0.5f, 0.625f)]
    [InlineData(CurveInterpolation.Smooth, 1f, 1f)]
    [InlineData(CurveInterpolation.Smooth, 1.5f, 0.625f)]
    public void A_curve_through_a_peak(CurveInterpolation interpolation, float time, float expected)
    {
        // The keys go in out of time order (0, 2, 1), so the expected values hold only if the
        // curve sorts them by time.
        var curve = new AnimationCurve(interpolation, new(0f, 0f), new(2f, 0f), new(1f, 1f));

        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Fact]
    public void A_smooth_curve_keeps_collinear_keys_on_their_line_at_uneven_spacing()
    {
        var curve = AnimationCurve.Smooth(new(0f, 0f), new(0.5f, 1f), new(2f, 4f), new(3f, 6f));

        // The keys all lie on value = 2 × time, so 1.25 gives 2.5 and 2.75 gives 5.5 despite gaps
        // of 0.5, 1.5 and 1.
        Assert.Equal(2.5f, curve.Evaluate(1.25f), 4);
        Assert.Equal(5.5f, curve.Evaluate(2.75f), 4);
    }

    [Fact]
    public void Keys_at_the_same_time_make_a_jump()
    {
        var curve = AnimationCurve.Linear(new(0f, 0f), new(1f, 1f), new(1f, 5f), new(2f, 5f));

        Assert.Equal(0.5f, curve.Evaluate(0.5f), 5);
        // Of two keys that share a time, the one given later wins at exactly that time: 5, not 1.
        Assert.Equal(5f, curve.Evaluate(1f), 5);
        Assert.Equal(5f, curve.Evaluate(1.5f), 5);
    }

    [Fact]
    public void A_linear_rotation_curve_turns_at_a_steady_rate_the_short_way()
    {
        // the second key is the negated form of 120 degrees about Y: still the same rotation
        var q120 = Quaternion.Negate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 120f * Mathx.Deg2Rad));
        var curve = new RotationCurve(CurveInterpolation.Linear, (0f, Quaternion.Identity), (1f, q120));

        var quarter = curve.Evaluate(0.25f);
        // W is the cosine of half the angle, and Abs drops the sign by which q and -q differ. A
        // quarter of 120 degrees is 30; the long way round, 240 degrees, would give 60.
        float angle = 2f * MathF.Acos(MathF.Abs(quarter.W)) * Mathx.Rad2Deg;
        Assert.Equal(30f, angle, 2);
    }

    [Fact]
    public void A_clip_is_as_long_as_its_last_key()
    {
        var clip = new AnimationClip();
        clip.SetCurve("A", AnimatedProperty.LocalPositionX, AnimationCurve.Linear(new(0f, 0f), new(1.5f, 1f)));
        clip.SetRotationKeys("B", CurveInterpolation.Linear, (0f, Quaternion.Identity), (2.25f, Quaternion.Identity));
        Assert.Equal(2.25f, clip.Length);

        // Null removes the curve, which leaves the 1.5 s key of A as the last one.
        clip.SetRotationCurve("B", null);
        Assert.Equal(1.5f, clip.Length);
    }
}
