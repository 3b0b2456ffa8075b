using Corvane.Utils;
using Tumbleton.Engine;
using Tumbleton.Platform;

namespace Corvane.Services;

/// <summary>Starts the install-attribution SDK with the settings record's developer key and reports the session.</summary>
public class AppsFlyerService : Behaviour
{
    /// <summary>The application's own package identifier, as the attribution SDK knows it.</summary>
    public const string ApplicationId = "com.corvane.tumbleton";

    private static AppsFlyerService? instance;

    /// <summary>The service, or null (with an error line) when there is none.</summary>
    public static AppsFlyerService? Instance
    {
        get
        {
            if (!IsAlive(instance))
            {
                Log.Error("InterstitialManager instance is null, is this an error?");
                return null;
            }

            return instance;
        }
    }

    /// <summary>Forgets the instance (the process reset).</summary>
    internal static void ForgetInstance() => instance = null;

    protected override void Awake()
    {
        SingletonRules.KeepFirst(ref instance, this, LaterInstance.RemoveComponent);
    }

    /// <summary>Starts the SDK; the key itself never reaches the log.</summary>
    public void Init()
    {
        Log.Info("Appsflyer Init:");
        string key = GameInitialManager.Instance.InitSettingData?.appsflyer_dev_key ?? "";
        AttributionSdk.SetDevKey(key);
        AttributionSdk.SetAppId(ApplicationId);
        AttributionSdk.StartSdk(key);
        AttributionSdk.GetConversionData("StartUp");
        AttributionSdk.TrackAppLaunch();
        AnalyticService.Instance.IsInitAppFlyerSuccess = true;
        AttributionSdk.TrackRichEvent("af_open_session", new Dictionary<string, string> { ["af_count"] = "1" });
    }
}
