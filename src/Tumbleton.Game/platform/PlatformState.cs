namespace Tumbleton.Platform;

/// <summary>The stand-in SDKs' process-wide state, put back as a fresh process has it.</summary>
public static class PlatformState
{
    /// <summary>Forgets every stand-in's session, listeners and pump (the process reset).</summary>
    public static void Reset()
    {
        AdNetworkSdk.Forget();
        AppAnalyticsSdk.Forget();
        AttributionSdk.Forget();
        PlatformPump.Forget();
        PlatformFiles.Forget();
    }
}
