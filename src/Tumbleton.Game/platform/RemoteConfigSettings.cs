namespace Tumbleton.Platform;

/// <summary>The remote-configuration client's settings.</summary>
public sealed class RemoteConfigSettings
{
    /// <summary>Developer mode: fetches are not throttled by the service (the stand-in only records it).</summary>
    public bool IsDeveloperMode { get; set; }
}
