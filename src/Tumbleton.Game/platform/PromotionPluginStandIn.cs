using Corvane.CrossPromotion;
using Corvane.Utils;

namespace Tumbleton.Platform;

/// <summary>
/// Stands in for the native cross-promotion plug-in behind the Java bridge: it answers the activation, reports its
/// readiness and shows its promotions as an overlay, and reports each outcome as the plug-in's event text, delivered
/// on a later frame to the named method of the named scene object.
/// </summary>
public static class PromotionPluginStandIn
{
    /// <summary>Makes the stand-in answer the plug-in's Java class, reporting to <paramref name="targetObject"/>.<paramref name="targetMethod"/>.</summary>
    public static void Install(string targetObject, string targetMethod = "LogEvent")
    {
        ArgumentNullException.ThrowIfNull(targetObject);
        JavaBridge.RegisterPlugin(InHouseCrossPromotionAndroid.PackageClassName, call => Answer(call, targetObject, targetMethod));
    }

    private static object? Answer(JavaCall call, string targetObject, string targetMethod)
    {
        void Report(params string[] texts)
        {
            foreach (var text in texts)
            {
                DoOnMainThread.Instance.QueueOnMainThread(() => JavaBridge.SendMessage(targetObject, targetMethod, text));
            }
        }

        switch (call.Method)
        {
            case "ActiveEngine":
                return 1;
            case "InitialAds":
                Report(InHouseEventCallback.Cpro_loaded, InHouseEventCallback.fullads_init, InHouseEventCallback.videoads_init);
                return null;
            case "ShowIntertitialAds":
                Report(InHouseEventCallback.fullads_show);
                PromotionOverlay.Show(PromotionKind.Interstitial, watched =>
                    Report(watched ? [InHouseEventCallback.fullads_end, InHouseEventCallback.fullads_close] : [InHouseEventCallback.fullads_error + " the stand-in was told to fail"]));
                return null;
            case "ShowRewardAds":
                Report(InHouseEventCallback.videoads_show);
                PromotionOverlay.Show(PromotionKind.Video, watched =>
                    Report(watched ? [InHouseEventCallback.videoads_end, InHouseEventCallback.videoads_close] : [InHouseEventCallback.videoads_error + " the stand-in was told to fail"]));
                return null;
            case "ShowBannerAds":
                Report(InHouseEventCallback.bannerads_show);
                PromotionOverlay.Show(PromotionKind.Banner, _ => Report(InHouseEventCallback.bannerads_close));
                return null;
            default:
                return null;
        }
    }
}
