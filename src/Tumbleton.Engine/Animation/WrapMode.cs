namespace Tumbleton.Engine;

/// <summary>What a clip's time does past its end.</summary>
public enum WrapMode
{
    /// <summary>Take the setting from the next level up (clip, then animation); plays as <see cref="Once"/> when nothing sets it.</summary>
    Default = 0,

    /// <summary>Play to the end, keep the last pose, stop and rewind.</summary>
    Once,

    /// <summary>Start again from the beginning.</summary>
    Loop,

    /// <summary>Play forwards, then backwards, and so on.</summary>
    PingPong,

    /// <summary>Keep the last pose and stay playing.</summary>
    ClampForever,
}
