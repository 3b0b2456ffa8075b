using System.Numerics;

namespace Tumbleton.Engine;

/// <summary>
/// The debug overlay: the outlines its shown sources add each frame, drawn over the 3D picture by the backend.
/// Collected headless too (tests read <see cref="Shapes"/>); with no source shown it costs the frame nothing.
/// </summary>
public sealed class DebugDraw
{
    private readonly List<DebugShape> shapes = new(256);
    private readonly List<IDebugDrawSource> sources = new(2);

    /// <summary>True while some source is shown.</summary>
    public bool IsOn => sources.Count > 0;

    /// <summary>The outlines of the last frame, in the order they were added.</summary>
    public IReadOnlyList<DebugShape> Shapes => shapes;

    /// <summary>Whether <paramref name="source"/> adds outlines each frame.</summary>
    public bool IsShown(IDebugDrawSource source) => sources.Contains(source);

    /// <summary>Shows or hides a source's outlines; hiding the last one empties the overlay.</summary>
    public void Show(IDebugDrawSource source, bool shown)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (shown == IsShown(source))
        {
            return;
        }

        if (shown)
        {
            sources.Add(source);
        }
        else
        {
            sources.Remove(source);
            if (sources.Count == 0)
            {
                shapes.Clear();
            }
        }
    }

    public void Line(Vector3 from, Vector3 to, Color color) => shapes.Add(new DebugShape(DebugShapeKind.Line, from, to, Quaternion.Identity, color));

    public void Sphere(Vector3 center, float radius, Color color) =>
        shapes.Add(new DebugShape(DebugShapeKind.Sphere, center, new Vector3(radius), Quaternion.Identity, color));

    /// <summary>A box of full size <paramref name="size"/> turned by <paramref name="rotation"/>.</summary>
    public void Box(Vector3 center, Vector3 size, Quaternion rotation, Color color) =>
        shapes.Add(new DebugShape(DebugShapeKind.Box, center, size, rotation, color));

    /// <summary>Replaces last frame's outlines with this frame's.</summary>
    internal void Collect()
    {
        shapes.Clear();
        for (int i = 0; i < sources.Count; i++)
        {
            sources[i].AddShapes(this);
        }
    }
}
