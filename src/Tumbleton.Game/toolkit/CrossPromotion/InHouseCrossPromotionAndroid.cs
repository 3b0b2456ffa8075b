using System.Collections;
using Corvane.Utils;
using Tumbleton.Engine;
using Tumbleton.Platform;

namespace Corvane.CrossPromotion;

/// <summary>The provider that calls the native plug-in's static Java methods through the Java bridge.</summary>
public class InHouseCrossPromotionAndroid : InHouseCrossPromotionProvider
{
    public const string NAME = "CrossPromotion";

    /// <summary>The plug-in's Java class.</summary>
    public const string PackageClassName = "com.corvane.inhouseads2.InHouseAdsPlugin";

    /// <summary>True once the plug-in calls of <see cref="Initialize"/> were made.</summary>
    public bool initialized;

    /// <summary>The Java class the calls go to, once a call was made.</summary>
    public string? javaClass;

    public override string Name() => NAME;

    /// <summary>Makes the desktop's plug-in stand-in answer the calls, reporting to <paramref name="targetObject"/>.<paramref name="targetMethod"/>.</summary>
    public static void UseStandIn(string targetObject, string targetMethod = "LogEvent") =>
        PromotionPluginStandIn.Install(PackageClassName, targetObject, targetMethod, EventText, task => DoOnMainThread.Instance.QueueOnMainThread(task));

    /// <summary>The plug-in's event text for <paramref name="e"/>.</summary>
    public static string EventText(PromotionPluginEvent e) => e switch
    {
        PromotionPluginEvent.Loaded => InHouseEventCallback.Cpro_loaded,
        PromotionPluginEvent.InterstitialInitialised => InHouseEventCallback.fullads_init,
        PromotionPluginEvent.VideoInitialised => InHouseEventCallback.videoads_init,
        PromotionPluginEvent.InterstitialShown => InHouseEventCallback.fullads_show,
        PromotionPluginEvent.InterstitialEnded => InHouseEventCallback.fullads_end,
        PromotionPluginEvent.InterstitialClosed => InHouseEventCallback.fullads_close,
        PromotionPluginEvent.InterstitialFailed => InHouseEventCallback.fullads_error,
        PromotionPluginEvent.VideoShown => InHouseEventCallback.videoads_show,
        PromotionPluginEvent.VideoEnded => InHouseEventCallback.videoads_end,
        PromotionPluginEvent.VideoClosed => InHouseEventCallback.videoads_close,
        PromotionPluginEvent.VideoFailed => InHouseEventCallback.videoads_error,
        PromotionPluginEvent.BannerShown => InHouseEventCallback.bannerads_show,
        PromotionPluginEvent.BannerClosed => InHouseEventCallback.bannerads_close,
        _ => throw new ArgumentOutOfRangeException(nameof(e), e, "not an event of the plug-in"),
    };

    /// <summary>Logs the activation text without its secret key and hands the whole text to the plug-in.</summary>
    public override void ActiveEngine(string parmas)
    {
        ArgumentNullException.ThrowIfNull(parmas);
        Log.Info("[CrossPromotion: ] active engine  " + InHouseCrossPromotionHelper.WithoutSecret(parmas));
        javaClass = PackageClassName;
        JavaBridge.CallStaticInt(PackageClassName, "ActiveEngine", parmas);
    }

    /// <summary>Hands the plug-in the advertising id and the key, then is ready (also after a failed call) and waits 1 s.</summary>
    public override IEnumerator Initialize()
    {
        Log.Info("[CrossPromotion: ] Init 0 ");
        initialized = false;
        Log.Info("[CrossPromotion: ] Init ");
        try
        {
            javaClass = PackageClassName;
            var helper = InHouseCrossPromotionHelper.Instance;
            JavaBridge.CallStatic(PackageClassName, "SetAdsId", helper.GetAdsId());
            JavaBridge.CallStatic(PackageClassName, "InitialAds", helper.GetSecretKey());
        }
        catch (Exception e)
        {
            // the plug-in's own failure must not stop the game; readiness follows regardless
            Log.Warning("[CrossPromotion: ] init call failed: " + e.Message);
        }

        OnEnabled();
        initialized = true;
        yield return new WaitForSeconds(1f);
    }

    public override void OnApplicationPaused(bool isPaused)
    {
    }

    public override void OnEnabled()
    {
    }

    public override void ShowInterstitial() => Show("[CrossPromotion: ] show intertitial ads ", "ShowIntertitialAds");

    public override void ShowRewardVideo() => Show("[CrossPromotion: ] show reward video ads ", "ShowRewardAds");

    public override void ShowBanner() => Show("[CrossPromotion: ] show banner ads ", "ShowBannerAds");

    public override bool IsInterstitialReady() => initialized;

    public override bool IsRewardVideoReady() => initialized;

    public void SetCurrentBundleId(string bundleId) => Call("SetCurrentBundleId", bundleId + ";");

    public void SetCurrentAppName(string appName) => Call("SetCurrentAppName", appName);

    public void SetCurrentVersion(string version) => Call("SetCurrentVersion", version);

    /// <summary>Declared for the plug-in's log switch; it sends what <see cref="SetCurrentBundleId"/> sends and ignores <paramref name="isShow"/>.</summary>
    public void ActiveLog(bool isShow) => SetCurrentBundleId(DeviceFacts.ApplicationIdentifier);

    /// <summary>Raises the end and close events of the plug-in's texts (nothing routes texts here).</summary>
    public void LogEvent(string eventData)
    {
        if (eventData == InHouseEventCallback.videoads_end)
        {
            Log.Info("[CrossPromotion: ] reward video ended");
            OnRewardedVideoAdEnded?.Invoke();
        }
        else if (eventData == InHouseEventCallback.videoads_close)
        {
            Log.Info("[CrossPromotion: ] reward video closed");
            OnRewardVideoClosed?.Invoke();
        }
        else if (eventData == InHouseEventCallback.fullads_end)
        {
            Log.Info("[CrossPromotion: ] interstitial ended");
            OnInterstitialEnd?.Invoke();
        }
        else if (eventData == InHouseEventCallback.fullads_close)
        {
            Log.Info("[CrossPromotion: ] interstitial closed");
            OnInterstitialClosed?.Invoke();
        }
    }

    private void Show(string line, string method)
    {
        Log.Info(line);
        Call(method);
    }

    private void Call(string method, params string[] arguments)
    {
        javaClass = PackageClassName;
        JavaBridge.CallStatic(PackageClassName, method, arguments);
    }
}
