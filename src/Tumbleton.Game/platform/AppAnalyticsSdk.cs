using Tumbleton.Engine;

namespace Tumbleton.Platform;

/// <summary>
/// Stand-in for the app-analytics SDK: a start-up check that completes on a worker thread, analytics collection,
/// events and user properties as JSON lines in analytics/app.jsonl. Its remote configuration is
/// <see cref="RemoteConfigSdk"/> and its push messaging <see cref="CloudMessagingSdk"/>. Safe from any thread.
/// </summary>
public static class AppAnalyticsSdk
{
    private static readonly Reusable<List<KeyValuePair<string, object?>>> EventLists = new();

    private static readonly object gate = new();
    private static bool collection;
    private static bool checkedOnce;

    /// <summary>What the start-up check reports (a test makes the SDK unavailable).</summary>
    public static DependencyStatus SimulatedStatus { get; set; } = DependencyStatus.Available;

    /// <summary>Seconds the start-up check takes on its worker thread.</summary>
    public static float CheckSeconds { get; set; } = 0.05f;

    /// <summary>Analytics collection is on.</summary>
    public static bool CollectionEnabled
    {
        get
        {
            lock (gate)
            {
                return collection;
            }
        }
    }

    /// <summary>True once a start-up check has found the SDK available.</summary>
    public static bool IsAvailable
    {
        get
        {
            lock (gate)
            {
                return checkedOnce;
            }
        }
    }

    /// <summary>Checks that the SDK can run; the task completes on a worker thread after <see cref="CheckSeconds"/>.</summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        PlatformPump.Ensure();
        var status = SimulatedStatus;
        int delay = (int)(CheckSeconds * 1000);
        int asked = Generation;
#pragma warning disable RS0030 // the check completes on the SDK's own worker thread, as the real one does
        return Task.Run(async () =>
#pragma warning restore RS0030
        {
            await Task.Delay(delay).ConfigureAwait(false);
            lock (gate)
            {
                if (asked != Generation)
                {
                    return status; // asked before the process reset: its answer belongs to nobody now
                }

                checkedOnce = status == DependencyStatus.Available;
            }

            PlatformFiles.App.Write("checkDependencies", "", [new("status", status.ToString())]);
            return status;
        });
    }

    public static void SetAnalyticsCollectionEnabled(bool on)
    {
        lock (gate)
        {
            collection = on;
        }

        PlatformFiles.App.Write("setAnalyticsCollectionEnabled", "", [new("enabled", on)]);
    }

    /// <summary>Records an event without parameters; fails before the SDK was found available, as the real one does.</summary>
    public static void LogEvent(string name) => LogEvent(name, []);

    /// <summary>Records an event with typed parameters; dropped while collection is off.</summary>
    public static void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        RequireAvailable();
        if (!CollectionEnabled)
        {
            return;
        }

        var values = EventLists.Take();
        try
        {
            foreach (var p in parameters)
            {
                values.Add(new(p.Name, p.Value));
            }

            PlatformFiles.App.Write("event", name, values);
        }
        finally
        {
            values.Clear();
            EventLists.Give(values);
        }
    }

    /// <summary>Sets one user property (a name and a text value).</summary>
    public static void SetUserProperty(string name, string value) =>
        PlatformFiles.App.Write("user_property", name, [new("value", value)]);

    internal static void RequireAvailable()
    {
        if (!IsAvailable)
        {
            throw new InvalidOperationException("the app-analytics SDK has not been found available yet");
        }
    }

    /// <summary>Main-thread work of the back end, once a frame: push tokens and dropped messages.</summary>
    internal static void Pump() => CloudMessagingSdk.Pump();

    /// <summary>Forgets the session (the process reset).</summary>
    /// <summary>Counts the process resets: a worker's answer to a call made before the last one is dropped.</summary>
    internal static int Generation { get; private set; }

    internal static void Forget()
    {
        lock (gate)
        {
            collection = false;
            checkedOnce = false;
            Generation++;
        }

        SimulatedStatus = DependencyStatus.Available;
        CheckSeconds = 0.05f;
        RemoteConfigSdk.Forget();
        CloudMessagingSdk.Forget();
    }

    internal static void LogLine(string message) => Log.Info("app-analytics stand-in: " + message);
}
