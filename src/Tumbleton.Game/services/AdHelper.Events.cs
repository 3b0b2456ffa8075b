/*
 * Sends an analytics event for each step of an ad request and, for some steps, raises a matching
 * counter. The request methods and provider handlers of AdHelper call these methods; each goes
 * through Send, which picks the back ends, and some then ask Tracker for the counter holder. The
 * event goes out before the counter is raised. Video shows and finishes fill the same
 * allParamsDics table, so they must not overlap.
 */
namespace Corvane.Services;

// every step of an ad request as an analytics event (engine analytics and the app back end), and the ad counters
public partial class AdHelper
{
    private const string ParamReward = "reward";
    private const string ParamClickType = "ClickType";
    private const string ParamError = "Error";

    /// <summary>The analytics text of a reward kind; a value outside the table is empty.</summary>
    public static string ConvertTypeReward(RewardType rewardType) => rewardType switch
    {
        RewardType.Ruby => "Ruby",
        RewardType.Energy => "Energy",
        RewardType.Continue => "Continue",
        RewardType.MultiplyRewards => "MultiplyRewards",
        RewardType.Custom => "Custom",
        _ => "",
    };

    /// <summary>The analytics text of a click kind; a value outside the table is empty.</summary>
    public static string ConvertTypeClick(ClickShowAdsType clickShowAdsType) => clickShowAdsType switch
    {
        ClickShowAdsType.IntertitialAds => "Intertitial",
        ClickShowAdsType.RewardVideoAds => "RewardAds",
        ClickShowAdsType.NoRewardCallIntertitial => "NoRewardCallIntertitial",
        _ => "",
    };

    public void EventFullAds_Enter() => Send(AnalyticsEventConst.fullads_enter);

    /// <summary>
    /// ShowInterstitial calls this for a request that has a provider, before the ad shows, so it
    /// counts requests rather than taps; OnInterstitialClicked does not come here.
    /// </summary>
    public void EventFullAds_Click()
    {
        Send(AnalyticsEventConst.fullads_click);
        Tracker()?.AddInterstitialClickCount();
    }

    public void EventFullAds_Request() => Send(AnalyticsEventConst.fullads_request);

    public void EventFullAds_User_All_Show() => Send(AnalyticsEventConst.fullads_user_all_show);

    public void EventFullAds_Request_Finish() => Send(AnalyticsEventConst.fullads_request_finish);

    public void EventFullAds_Request_Fail(string error) =>
        Send(AnalyticsEventConst.fullads_request_fail, new Dictionary<string, object> { [ParamError] = error });

    public void EventFullAds_Show(ClickShowAdsType clickShowAdsType)
    {
        // ClickType tells a direct request from a replacement: after a rewarded-video timeout it
        // is "NoRewardCallIntertitial".
        Send(AnalyticsEventConst.fullads_show, new Dictionary<string, object> { [ParamClickType] = ConvertTypeClick(clickShowAdsType) });
        Tracker()?.AddInterstitialShowCount();
    }

    public void EventFullAds_Finish(ClickShowAdsType clickShowAdsType)
    {
        Send(AnalyticsEventConst.fullads_finish, new Dictionary<string, object> { [ParamClickType] = ConvertTypeClick(clickShowAdsType) });
        Tracker()?.AddInterstitialFinishCount();
    }

    public void EventFullAds_Fail_Load() => Send(AnalyticsEventConst.fullads_fail_load);

    public void EventVideoAds_Enter() => Send(AnalyticsEventConst.videoads_enter);

    /// <summary>
    /// Reached when a video is asked for (ShowStep) and when a playing ad is tapped
    /// (OnRewardVideoClicked), so one request with one tap sends two events.
    /// </summary>
    public void EventVideoAds_Click(RewardType rewardType)
    {
        Send(AnalyticsEventConst.videoads_click, new Dictionary<string, object> { [ParamReward] = ConvertTypeReward(rewardType) });
        Tracker()?.AddRewardVideoClickCount();
    }

    public void EventVideoAds_Show(RewardType rewardType, ClickShowAdsType clickShowAdsType)
    {
        // the two events sent while a video plays reuse one table; the router is done with it when the call returns
        allParamsDics.Clear();
        // A Ruby video asked for through ShowRewardVideo gives reward "Ruby" and ClickType
        // "RewardAds".
        allParamsDics[ParamReward] = ConvertTypeReward(rewardType);
        allParamsDics[ParamClickType] = ConvertTypeClick(clickShowAdsType);
        Send(AnalyticsEventConst.videoads_show, allParamsDics);
        Tracker()?.AddRewardVideoShowCount();
    }

    public void EventVideoAds_End() => Send(AnalyticsEventConst.videoads_end);

    public void EventVideoAds_Finish(RewardType rewardType, ClickShowAdsType clickShowAdsType)
    {
        // Clearing first drops whatever an earlier event or other code left in this public table,
        // so just the two keys set below are sent.
        allParamsDics.Clear();
        allParamsDics[ParamReward] = ConvertTypeReward(rewardType);
        allParamsDics[ParamClickType] = ConvertTypeClick(clickShowAdsType);
        Send(AnalyticsEventConst.videoads_finish, allParamsDics);
        Tracker()?.AddRewardVideoFinishCount();
    }

    public void EventVideoAds_Fail_Load() => Send(AnalyticsEventConst.videoads_fail_load);

    public void EventBannerAds_Show()
    {
        Send(AnalyticsEventConst.bannerads_show);
        Tracker()?.AddBannerAdsShowCount();
    }

    public void EventBannerAds_Click()
    {
        Send(AnalyticsEventConst.bannerads_click);
        Tracker()?.AddBannerAdsClickCount();
    }

    /// <summary>
    /// The common exit for the ad events: changing the module value here changes the back ends for
    /// all of them. Null parameters mean an event with a name and no details.
    /// </summary>
    private static void Send(string name, Dictionary<string, object>? parameters = null) =>
        AnalyticService.Instance.LogEvent(name, parameters, ANALYTIC_MODULE.ALL_EXCLUDE_APPSFLYER);

    // no tracker: the counter step is skipped
    private static UserPropertiesTracker? Tracker() => UserPropertiesTracker.Exists ? UserPropertiesTracker.Instance : null;
}
