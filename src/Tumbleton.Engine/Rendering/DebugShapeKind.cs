namespace Tumbleton.Engine;

/// <summary>What a <see cref="DebugShape"/> outlines.</summary>
public enum DebugShapeKind
{
    /// <summary>A segment from <see cref="DebugShape.Position"/> to <see cref="DebugShape.Extent"/>.</summary>
    Line,

    /// <summary>A sphere at <see cref="DebugShape.Position"/> of radius <see cref="DebugShape.Extent"/>'s X.</summary>
    Sphere,

    /// <summary>A box at <see cref="DebugShape.Position"/>, <see cref="DebugShape.Extent"/> its full size, turned by <see cref="DebugShape.Rotation"/>.</summary>
    Box,
}
