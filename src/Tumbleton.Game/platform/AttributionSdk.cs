namespace Tumbleton.Platform;

/// <summary>
/// Stand-in for the install-attribution SDK: every call is a JSON line in analytics/attribution.jsonl. The
/// developer key is held for the session but never written: its line only says whether one was given.
/// </summary>
public static class AttributionSdk
{
    private static string devKey = "";
    private static bool started;

    /// <summary>True once <see cref="StartSdk"/> has run.</summary>
    public static bool IsStarted => started;

    public static void SetDevKey(string key)
    {
        devKey = key ?? "";
        Call("setDevKey", "given", devKey.Length > 0);
    }

    public static void SetAppId(string appId) => Call("setAppId", "app_id", appId);

    public static void StartSdk(string key)
    {
        started = true;
        Call("startSDK", "given", !string.IsNullOrEmpty(key));
    }

    public static void GetConversionData(string objectName) => Call("getConversionData", "object", objectName);

    public static void TrackAppLaunch() => Call("trackAppLaunch");

    /// <summary>A rich event: a name and text values; fails when the SDK was not started, as the real one does.</summary>
    public static void TrackRichEvent(string eventName, IDictionary<string, string> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (!started)
        {
            throw new InvalidOperationException("the attribution SDK is not started");
        }

        var parameters = new List<KeyValuePair<string, object?>>();
        foreach (var (key, value) in values)
        {
            parameters.Add(new(key, value));
        }

        PlatformFiles.Attribution.Write("event", eventName, parameters);
    }

    internal static void Forget()
    {
        devKey = "";
        started = false;
    }

    private static void Call(string kind) => PlatformFiles.Attribution.Write(kind, "");

    private static void Call(string kind, string key, object? value) => PlatformFiles.Attribution.Write(kind, "", [new(key, value)]);
}
