using System.Numerics;

namespace Tumbleton.Engine;

/// <summary>Draws UI quads and text over the 3D view and measures text; the desktop has a raylib one.</summary>
public interface IUIBackend
{
    /// <summary>Starts the UI pass of a frame (after the 3D cameras).</summary>
    void Begin(int screenWidth, int screenHeight);

    void DrawQuad(in UIQuad quad);

    /// <summary>Width in pixels of one line of null-terminated UTF-8 text at a pixel size.</summary>
    float MeasureLine(ReadOnlySpan<byte> utf8, float pixelSize, FontStyle style);

    /// <summary>Draws one line: <paramref name="utf8"/> is null-terminated; <paramref name="topLeft"/> in pixels; rotation clockwise in degrees.</summary>
    void DrawLine(ReadOnlySpan<byte> utf8, Vector2 topLeft, float pixelSize, float rotation, FontStyle style, Color color);

    void End();
}
