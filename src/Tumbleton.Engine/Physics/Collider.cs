namespace Tumbleton.Engine;

/// <summary>Base of the physics shapes attached to scene objects.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports overlaps but does not push bodies.</summary>
    public bool IsTrigger;
}
