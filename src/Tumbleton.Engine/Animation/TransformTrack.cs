/*
 * Groups the curves that ClipBinding samples for one transform. Channels 0 to 2 are position, 3 to
 * 5 Euler angles and 6 to 8 scale, each in X, Y, Z order; a null channel has no curve.
 */
namespace Tumbleton.Engine;

/// <summary>The curves of a clip that drive one transform, addressed by its path below the animated object.</summary>
internal sealed class TransformTrack(string path)
{
    public const int ChannelCount = 9;

    public string Path { get; } = path;

    /// <summary>Indexed by <see cref="AnimatedProperty"/>.</summary>
    public readonly AnimationCurve?[] Channels = new AnimationCurve?[ChannelCount];

    /// <summary>
    /// Takes precedence in ClipBinding: when set, the Euler channels are not evaluated.
    /// </summary>
    public RotationCurve? Rotation;

    public bool HasPosition => Channels[0] is not null || Channels[1] is not null || Channels[2] is not null;

    public bool HasEuler => Channels[3] is not null || Channels[4] is not null || Channels[5] is not null;

    public bool HasScale => Channels[6] is not null || Channels[7] is not null || Channels[8] is not null;

    public bool IsEmpty => Rotation is null && !HasPosition && !HasEuler && !HasScale;

    public float EndTime
    {
        get
        {
            // The latest end wins, with 0 as the floor: a rotation ending at 1.5 and a channel
            // ending at 2 give 2.
            float end = Rotation?.EndTime ?? 0f;
            foreach (var c in Channels)
            {
                if (c is not null && c.EndTime > end)
                {
                    end = c.EndTime;
                }
            }

            return end;
        }
    }
}
