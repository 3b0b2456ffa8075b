using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Frontend;

/// <summary>Spins a song's disc while it is previewed.</summary>
public sealed class AutoRound : Behaviour
{
    /// <summary>Spin while set.</summary>
    public bool isRound;

    /// <summary>Degrees per second.</summary>
    public float speed = 30f;

    /// <summary>Rotation axis and direction.</summary>
    public Vector3 velocity = new(0f, 0f, -1f);

    protected override void OnEnable() => Transform.LocalRotation = Quaternion.Identity;

    protected override void Update()
    {
        if (isRound)
        {
            Transform.Rotate(velocity * speed * Time.DeltaTime);
        }
    }
}
