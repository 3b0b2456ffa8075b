namespace Tumbleton.Engine;

/// <summary>A float channel of a transform that a clip can drive; rotations as quaternions use <see cref="RotationCurve"/>.</summary>
public enum AnimatedProperty
{
    LocalPositionX,
    LocalPositionY,
    LocalPositionZ,

    /// <summary>Local Euler angles in degrees, applied Z, then X, then Y; any range, so a curve can spin past 360.</summary>
    LocalEulerX,
    LocalEulerY,
    LocalEulerZ,
    LocalScaleX,
    LocalScaleY,
    LocalScaleZ,
}
