using System.Collections.Concurrent;
using Corvane.Content;
using Corvane.Services;
using Tumbleton.Boot;
using Tumbleton.Engine;
using Tumbleton.Platform;

namespace Tumbleton.Game.Tests.Support;

/// <summary>
/// A fresh headless loop for the services over the stand-in SDKs: the process state reset, preferences and the
/// stand-ins' records in a temporary folder, the engine log and every stand-in record line collected. Builders
/// place the service components as the start scene does.
/// </summary>
internal sealed class ServiceWorld : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tumbleton-service-tests-").FullName;

    public ServiceWorld(float frameTime = 0.05f, AdNetworkMode mode = AdNetworkMode.Fill)
    {
        Host = new HeadlessHost(frameTime, 7);
        GameProcess.Reset();
        ContentLog.Install();
        Prefs.Store = new PrefsStore(Path.Combine(folder, "prefs.json")) { AutoSaveDelay = double.MaxValue };
        PlatformFiles.Root = folder;
        Folders.Assets = ShippedContent.Folder; // the shipped BuildGame/ settings
        AdNetworkSdk.Mode = mode;
        AdNetworkSdk.AutoClose = true;
        Log.LineWritten += OnLog;
        JsonLineFile.LineWritten += OnRecord;
    }

    public HeadlessHost Host { get; }

    public string Folder => folder;

    // both are added to from the workers too: a test reads them while a late line arrives

    /// <summary>Engine log lines with their level, in order.</summary>
    public ConcurrentQueue<(LogLevel Level, string Text)> Lines { get; } = new();

    /// <summary>Every stand-in record line: which file, kind, name and parameters.</summary>
    public ConcurrentQueue<(JsonLineFile File, string Kind, string Name, Dictionary<string, object?> Params)> Records { get; } = new();

    /// <summary>Names of the events engine analytics received, in order.</summary>
    public List<string> EngineEvents => Records.Where(r => r.File == PlatformFiles.Engine && r.Kind == "event").Select(r => r.Name).ToList();

    /// <summary>The app-analytics back end's lines of one kind.</summary>
    public List<(string Name, Dictionary<string, object?> Params)> App(string kind) =>
        Records.Where(r => r.File == PlatformFiles.App && r.Kind == kind).Select(r => (r.Name, r.Params)).ToList();

    public int Count(string engineEvent) => EngineEvents.Count(e => e == engineEvent);

    public bool Logged(string text) => Lines.Any(l => l.Text.Contains(text, StringComparison.Ordinal));

    public int LoggedCount(string text) => Lines.Count(l => l.Text == text);

    /// <summary>
    /// The start scene's services on one object, with the settings text <paramref name="settingJson"/> (null: none);
    /// the analytics back end's three modules as <paramref name="modules"/> says.
    /// </summary>
    public SceneObject Services(string? settingJson = "{}", bool modules = true)
    {
        var o = new SceneObject("Services");
        var start = o.AddComponent<GameInitialManager>();
        start.settingJson = settingJson;
        start.gmCommand = new SceneObject("GMCommand");
        var backEnd = o.AddComponent<FirebaseManager>();
        backEnd.enableFirebaseAnalytic = modules;
        backEnd.enableFirebaseCloudMessage = modules;
        backEnd.enableFirebaseRemoteConfig = modules;
        o.AddComponent<AnalyticService>();
        o.AddComponent<AdHelper>();
        o.AddComponent<AdsSettingManager>();
        o.AddComponent<AppsFlyerService>();
        o.AddComponent<UserPropertiesTracker>();
        return o;
    }

    /// <summary>Frames for <paramref name="seconds"/> of game (and simulated real) time.</summary>
    public void Run(float seconds) => Host.RunSeconds(seconds);

    /// <summary>Frames until <paramref name="until"/> holds, the worker threads given real time to answer; false on a time-out.</summary>
    public bool RunUntil(Func<bool> until, float seconds = 5f)
    {
        var deadline = System.Diagnostics.Stopwatch.StartNew();
        while (!until())
        {
            if (deadline.Elapsed.TotalSeconds > seconds)
            {
                return false;
            }

            Host.Step();
            FirebaseManager.WaitForPendingWork(TimeSpan.FromMilliseconds(20));
        }

        return true;
    }

    /// <summary>Services started and ready: the back end's check and fetch answered, the ad network's units loaded.</summary>
    public SceneObject ReadyServices(string settingJson = "{}")
    {
        var o = Services(settingJson);
        Assert.True(RunUntil(() => !FirebaseManager.HasPendingWork && AdHelper.Instance!.RewardVideoProviderCount > 0), "the services did not start");
        Run(3f); // the rewarded unit starts 2 s after the network and loads its first video
        return o;
    }

    public void Dispose()
    {
        // the back end's check and fetch answer on workers through the shared main-thread queue: let them land in
        // this world, or a late answer is taken for the next test's own
        RunUntil(() => !FirebaseManager.HasPendingWork, 10f);
        Log.LineWritten -= OnLog;
        JsonLineFile.LineWritten -= OnRecord;
        Prefs.Store = new PrefsStore(Path.Combine(folder, "closed.json"));
        GameProcess.Reset();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // a worker's last line may still hold the file; the temporary folder is left behind
        }
    }

    private void OnLog(LogLevel level, string text) => Lines.Enqueue((level, text));

    private void OnRecord(JsonLineFile file, string kind, string name, IReadOnlyList<KeyValuePair<string, object?>> parameters) =>
        Records.Enqueue((file, kind, name, parameters.ToDictionary(p => p.Key, p => p.Value)));
}
