namespace Tumbleton.Engine;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour (to the background) and depth.</summary>
    SolidColor,

    /// <summary>Depth only: draws over what the cameras before it drew.</summary>
    DepthOnly,

    Nothing,
}
