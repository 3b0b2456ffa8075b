using System.Numerics;

namespace Tumbleton.Engine;

/// <summary>A clip's tracks resolved to the transforms of one animated object; made per instance, so copies drive their own parts.</summary>
internal sealed class ClipBinding
{
    private readonly AnimationClip clip;
    private readonly Transform root;
    private Target[] targets = [];
    private int targetCount;
    private int clipVersion = -1;

    public ClipBinding(Transform root, AnimationClip clip)
    {
        this.root = root;
        this.clip = clip;
    }

    public AnimationClip Clip => clip;

    /// <summary>Applies the clip's pose at <paramref name="time"/> seconds (already wrapped) to the bound transforms.</summary>
    public void Sample(float time)
    {
        if (clipVersion != clip.Version)
        {
            Resolve();
        }

        for (int i = 0; i < targetCount; i++)
        {
            ref var target = ref targets[i];
            var t = target.Transform;
            if (!EngineObject.IsAlive(t))
            {
                continue;
            }

            Apply(t, target.Track, target.RestEuler, time);
        }
    }

    /// <summary>Drops resolved targets; the next sample finds them again (after the hierarchy changed).</summary>
    public void Invalidate() => clipVersion = -1;

    private static void Apply(Transform t, TransformTrack track, Vector3 restEuler, float time)
    {
        var ch = track.Channels;
        if (track.HasPosition)
        {
            var current = t.LocalPosition;
            var p = new Vector3(
                ch[0]?.Evaluate(time) ?? current.X,
                ch[1]?.Evaluate(time) ?? current.Y,
                ch[2]?.Evaluate(time) ?? current.Z);
            if (p != current)
            {
                t.LocalPosition = p;
            }
        }

        if (track.Rotation is not null)
        {
            SetRotation(t, track.Rotation.Evaluate(time));
        }
        else if (track.HasEuler)
        {
            // axes without a curve keep the pose the object had when the clip was bound
            var e = new Vector3(
                ch[3]?.Evaluate(time) ?? restEuler.X,
                ch[4]?.Evaluate(time) ?? restEuler.Y,
                ch[5]?.Evaluate(time) ?? restEuler.Z);
            SetRotation(t, Mathx.Euler(e));
        }

        if (track.HasScale)
        {
            var current = t.LocalScale;
            var s = new Vector3(
                ch[6]?.Evaluate(time) ?? current.X,
                ch[7]?.Evaluate(time) ?? current.Y,
                ch[8]?.Evaluate(time) ?? current.Z);
            if (s != current)
            {
                t.LocalScale = s;
            }
        }
    }

    private static void SetRotation(Transform t, Quaternion q)
    {
        // unchanged poses must not bump the transform's version (physics would resync the body every frame)
        if (!q.Equals(t.LocalRotation))
        {
            t.LocalRotation = q;
        }
    }

    private void Resolve()
    {
        clipVersion = clip.Version;
        var tracks = clip.Tracks;
        // a pooled clone binds again into the array it had
        if (targets.Length < tracks.Count)
        {
            targets = new Target[tracks.Count];
        }

        targetCount = 0;
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var t = ResolvePath(root, track.Path);
            if (t is null)
            {
                Log.Warning("Animation: clip '" + clip.Name + "' has no object at '" + track.Path + "' under '" + root.SceneObject.Name + "'");
                continue;
            }

            targets[targetCount++] = new Target { Transform = t, Track = track, RestEuler = Transform.ToEuler(t.LocalRotation) };
        }

        Array.Clear(targets, targetCount, targets.Length - targetCount);
    }

    /// <summary>The transform at a relative path: "" is the root; segments are child names, or "#index" when no child has that name.</summary>
    internal static Transform? ResolvePath(Transform root, string path)
    {
        if (path.Length == 0)
        {
            return root;
        }

        var current = root;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            int slash = rest.IndexOf('/');
            var segment = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? [] : rest[(slash + 1)..];
            if (segment.IsEmpty)
            {
                continue;
            }

            Transform? next = null;
            for (int i = 0; i < current.ChildCount; i++)
            {
                var child = current.GetChild(i);
                if (EngineObject.IsAlive(child) && segment.SequenceEqual(child.SceneObject.Name))
                {
                    next = child;
                    break;
                }
            }

            if (next is null && segment.Length > 1 && segment[0] == '#'
                && int.TryParse(segment[1..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int index)
                && index < current.ChildCount)
            {
                next = current.GetChild(index);
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    private struct Target
    {
        public Transform Transform;
        public TransformTrack Track;
        public Vector3 RestEuler;
    }
}
