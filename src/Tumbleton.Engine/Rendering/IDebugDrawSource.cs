namespace Tumbleton.Engine;

/// <summary>Something that adds outlines to the debug overlay while it is shown (the physics: colliders, springs, rays).</summary>
public interface IDebugDrawSource
{
    /// <summary>Adds this frame's outlines, once per frame before drawing.</summary>
    void AddShapes(DebugDraw draw);
}
