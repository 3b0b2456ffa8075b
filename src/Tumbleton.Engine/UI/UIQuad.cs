using System.Numerics;

namespace Tumbleton.Engine;

/// <summary>One textured quad in screen pixels (corners bottom left, top left, top right, bottom right of the element); texture coordinates from the bottom left.</summary>
public readonly record struct UIQuad(Vector2 BottomLeft, Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight, Rect UV, Texture2D? Texture, Color Color);
