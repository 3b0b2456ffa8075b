namespace Tumbleton.Platform;

/// <summary>How the stand-in's remote-configuration fetches end.</summary>
public enum RemoteConfigMode
{
    /// <summary>Values come from content/BuildGame/RemoteConfig.json.</summary>
    Ok,

    /// <summary>Every fetch fails.</summary>
    Fail,

    /// <summary>Every fetch completes throttled: nothing new to activate.</summary>
    Throttled,
}
