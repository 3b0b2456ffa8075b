using System.Numerics;

namespace Tumbleton.Engine;

/// <summary>
/// Keyframed local position, rotation and scale of an object and of its descendants, each addressed by a path
/// relative to the animated object: "" for itself, "Child/Grandchild" by names, "#2/#0" by child index.
/// A clip holds no object references, so one clip serves every copy of a template.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<TransformTrack> tracks = new();

    public AnimationClip(string name = "Clip") => Name = name;

    /// <summary>The default state name when the clip is added to an animation.</summary>
    public string Name { get; set; }

    /// <summary>Wrap mode of states made from this clip; <see cref="WrapMode.Default"/> leaves it to the animation.</summary>
    public WrapMode WrapMode { get; set; } = WrapMode.Default;

    /// <summary>Seconds: the time of the clip's last key.</summary>
    public float Length { get; private set; }

    /// <summary>Bumped on every curve change, so players re-resolve their targets.</summary>
    internal int Version { get; private set; }

    internal IReadOnlyList<TransformTrack> Tracks => tracks;

    /// <summary>Sets (or with null removes) the curve of one channel of the transform at <paramref name="path"/>.</summary>
    public void SetCurve(string path, AnimatedProperty property, AnimationCurve? curve)
    {
        if ((uint)property >= TransformTrack.ChannelCount)
        {
            throw new ArgumentOutOfRangeException(nameof(property));
        }

        Track(path).Channels[(int)property] = curve;
        Changed();
    }

    /// <summary>Sets (or with null removes) the quaternion rotation curve at <paramref name="path"/>; it wins over Euler curves there.</summary>
    public void SetRotationCurve(string path, RotationCurve? curve)
    {
        Track(path).Rotation = curve;
        Changed();
    }

    /// <summary>Local position keys for all three axes.</summary>
    public void SetPositionKeys(string path, CurveInterpolation interpolation, params (float Time, Vector3 Value)[] keys) =>
        SetVectorKeys(path, AnimatedProperty.LocalPositionX, interpolation, keys);

    /// <summary>Local Euler angle keys in degrees for all three axes.</summary>
    public void SetEulerKeys(string path, CurveInterpolation interpolation, params (float Time, Vector3 Value)[] keys) =>
        SetVectorKeys(path, AnimatedProperty.LocalEulerX, interpolation, keys);

    /// <summary>Local scale keys for all three axes.</summary>
    public void SetScaleKeys(string path, CurveInterpolation interpolation, params (float Time, Vector3 Value)[] keys) =>
        SetVectorKeys(path, AnimatedProperty.LocalScaleX, interpolation, keys);

    /// <summary>Local rotation keys as quaternions.</summary>
    public void SetRotationKeys(string path, CurveInterpolation interpolation, params (float Time, Quaternion Value)[] keys) =>
        SetRotationCurve(path, new RotationCurve(interpolation, keys));

    /// <summary>Removes every curve.</summary>
    public void ClearCurves()
    {
        tracks.Clear();
        Changed();
    }

    private void SetVectorKeys(string path, AnimatedProperty first, CurveInterpolation interpolation, (float Time, Vector3 Value)[] keys)
    {
        var x = new Keyframe[keys.Length];
        var y = new Keyframe[keys.Length];
        var z = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            x[i] = new Keyframe(keys[i].Time, keys[i].Value.X);
            y[i] = new Keyframe(keys[i].Time, keys[i].Value.Y);
            z[i] = new Keyframe(keys[i].Time, keys[i].Value.Z);
        }

        var track = Track(path);
        track.Channels[(int)first] = new AnimationCurve(interpolation, x);
        track.Channels[(int)first + 1] = new AnimationCurve(interpolation, y);
        track.Channels[(int)first + 2] = new AnimationCurve(interpolation, z);
        Changed();
    }

    private TransformTrack Track(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path = path.Trim('/');
        foreach (var t in tracks)
        {
            if (t.Path == path)
            {
                return t;
            }
        }

        var track = new TransformTrack(path);
        tracks.Add(track);
        return track;
    }

    private void Changed()
    {
        tracks.RemoveAll(static t => t.IsEmpty);
        float length = 0f;
        foreach (var t in tracks)
        {
            length = MathF.Max(length, t.EndTime);
        }

        Length = length;
        Version++;
    }
}
