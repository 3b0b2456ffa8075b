/*
 * Turns timed quaternion keys into a rotation for any time. The constructor prepares everything
 * once: it sorts the keys, normalizes them, aligns their signs, and only then derives tangents
 * from the aligned components. Evaluate reads the resulting parallel arrays, answering with an end
 * key outside the key range before it searches for a segment.
 */
using System.Numerics;

namespace Tumbleton.Engine;

/// <summary>A rotation over time from quaternion keys: spherical-linear or smooth; holds the end keys outside them.</summary>
public sealed class RotationCurve
{
    private readonly float[] times;
    private readonly Quaternion[] keys;
    private readonly Quaternion[] tangents;

    /// <summary>Builds a curve; keys are normalized and put in one hemisphere so each step takes the short way.</summary>
    public RotationCurve(CurveInterpolation interpolation, params (float Time, Quaternion Value)[] keys)
    {
        (times, this.keys) = CurveMath.SortKeys<Quaternion>(keys);
        Interpolation = interpolation;
        for (int i = 0; i < this.keys.Length; i++)
        {
            var q = Quaternion.Normalize(this.keys[i]);
            // q and -q are the same rotation, so the sign is chosen against the previous, already
            // aligned key. For example (0,0,0,1) followed by (0,0,0,-1) has dot -1, so the second
            // is negated and the step stays still.
            if (i > 0 && Quaternion.Dot(this.keys[i - 1], q) < 0f)
            {
                q = Quaternion.Negate(q);
            }

            this.keys[i] = q;
        }

        tangents = new Quaternion[this.keys.Length];
        var component = new float[this.keys.Length];
        for (int c = 0; c < 4; c++)
        {
            for (int i = 0; i < component.Length; i++)
            {
                component[i] = Get(this.keys[i], c);
            }

            for (int i = 0; i < component.Length; i++)
            {
                Set(ref tangents[i], c, CurveMath.Tangent(times, component, i));
            }
        }
    }

    public CurveInterpolation Interpolation { get; }

    public int KeyCount => times.Length;

    /// <summary>Time of the last key.</summary>
    public float EndTime => times[^1];

    /// <summary>The rotation at <paramref name="time"/> seconds.</summary>
    public Quaternion Evaluate(float time)
    {
        // Written as a negation so that a NaN time also gives the first key. With a single key,
        // one of the two end checks always returns, so the search below has at least two keys.
        if (!(time > times[0]))
        {
            return keys[0];
        }

        if (time >= times[^1])
        {
            return keys[^1];
        }

        // Where keys share a time the later one wins: times 0, 1, 1, 2 at time 1 give i = 2.
        int i = CurveMath.FindSegment(times, time);
        float dt = times[i + 1] - times[i];
        if (dt <= 0f)
        {
            return keys[i + 1];
        }

        float s = (time - times[i]) / dt;
        if (Interpolation == CurveInterpolation.Linear)
        {
            return Quaternion.Slerp(keys[i], keys[i + 1], s);
        }

        // component-wise Hermite on hemisphere-aligned keys, then back onto the unit sphere
        Quaternion a = keys[i], b = keys[i + 1], ma = tangents[i], mb = tangents[i + 1];
        var q = new Quaternion(
            CurveMath.Hermite(a.X, ma.X, b.X, mb.X, dt, s),
            CurveMath.Hermite(a.Y, ma.Y, b.Y, mb.Y, dt, s),
            CurveMath.Hermite(a.Z, ma.Z, b.Z, mb.Z, dt, s),
            CurveMath.Hermite(a.W, ma.W, b.W, mb.W, dt, s));
        return Quaternion.Normalize(q);
    }

    private static float Get(Quaternion q, int c) => c switch { 0 => q.X, 1 => q.Y, 2 => q.Z, _ => q.W };

    private static void Set(ref Quaternion q, int c, float v)
    {
        switch (c)
        {
            case 0: q.X = v; break;
            case 1: q.Y = v; break;
            case 2: q.Z = v; break;
            default: q.W = v; break;
        }
    }
}
