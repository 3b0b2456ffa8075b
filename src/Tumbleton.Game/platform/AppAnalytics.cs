using Tumbleton.Engine;

namespace Tumbleton.Platform;

/// <summary>
/// The app-analytics back end of one process, behind <see cref="AppAnalyticsSdk"/>: a start-up check that completes
/// on a worker thread, analytics collection, events and user properties as JSON lines in analytics/app.jsonl. Safe
/// from any thread; a check that ends after its process was reset changes nothing.
/// </summary>
public sealed class AppAnalytics
{
    private static readonly Reusable<List<KeyValuePair<string, object?>>> EventLists = new();

    private readonly PlatformSession session;
    private readonly object gate = new();
    private bool collection;
    private bool checkedOnce;

    internal AppAnalytics(PlatformSession session) => this.session = session;

    /// <summary>What the start-up check reports (a test makes the SDK unavailable).</summary>
    public DependencyStatus SimulatedStatus { get; set; } = DependencyStatus.Available;

    /// <summary>Seconds the start-up check takes on its worker thread.</summary>
    public float CheckSeconds { get; set; } = 0.05f;

    /// <summary>Analytics collection is on.</summary>
    public bool CollectionEnabled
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
    public bool IsAvailable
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
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        session.EnsurePump();
        var status = SimulatedStatus;
        int delay = (int)(CheckSeconds * 1000);
#pragma warning disable RS0030 // the check completes on the SDK's own worker thread, as the real one does
        return Task.Run(async () =>
#pragma warning restore RS0030
        {
            await Task.Delay(delay).ConfigureAwait(false);
            lock (gate)
            {
                if (session.Disposed)
                {
                    return status; // asked before the process reset: its answer belongs to nobody now
                }

                checkedOnce = status == DependencyStatus.Available;
            }

            session.Records.App.Write("checkDependencies", "", [new("status", status.ToString())]);
            return status;
        });
    }

    public void SetAnalyticsCollectionEnabled(bool on)
    {
        lock (gate)
        {
            collection = on;
        }

        session.Records.App.Write("setAnalyticsCollectionEnabled", "", [new("enabled", on)]);
    }

    /// <summary>Records an event with typed parameters; fails before the SDK was found available, dropped while collection is off.</summary>
    public void LogEvent(string name, AnalyticsParameter[] parameters)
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

            session.Records.App.Write("event", name, values);
        }
        finally
        {
            values.Clear();
            EventLists.Give(values);
        }
    }

    /// <summary>Sets one user property (a name and a text value).</summary>
    public void SetUserProperty(string name, string value) => session.Records.App.Write("user_property", name, [new("value", value)]);

    internal void RequireAvailable()
    {
        if (!IsAvailable)
        {
            throw new InvalidOperationException("the app-analytics SDK has not been found available yet");
        }
    }
}
