namespace Tumbleton.Platform;

/// <summary>
/// Stands in for the native cross-promotion plug-in behind the Java bridge: it answers the activation, reports its
/// readiness and shows its promotions as an overlay, and reports each outcome as the plug-in's event text, delivered
/// on a later frame to the named method of the named scene object.
/// </summary>
public static class PromotionPluginStandIn
{
    /// <summary>
    /// Makes the stand-in answer the Java class <paramref name="className"/>, reporting each event as the text
    /// <paramref name="text"/> gives for it to <paramref name="targetObject"/>.<paramref name="targetMethod"/>, handed
    /// to the main thread by <paramref name="deliver"/>.
    /// </summary>
    public static void Install(string className, string targetObject, string targetMethod, Func<PromotionPluginEvent, string> text, Action<Action> deliver)
    {
        ArgumentNullException.ThrowIfNull(targetObject);
        ArgumentNullException.ThrowIfNull(targetMethod);
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(deliver);
        void Report(PromotionPluginEvent e, string detail)
        {
            string message = text(e) + detail;
            deliver(() => JavaBridge.SendMessage(targetObject, targetMethod, message));
        }

        JavaBridge.RegisterPlugin(className, call => Answer(call, Report));
    }

    private static object? Answer(JavaCall call, Action<PromotionPluginEvent, string> report)
    {
        void Show(PromotionKind kind, PromotionPluginEvent shown, PromotionPluginEvent ended, PromotionPluginEvent closed, PromotionPluginEvent failed)
        {
            report(shown, "");
            PromotionOverlay.Show(kind, watched =>
            {
                if (watched)
                {
                    report(ended, "");
                    report(closed, "");
                }
                else
                {
                    report(failed, " the stand-in was told to fail");
                }
            });
        }

        switch (call.Method)
        {
            case "ActiveEngine":
                return 1;
            case "InitialAds":
                report(PromotionPluginEvent.Loaded, "");
                report(PromotionPluginEvent.InterstitialInitialised, "");
                report(PromotionPluginEvent.VideoInitialised, "");
                return null;
            case "ShowIntertitialAds":
                Show(PromotionKind.Interstitial, PromotionPluginEvent.InterstitialShown, PromotionPluginEvent.InterstitialEnded, PromotionPluginEvent.InterstitialClosed, PromotionPluginEvent.InterstitialFailed);
                return null;
            case "ShowRewardAds":
                Show(PromotionKind.Video, PromotionPluginEvent.VideoShown, PromotionPluginEvent.VideoEnded, PromotionPluginEvent.VideoClosed, PromotionPluginEvent.VideoFailed);
                return null;
            case "ShowBannerAds":
                report(PromotionPluginEvent.BannerShown, "");
                PromotionOverlay.Show(PromotionKind.Banner, _ => report(PromotionPluginEvent.BannerClosed, ""));
                return null;
            default:
                return null;
        }
    }
}
