namespace Tumbleton.Engine;

/// <summary>A Jitter shape that knows the collider it stands for (filters and queries read it).</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}
