using System.Numerics;

namespace Tumbleton.Gameplay;

/// <summary>Water that remembers where it started, so a cleaned scene can put it back.</summary>
public interface IWaterHome
{
    /// <summary>The water's world position before its first frame.</summary>
    Vector3 StartPosition { get; }
}
