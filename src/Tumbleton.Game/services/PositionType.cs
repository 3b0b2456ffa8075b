namespace Corvane.Services;

/// <summary>A screen side; declared with the ad kinds, not used by the ad flows.</summary>
public enum PositionType
{
    Top = 0,
    Bottom = 1,
    Left = 2,
    Right = 3,
}
