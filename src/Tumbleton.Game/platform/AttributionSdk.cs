namespace Tumbleton.Platform;

/// <summary>Stand-in for the install-attribution SDK, with its static API over the process's <see cref="Attribution"/>.</summary>
public static class AttributionSdk
{
    /// <inheritdoc cref="Attribution.IsStarted"/>
    public static bool IsStarted => Sdk.IsStarted;

    private static Attribution Sdk => PlatformSession.Current.Attribution;

    public static void SetDevKey(string key) => Sdk.SetDevKey(key);

    public static void SetAppId(string appId) => Sdk.SetAppId(appId);

    public static void StartSdk(string key) => Sdk.StartSdk(key);

    public static void GetConversionData(string objectName) => Sdk.GetConversionData(objectName);

    public static void TrackAppLaunch() => Sdk.TrackAppLaunch();

    /// <inheritdoc cref="Attribution.TrackRichEvent"/>
    public static void TrackRichEvent(string eventName, IDictionary<string, string> values) => Sdk.TrackRichEvent(eventName, values);
}
