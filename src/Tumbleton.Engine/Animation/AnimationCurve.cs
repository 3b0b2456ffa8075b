namespace Tumbleton.Engine;

/// <summary>A float over time from keys, linear or smooth; before the first key and after the last it holds their values.</summary>
public sealed class AnimationCurve
{
    private readonly float[] times;
    private readonly float[] values;
    private readonly float[] tangents;

    /// <summary>Builds a curve; keys are sorted by time (keys at the same time make a jump).</summary>
    public AnimationCurve(CurveInterpolation interpolation, params Keyframe[] keys)
    {
        var pairs = new (float, float)[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            pairs[i] = (keys[i].Time, keys[i].Value);
        }

        (times, values) = CurveMath.SortKeys<float>(pairs);
        Interpolation = interpolation;
        tangents = new float[times.Length];
        for (int i = 0; i < times.Length; i++)
        {
            tangents[i] = CurveMath.Tangent(times, values, i);
        }
    }

    /// <summary>Straight lines between the keys.</summary>
    public static AnimationCurve Linear(params Keyframe[] keys) => new(CurveInterpolation.Linear, keys);

    /// <summary>Catmull-Rom through the keys.</summary>
    public static AnimationCurve Smooth(params Keyframe[] keys) => new(CurveInterpolation.Smooth, keys);

    public CurveInterpolation Interpolation { get; }

    public int KeyCount => times.Length;

    public Keyframe this[int index] => new(times[index], values[index]);

    /// <summary>Time of the last key.</summary>
    public float EndTime => times[^1];

    /// <summary>The curve's value at <paramref name="time"/> seconds.</summary>
    public float Evaluate(float time)
    {
        if (!(time > times[0]))
        {
            return values[0];
        }

        if (time >= times[^1])
        {
            return values[^1];
        }

        int i = CurveMath.FindSegment(times, time);
        float dt = times[i + 1] - times[i];
        if (dt <= 0f)
        {
            return values[i + 1];
        }

        float s = (time - times[i]) / dt;
        return Interpolation == CurveInterpolation.Linear
            ? values[i] + (values[i + 1] - values[i]) * s
            : CurveMath.Hermite(values[i], tangents[i], values[i + 1], tangents[i + 1], dt, s);
    }
}
