namespace Tumbleton.Platform;

/// <summary>Stand-in for the remote-configuration client, with its static API over the process's <see cref="RemoteConfig"/>.</summary>
public static class RemoteConfigSdk
{
    /// <inheritdoc cref="RemoteConfig.Mode"/>
    public static RemoteConfigMode Mode
    {
        get => Client.Mode;
        set => Client.Mode = value;
    }

    /// <inheritdoc cref="RemoteConfig.Settings"/>
    public static RemoteConfigSettings Settings
    {
        get => Client.Settings;
        set => Client.Settings = value;
    }

    /// <inheritdoc cref="RemoteConfig.Info"/>
    public static RemoteConfigInfo Info => Client.Info;

    /// <inheritdoc cref="RemoteConfig.Keys"/>
    public static IReadOnlyList<string> Keys => Client.Keys;

    private static RemoteConfig Client => PlatformSession.Current.RemoteConfig;

    /// <inheritdoc cref="RemoteConfig.SetDefaultsAsync"/>
    public static Task SetDefaultsAsync(IDictionary<string, object> values) => Client.SetDefaultsAsync(values);

    /// <inheritdoc cref="RemoteConfig.FetchAsync"/>
    public static Task FetchAsync(TimeSpan cacheExpiration) => Client.FetchAsync(cacheExpiration);

    /// <inheritdoc cref="RemoteConfig.ActivateAsync"/>
    public static Task<bool> ActivateAsync() => Client.ActivateAsync();

    /// <inheritdoc cref="RemoteConfig.GetValue"/>
    public static RemoteConfigValue GetValue(string key) => Client.GetValue(key);
}
