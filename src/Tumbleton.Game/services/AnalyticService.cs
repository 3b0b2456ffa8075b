using System.Globalization;
using Corvane.Utils;
using Tumbleton.Engine;
using Tumbleton.Platform;

namespace Corvane.Services;

/// <summary>
/// The analytics router: every event goes to the back ends its routing value selects, in the order engine
/// analytics, the app-analytics back end, the attribution SDK. Events sent before a back end is ready are dropped.
/// </summary>
public class AnalyticService : SingletonMono<AnalyticService>
{
    private const string Asterisks = "************************************************************************";

    public bool isShowDebugLog = true;
    public bool isEnableAnalytics = true;
    public bool isInitAppFlyerSuccess;
    public Dictionary<string, string> paraConvert = new();
    public Queue<AnalycticEventData> firebaseEventQueue = new();
    public Queue<AnalycticEventData> facebookEventQueue = new();
    public Queue<AnalycticEventData> appFlyerEventQueue = new();

    public bool IsInitAppFlyerSuccess
    {
        get => isInitAppFlyerSuccess;
        set => isInitAppFlyerSuccess = value;
    }

    /// <summary>Which back ends a routing value reaches: engine analytics, app-analytics back end, attribution SDK.</summary>
    public static (bool Engine, bool Firebase, bool AppsFlyer) Routes(ANALYTIC_MODULE type) => type switch
    {
        ANALYTIC_MODULE.ENGINE => (true, false, false),
        ANALYTIC_MODULE.FIREBASE => (false, true, false),
        ANALYTIC_MODULE.APPSFLYER => (false, false, true),
        ANALYTIC_MODULE.ENGINE_FIREBASE => (true, true, false),
        ANALYTIC_MODULE.ENGINE_APPFLYER => (true, false, true),
        ANALYTIC_MODULE.ENGINE_FACEBOOK => (false, false, false),
        ANALYTIC_MODULE.ENGINE_APPFLYER_FACEBOOK => (true, false, true),
        ANALYTIC_MODULE.ENGINE_FACEBOOK_FIREBASE => (true, true, false),
        ANALYTIC_MODULE.ALL_EXCLUDE_APPSFLYER => (true, true, false),
        _ => (true, true, true), // ALL, FACEBOOK, ENGINE_FIREBASE_APPSFLYER and any number outside the table
    };

    /// <summary>Routes one event; <paramref name="eventData"/> maps parameter names to values, or is null.</summary>
    public void LogEvent(string customEventName, Dictionary<string, object>? eventData, ANALYTIC_MODULE type)
    {
        if (!isEnableAnalytics)
        {
            return;
        }

        // the lines are built only when the log keeps them: an event a coin must not leave strings behind
        if (isShowDebugLog && Log.Wants(LogLevel.Info))
        {
            Log.Info("==========EVENT NAME: " + customEventName + "=========");
            if (eventData is not null)
            {
                Log.Info(Asterisks);
                foreach (var (key, value) in eventData)
                {
                    Log.Info("PARA NAME: " + key + " - PARA VALUE: " + Convert.ToString(value, CultureInfo.InvariantCulture));
                }

                Log.Info(Asterisks);
            }
        }

        var (engine, firebase, appsFlyer) = Routes(type);
        if (engine)
        {
            SendEngine(customEventName, eventData);
        }

        if (firebase)
        {
            SendFirebase(customEventName, eventData);
        }

        if (appsFlyer)
        {
            SendAppsFlyer(customEventName, eventData);
        }
    }

    /// <summary>Sends the app-analytics back end's failed events in order, removing each once sent.</summary>
    public void ReSendEventFailedFirebaseEventQueue()
    {
        while (firebaseEventQueue.Count > 0)
        {
            var e = firebaseEventQueue.Peek();
            SendFirebase(e.eventName, e.eventData);
            firebaseEventQueue.Dequeue();
        }
    }

    /// <summary>Empties the attribution SDK's failed events.</summary>
    public void ReSendEventFailedAppflyerEventQueue() => appFlyerEventQueue.Clear();

    // the store step of failed events; nothing in the game fails an event into it yet
    internal void Store(AnalycticEventData data)
    {
        switch (data.type)
        {
            case ANALYTIC_MODULE.FIREBASE:
                firebaseEventQueue.Enqueue(data);
                break;
            case ANALYTIC_MODULE.FACEBOOK:
                facebookEventQueue.Enqueue(data);
                break;
            case ANALYTIC_MODULE.APPSFLYER:
                appFlyerEventQueue.Enqueue(data);
                break;
        }
    }

    private static void SendEngine(string name, Dictionary<string, object>? eventData)
    {
        try
        {
            EngineAnalytics.CustomEvent(name, eventData);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            // the engine's analytics result is ignored
        }
    }

    private static void SendFirebase(string name, Dictionary<string, object>? eventData)
    {
        if (!FirebaseManager.IsFirebaseAnalyticInitSuccess)
        {
            return;
        }

        string validName = FirebaseManager.ValidateFirebaseName(name);
        if (eventData is null)
        {
            FirebaseManager.Instance.LogEvent(validName);
        }
        else
        {
            FirebaseManager.Instance.LogEvent(validName, eventData);
        }
    }

    private void SendAppsFlyer(string name, Dictionary<string, object>? eventData)
    {
        if (!isInitAppFlyerSuccess)
        {
            return;
        }

        if (eventData is not null)
        {
            paraConvert.Clear();
            foreach (var (key, value) in eventData)
            {
                paraConvert[key] = Convert.ToString(value, CultureInfo.InvariantCulture)!;
            }

            AttributionSdk.TrackRichEvent(name, paraConvert);
            return;
        }

        try
        {
            AttributionSdk.TrackRichEvent(name, new Dictionary<string, string> { ["test"] = "test" });
        }
        catch (InvalidOperationException e)
        {
            Log.Error("AF TrackRichEvent messageError: " + e.Message);
        }
    }
}
