namespace Tumbleton.Engine;

/// <summary>How a canvas maps its units to screen pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One unit is <see cref="Canvas.ScaleFactor"/> pixels whatever the window size.</summary>
    ConstantPixelSize,

    /// <summary>Units follow the window: the reference resolution fills it, matched by width, height or between.</summary>
    ScaleWithScreenSize,
}
