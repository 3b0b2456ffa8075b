/*
 * Keeps the event names as compile-time constants, so that senders share one spelling. The values
 * hold only lower-case letters and underscores, so FirebaseManager.ValidateFirebaseName leaves
 * them unchanged. Code in another assembly copies a constant when it is compiled and must be
 * rebuilt after a value changes.
 */
namespace Corvane.Services;

/// <summary>Analytics event names of the game and the ad flows.</summary>
public static class AnalyticsEventConst
{
    public const string song_start = "song_start";
    public const string song_end = "song_end";
    public const string song_result = "song_result";
    public const string song_fail = "song_fail";
    public const string tutorial = "tutorial";
    public const string tutorial_start = "tutorial_start";
    public const string tutorial_finish = "tutorial_finish";
    /// <summary>
    /// The only constant whose value differs from its identifier: events go out as "button_click",
    /// so nameof would give the wrong name here.
    /// </summary>
    public const string ubutton_clickid = "button_click";
    public const string share = "share";
    public const string item_buy = "item_buy";
    public const string currency_income = "currency_income";
    public const string item_usage = "item_usage";
    public const string iap_click = "iap_click";
    public const string status_change = "status_change";
    public const string level_up = "level_up";
    /// <summary>
    /// The prefixes videoads, fullads and bannerads keep the ad formats apart in reports.
    /// </summary>
    public const string videoads_show = "videoads_show";
    public const string videoads_finish = "videoads_finish";
    public const string videoads_click = "videoads_click";
    public const string fullads_show = "fullads_show";
    public const string fullads_finish = "fullads_finish";
    public const string fullads_click = "fullads_click";
    public const string bannerads_show = "bannerads_show";
    public const string bannerads_click = "bannerads_click";
    public const string fullads_request = "fullads_request";
    public const string fullads_request_finish = "fullads_request_finish";
    public const string fullads_request_fail = "fullads_request_fail";
    public const string fullads_user_all_show = "fullads_user_all_show";
    public const string fullads_enter = "fullads_enter";
    public const string fullads_fail_load = "fullads_fail_load";
    public const string videoads_enter = "videoads_enter";
    public const string videoads_fail_load = "videoads_fail_load";
    /// <summary>
    /// A separate event from videoads_finish; swapping the two would split or mix their counts.
    /// </summary>
    public const string videoads_end = "videoads_end";
}
