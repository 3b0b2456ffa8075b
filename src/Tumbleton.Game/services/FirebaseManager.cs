using System.Globalization;
using Corvane.Utils;
using Tumbleton.Engine;
using Tumbleton.Platform;

namespace Corvane.Services;

/// <summary>
/// The app-analytics back end: its readiness check, the modules its switches enable, events with normalised names
/// and typed parameters, the remote-configuration fetch, and push tokens and messages (written to the log only).
/// The check and the fetch complete on worker threads; their outcomes reach the game through the main-thread queue.
/// </summary>
public class FirebaseManager : SingletonMono<FirebaseManager>
{
    private static readonly AnalyticsParameter[]?[] SpareParameters = new AnalyticsParameter[]?[8];

    public bool enableFirebaseAnalytic;
    public bool enableFirebaseCloudMessage;
    public bool enableFirebaseRemoteConfig;
    public float remoteConfigFetchTimeExpire;
    public string topic = "TestTopic";
    public bool isFirebaseAnalyticInitSuccess;
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;

    private DoOnMainThread? dispatcher;
    private BackEndWork? work;

    /// <summary>Raised on the main thread with true once the back end is ready.</summary>
    public static event Action<bool>? onCheckFirebaseDependencyFinish;

    /// <summary>Raised on the main thread after every fetch: true when its task completed.</summary>
    public static event Action<bool>? onRemoteConfigFetchComplete;

    /// <summary>The analytics module is on (events are dropped until it is).</summary>
    public static bool IsFirebaseAnalyticInitSuccess => IsInstanceValid() && singleton!.isFirebaseAnalyticInitSuccess;

    /// <summary>A readiness check or a fetch is on its way and its main-thread step has not run yet.</summary>
    public static bool HasPendingWork => BackEndWork.Current.HasPending;

    /// <summary>Blocks the calling thread for at most <paramref name="timeout"/> on the work in flight (a headless run between frames).</summary>
    public static void WaitForPendingWork(TimeSpan timeout) => BackEndWork.Current.Wait(timeout);

    /// <summary>Forgets the instance and both events (the process reset).</summary>
    internal static void ClearStatics()
    {
        ForgetInstance();
        onCheckFirebaseDependencyFinish = null;
        onRemoteConfigFetchComplete = null;
    }

    protected override void OnEnable()
    {
        CloudMessagingSdk.TokenRegistrationOnInitEnabled = true;
        CloudMessagingSdk.TokenReceived += OnTokenReceived;
        CloudMessagingSdk.MessageReceived += OnMessageReceived;
    }

    protected override void OnDisable() => RemoveHandlers();

    protected override void OnDestroy()
    {
        if (enableFirebaseCloudMessage)
        {
            RemoveHandlers();
        }
    }

    /// <summary>Starts the readiness check; the modules are switched on when it ends.</summary>
    public void Init()
    {
        dispatcher = DoOnMainThread.Instance;
        work = BackEndWork.Current;
        work.Begin();
        var check = AppAnalyticsSdk.CheckAndFixDependenciesAsync();
        work.Follow(check.ContinueWith(t => AfterCheck(t.Result), TaskScheduler.Default));
    }

    // off the main thread, as the SDK's continuation is
    private void AfterCheck(DependencyStatus status)
    {
        dependencyStatus = status;
        if (status != DependencyStatus.Available)
        {
            Log.Error("Could not resolve all Firebase dependencies: " + status);
            work!.End();
            return;
        }

        Log.Info("Corvane InitializeFirebase");
        if (enableFirebaseAnalytic)
        {
            AppAnalyticsSdk.SetAnalyticsCollectionEnabled(true);
            isFirebaseAnalyticInitSuccess = true;
        }

        if (enableFirebaseCloudMessage)
        {
            _ = CloudMessagingSdk.SubscribeAsync(topic);
            Development.Log("Firebase Messaging Initialized");
        }

        if (enableFirebaseRemoteConfig)
        {
            var settings = RemoteConfigSdk.Settings;
            settings.IsDeveloperMode = true;
            RemoteConfigSdk.Settings = settings;
            FetchRemoteDataData(false);
            Development.Log("RemoteConfig configured and ready!");
        }

        dispatcher!.QueueOnMainThread(() =>
        {
            work!.End();
            onCheckFirebaseDependencyFinish?.Invoke(true);
        });
    }

    /// <summary>Starts a fetch with the cache expiration of <see cref="remoteConfigFetchTimeExpire"/> hours.</summary>
    public void FetchRemoteDataData(bool isTest)
    {
        Development.Log("RemoteConfig Fetching data...");
        var inFlight = work ??= BackEndWork.Current;
        inFlight.Begin();
        var target = dispatcher ?? DoOnMainThread.Instance;
        Task fetch;
        try
        {
            fetch = RemoteConfigSdk.FetchAsync(TimeSpan.FromHours(remoteConfigFetchTimeExpire));
        }
        catch (InvalidOperationException e)
        {
            fetch = Task.FromException(e);
        }

        inFlight.Follow(fetch.ContinueWith(t =>
        {
            bool completed = t.IsCompletedSuccessfully;
            if (t.IsCanceled)
            {
                Log.Info("RemoteConfig Fetch canceled.");
            }
            else if (t.IsFaulted)
            {
                Log.Info("RemoteConfig Fetch encountered an error.");
            }

            target.QueueOnMainThread(() =>
            {
                inFlight.End();
                FetchComplete(completed);
            });
        }, TaskScheduler.Default));
    }

    private static void FetchComplete(bool completed)
    {
        if (!completed)
        {
            if (GameInitialManager.Instance.IsCanShowLog)
            {
                Development.Log("Firebase RemoteConfig Fetch Error");
            }

            onRemoteConfigFetchComplete?.Invoke(false);
            return;
        }

        Development.Log("Firebase RemoteConfig Fetch completed successfully!, Developer to do with Firebase Remote Config Here");
        var info = RemoteConfigSdk.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Pending:
                Development.Log("RemoteConfig Latest Fetch call still pending.");
                break;
            case LastFetchStatus.Failure when info.LastFetchFailureReason == FetchFailureReason.Throttled:
                Development.Log("RemoteConfig Fetch throttled until " + info.ThrottledEndTime.ToString(CultureInfo.InvariantCulture));
                break;
            case LastFetchStatus.Failure when info.LastFetchFailureReason == FetchFailureReason.Error:
                Development.Log("RemoteConfig Fetch failed for unknown reason");
                break;
            case LastFetchStatus.Success:
                _ = RemoteConfigSdk.ActivateAsync();
                Development.Log(string.Format(CultureInfo.InvariantCulture, "RemoteConfig Remote data loaded and ready (last fetch time {0}).", info.FetchTime));
                break;
        }

        onRemoteConfigFetchComplete?.Invoke(true);
    }

    /// <summary>Every space and every "-" becomes "_".</summary>
    public static string ValidateFirebaseName(string inputStr)
    {
        ArgumentNullException.ThrowIfNull(inputStr);
        return inputStr.Replace(' ', '_').Replace('-', '_');
    }

    public void LogEvent(string eventName)
    {
        try
        {
            AppAnalyticsSdk.LogEvent(ValidateFirebaseName(eventName));
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            Log.Error("Firebase LogEvent Exception:" + e.Message);
        }
    }

    public void LogEvent(string eventName, AnalyticsParameter[] para)
    {
        try
        {
            AppAnalyticsSdk.LogEvent(ValidateFirebaseName(eventName), para);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            Log.Error("Firebase LogEvent Exception:" + e.Message);
        }
    }

    /// <summary>An event with typed parameters: 64-bit integers as integers, doubles and floats as doubles, anything else as its text.</summary>
    public void LogEvent(string eventName, Dictionary<string, object>? para)
    {
        if (para is null || para.Count == 0)
        {
            LogEvent(eventName);
            return;
        }

        // the back end copies the parameters before it returns, so one array per length serves every event
        int count = para.Count;
        var typed = (count < SpareParameters.Length ? Interlocked.Exchange(ref SpareParameters[count], null) : null) ?? new AnalyticsParameter[count];
        int i = 0;
        foreach (var (key, value) in para)
        {
            typed[i++] = Typed(ValidateFirebaseName(key), value);
        }

        LogEvent(eventName, typed);
        Array.Clear(typed);
        if (count < SpareParameters.Length)
        {
            Volatile.Write(ref SpareParameters[count], typed);
        }
    }

    private static AnalyticsParameter Typed(string name, object value) => value switch
    {
        long l => new AnalyticsParameter(name, l),
        double d => new AnalyticsParameter(name, d),
        float f => new AnalyticsParameter(name, (double)f),
        _ => new AnalyticsParameter(name, Convert.ToString(value, CultureInfo.InvariantCulture) ?? ""),
    };

    public int GetIntValueRemoteConfig(string name) => (int)RemoteConfigSdk.GetValue(name).LongValue;

    public float GetFloatValueRemoteConfig(string name) => (float)RemoteConfigSdk.GetValue(name).DoubleValue;

    public string GetStringValueRemoteConfig(string name) => RemoteConfigSdk.GetValue(name).StringValue;

    public bool GetBoolValueRemoteConfig(string name) => RemoteConfigSdk.GetValue(name).BooleanValue;

    public void DisplayAllKeys()
    {
        Development.Log("RemoteConfig Current Keys:");
        foreach (string key in RemoteConfigSdk.Keys)
        {
            Development.Log("Firebase Remotes Key:" + key);
        }
    }

    private void RemoveHandlers()
    {
        CloudMessagingSdk.TokenReceived -= OnTokenReceived;
        CloudMessagingSdk.MessageReceived -= OnMessageReceived;
    }

    private void OnTokenReceived(string token) => Log.Info("Received Registration Token (not logged)");

    private void OnMessageReceived(PushMessage message)
    {
        if (message.HasNotification)
        {
            Log.Info("title: " + message.Title);
            Log.Info("body: " + message.Body);
        }

        if (!string.IsNullOrEmpty(message.From))
        {
            Log.Info("from: " + message.From);
        }

        if (message.Link is not null)
        {
            Log.Info("link: " + message.Link);
        }

        if (message.Data.Count > 0)
        {
            Log.Info("data:");
            foreach (var (key, value) in message.Data)
            {
                Log.Info("  " + key + ": " + value);
            }
        }
    }
}
