namespace Tumbleton.Platform;

/// <summary>Why the last remote-configuration fetch failed.</summary>
public enum FetchFailureReason
{
    Invalid,
    Throttled,
    Error,
}
