namespace Tumbleton.Engine;

/// <summary>Surface settings of a collider: friction and bounciness.</summary>
public sealed class PhysicsMaterial
{
    /// <summary>Friction when nothing else is set (as in common engines).</summary>
    public const float DefaultFriction = 0.6f;

    public PhysicsMaterial(float friction = DefaultFriction, float bounciness = 0f)
    {
        Friction = friction;
        Bounciness = bounciness;
    }

    /// <summary>Coefficient of friction, 0 or more.</summary>
    public float Friction { get; set; }

    /// <summary>Restitution from 0 (no bounce) to 1.</summary>
    public float Bounciness { get; set; }
}
