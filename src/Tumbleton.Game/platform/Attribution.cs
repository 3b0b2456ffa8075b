namespace Tumbleton.Platform;

/// <summary>
/// The install-attribution SDK of one process, behind <see cref="AttributionSdk"/>: every call is a JSON line in
/// analytics/attribution.jsonl. The developer key is held for the session but never written: its line only says
/// whether one was given.
/// </summary>
public sealed class Attribution
{
    private readonly JsonLineFile record;
    private string devKey = "";
    private bool started;

    internal Attribution(PlatformSession session) => record = session.Records.Attribution;

    /// <summary>True once <see cref="StartSdk"/> has run.</summary>
    public bool IsStarted => started;

    public void SetDevKey(string key)
    {
        devKey = key ?? "";
        Call("setDevKey", "given", devKey.Length > 0);
    }

    public void SetAppId(string appId) => Call("setAppId", "app_id", appId);

    public void StartSdk(string key)
    {
        started = true;
        Call("startSDK", "given", !string.IsNullOrEmpty(key));
    }

    public void GetConversionData(string objectName) => Call("getConversionData", "object", objectName);

    public void TrackAppLaunch() => Call("trackAppLaunch");

    /// <summary>A rich event: a name and text values; fails when the SDK was not started, as the real one does.</summary>
    public void TrackRichEvent(string eventName, IDictionary<string, string> values)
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

        record.Write("event", eventName, parameters);
    }

    private void Call(string kind) => record.Write(kind, "");

    private void Call(string kind, string key, object? value) => record.Write(kind, "", [new(key, value)]);
}
