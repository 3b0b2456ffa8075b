namespace Tumbleton.Engine;

/// <summary>How a curve goes from one key to the next.</summary>
public enum CurveInterpolation
{
    /// <summary>Straight lines between keys (rotations: spherical).</summary>
    Linear,

    /// <summary>Hermite segments with Catmull-Rom tangents: passes through every key without corners.</summary>
    Smooth,
}
