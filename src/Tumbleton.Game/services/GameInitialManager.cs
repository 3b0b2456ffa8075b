using System.Collections;
using Corvane.Utils;
using Tumbleton.Engine;
using Tumbleton.Platform;

namespace Corvane.Services;

/// <summary>
/// Starts the services in the first scene: parses the settings record, starts the analytics back end's readiness
/// check, and a tenth of a second later the log switch, the developer console, the ad orchestrator, the
/// user-property tracker and the attribution SDK. Owns the remote-configuration defaults and the fetch-outcome lines.
/// </summary>
public class GameInitialManager : SingletonMono<GameInitialManager>
{
    public const string SettingsMissingLine = "Vek Cannot Initial any Service dueto Error setting Json, please drag BuildGame/BuildSetting.json to GameInitialManager->settingJson";

    /// <summary>The settings record's JSON text (the project keeps it as BuildGame/BuildSetting.json).</summary>
    public string? settingJson;

    /// <summary>Root object of the developer console; may be absent.</summary>
    public SceneObject? gmCommand;

    public InitialSettingData? initSettingData;

    private bool settingsMissing;

    public InitialSettingData? InitSettingData => initSettingData;

    public bool IsCanShowLog => initSettingData?.enable_log_analytics ?? true;

    protected override void OnEnable()
    {
        FirebaseManager.onRemoteConfigFetchComplete += OnRemoteConfigFetchComplete;
        FirebaseManager.onCheckFirebaseDependencyFinish += CheckFirebaseDependencyFinish;
    }

    protected override void OnDisable()
    {
        FirebaseManager.onRemoteConfigFetchComplete -= OnRemoteConfigFetchComplete;
        FirebaseManager.onCheckFirebaseDependencyFinish -= CheckFirebaseDependencyFinish;
    }

    protected override void Start()
    {
        DontDestroyOnLoad(SceneObject);
        // read on workers while the services wait their tenth of a second
        AdNetworkSdk.ReadAhead();
        if (string.IsNullOrWhiteSpace(settingJson))
        {
            settingsMissing = true; // no text, or nothing in it: nothing to parse
        }
        else
        {
            try
            {
                initSettingData = JsonRecord.FromJson(settingJson, ServiceJson.Default.InitialSettingData);
            }
            catch (FormatException e)
            {
                Log.Error("Vek GameInitialManager Exception:" + e.Message);
                initSettingData = null;
            }

            settingsMissing = initSettingData is null;
        }

        DoOnMainThread.Instance.Initial();
        FirebaseManager.Instance.Init();
        StartCoroutine(RoutineInitService());
        ShowGM(false);
    }

    private IEnumerator RoutineInitService()
    {
        yield return new WaitForSeconds(0.1f);
        if (settingsMissing)
        {
            ShowLog(SettingsMissingLine);
            yield break;
        }

        InitialService();
    }

    /// <summary>When logging is allowed, the warning "GameInitialManager->" + <paramref name="log"/>.</summary>
    public void ShowLog(string log)
    {
        if (IsCanShowLog)
        {
            Log.Warning("GameInitialManager->" + log);
        }
    }

    /// <summary>Shows or hides the developer console's root object (nothing without one).</summary>
    public void ShowGM(bool isShow)
    {
        if (IsAlive(gmCommand))
        {
            gmCommand!.SetActive(isShow);
        }
    }

    /// <summary>Starts the services in their fixed order.</summary>
    public void InitialService()
    {
        var settings = initSettingData ?? new InitialSettingData();
        ShowLog("GameInitialManager:InitialService");
        Development.SetActiveLog(settings.enable_log_analytics);
        ShowGM(settings.enable_gm_tool);
        var ads = AdHelper.Instance;
        var tracker = UserPropertiesTracker.Instance;
        ads?.Initialize(settings.ironsrc_android_key, tracker);
        AppsFlyerService.Instance?.Init();
        ShowLog("Finish Initilal all third party services");
    }

    public void CheckFirebaseDependencyFinish(bool result)
    {
        if (result)
        {
            SetDefaultValueForRemoteConfig();
        }
    }

    public void SetDefaultValueForRemoteConfig()
    {
        Development.Log("GameInitialManager->SetDefaultValueForRemoteConfig", LogType.Warning);
        var defaults = new Dictionary<string, object>
        {
            ["vek_test_value"] = "default value",
            ["default_max_games_between_interstitial_ads"] = 1,
            ["delay_in_seconds_between_interstitial_ads"] = 2.0,
            ["variable_not_setup_in_remote_config"] = "not setup variable",
        };
        _ = RemoteConfigSdk.SetDefaultsAsync(defaults);
    }

    public void OnRemoteConfigFetchComplete(bool result)
    {
        Development.Log("GameInitialManager->OnRemoteConfigFetchComplete:" + (result ? "True" : "False"), LogType.Warning);
        var values = RemoteConfigSdk.GetValue("vek_test_value").StringValue;
        long maxGames = RemoteConfigSdk.GetValue("default_max_games_between_interstitial_ads").LongValue;
        double delay = RemoteConfigSdk.GetValue("delay_in_seconds_between_interstitial_ads").DoubleValue;
        string notSetUp = RemoteConfigSdk.GetValue("variable_not_setup_in_remote_config").StringValue;
        Log.Warning("Get Remote Config ==>" + values + "," + maxGames.ToString(System.Globalization.CultureInfo.InvariantCulture) + ","
            + delay.ToString(System.Globalization.CultureInfo.InvariantCulture) + "," + notSetUp);
    }
}
