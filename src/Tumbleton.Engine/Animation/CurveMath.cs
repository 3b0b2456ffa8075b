namespace Tumbleton.Engine;

/// <summary>Key search, Catmull-Rom tangents and wrapping shared by the curves and players.</summary>
internal static class CurveMath
{
    /// <summary>Index i of the segment [times[i], times[i+1]] holding <paramref name="t"/>; the caller clamps to the ends first.</summary>
    public static int FindSegment(float[] times, float t)
    {
        int lo = 0;
        int hi = times.Length - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (times[mid] <= t)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return lo;
    }

    /// <summary>Catmull-Rom tangent (value per second) at key i for non-uniform key times; one-sided at the ends.</summary>
    public static float Tangent(float[] times, float[] values, int i)
    {
        int last = times.Length - 1;
        int a = i == 0 ? 0 : i - 1;
        int b = i == last ? last : i + 1;
        float span = times[b] - times[a];
        return span > 0f ? (values[b] - values[a]) / span : 0f;
    }

    /// <summary>Cubic Hermite between two keys; <paramref name="s"/> in [0, 1], tangents in value per second.</summary>
    public static float Hermite(float v0, float m0, float v1, float m1, float dt, float s)
    {
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * v0 + h10 * dt * m0 + h01 * v1 + h11 * dt * m1;
    }

    /// <summary>Time folded into [0, length] by a wrap mode (Default plays as Once).</summary>
    public static float Wrap(WrapMode mode, float time, float length)
    {
        if (length <= 0f)
        {
            return 0f;
        }

        switch (mode)
        {
            case WrapMode.Loop:
                return Repeat(time, length);
            case WrapMode.PingPong:
                float t = Repeat(time, 2f * length);
                return t <= length ? t : 2f * length - t;
            default:
                return time < 0f ? 0f : time > length ? length : time;
        }
    }

    private static float Repeat(float t, float length)
    {
        float r = t - MathF.Floor(t / length) * length;
        return r >= length ? 0f : r < 0f ? 0f : r;
    }

    /// <summary>Sorted copies of key times and values; rejects empty and non-finite input.</summary>
    public static (float[] Times, T[] Values) SortKeys<T>(ReadOnlySpan<(float Time, T Value)> keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("a curve needs at least one key");
        }

        var pairs = keys.ToArray();
        foreach (var k in pairs)
        {
            if (!float.IsFinite(k.Time))
            {
                throw new ArgumentException("key times must be finite");
            }
        }

        // stable, so keys at the same time keep their order (a jump)
        var order = pairs.Select((p, i) => (p, i)).OrderBy(x => x.p.Time).ThenBy(x => x.i).ToArray();
        var times = new float[order.Length];
        var values = new T[order.Length];
        for (int i = 0; i < order.Length; i++)
        {
            times[i] = order[i].p.Time;
            values[i] = order[i].p.Value;
        }

        return (times, values);
    }
}
