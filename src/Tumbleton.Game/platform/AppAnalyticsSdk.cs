using Tumbleton.Engine;

namespace Tumbleton.Platform;

/// <summary>
/// Stand-in for the app-analytics SDK, with its static API: every call goes to the process's back end
/// (<see cref="AppAnalytics"/>). Its remote configuration is <see cref="RemoteConfigSdk"/> and its push messaging
/// <see cref="CloudMessagingSdk"/>. Safe from any thread.
/// </summary>
public static class AppAnalyticsSdk
{
    /// <inheritdoc cref="AppAnalytics.SimulatedStatus"/>
    public static DependencyStatus SimulatedStatus
    {
        get => Analytics.SimulatedStatus;
        set => Analytics.SimulatedStatus = value;
    }

    /// <inheritdoc cref="AppAnalytics.CheckSeconds"/>
    public static float CheckSeconds
    {
        get => Analytics.CheckSeconds;
        set => Analytics.CheckSeconds = value;
    }

    /// <inheritdoc cref="AppAnalytics.CollectionEnabled"/>
    public static bool CollectionEnabled => Analytics.CollectionEnabled;

    /// <inheritdoc cref="AppAnalytics.IsAvailable"/>
    public static bool IsAvailable => Analytics.IsAvailable;

    private static AppAnalytics Analytics => PlatformSession.Current.Analytics;

    /// <inheritdoc cref="AppAnalytics.CheckAndFixDependenciesAsync"/>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync() => Analytics.CheckAndFixDependenciesAsync();

    public static void SetAnalyticsCollectionEnabled(bool on) => Analytics.SetAnalyticsCollectionEnabled(on);

    /// <summary>Records an event without parameters; fails before the SDK was found available, as the real one does.</summary>
    public static void LogEvent(string name) => Analytics.LogEvent(name, []);

    /// <inheritdoc cref="AppAnalytics.LogEvent"/>
    public static void LogEvent(string name, params AnalyticsParameter[] parameters) => Analytics.LogEvent(name, parameters);

    /// <inheritdoc cref="AppAnalytics.SetUserProperty"/>
    public static void SetUserProperty(string name, string value) => Analytics.SetUserProperty(name, value);

    internal static void LogLine(string message) => Log.Info("app-analytics stand-in: " + message);
}
