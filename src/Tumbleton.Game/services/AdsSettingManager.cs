using System.Collections;
using Corvane.Utils;
using Tumbleton.Engine;

namespace Corvane.Services;

/// <summary>
/// Whether a full-screen ad may appear when a run ends, and the game's entry for rewarded videos. Real-time timers
/// gate full-screen ads: none before a first delay after the first play, none soon after the previous one or after a
/// rewarded-video request, and after short runs only every third time. The first instance survives scene loads.
/// </summary>
public class AdsSettingManager : Behaviour
{
    private static AdsSettingManager? instance;

    public int DelayBeforeFirstFS = 30;
    public int DelayBetweenFS = 30;
    public int NumNodeMaxDieEarly = 5;
    public int MaxGamesBetweenFS = 3;
    public int DelayBetweenRVAndFS = 15;

    public bool isShowBeforeFirstFS;
    public bool isShowDelayBetweenFS = true;
    public bool isShowMaxGamesBetweenFS;
    public bool isShowDelayBetweenRVAndFS = true;
    public Coroutine? timerDelayBetweenFS;
    public Coroutine? timerShowDelayBetweenRVAndFS;
    public int countDieEarly = 1;

    /// <summary>The component, or null when the first scene did not place one (callers then fail).</summary>
    public static AdsSettingManager? Instance => IsAlive(instance) ? instance : null;

    /// <summary>Forgets the instance (the process reset).</summary>
    internal static void ForgetInstance() => instance = null;

    protected override void Awake()
    {
        SingletonRules.KeepFirst(ref instance, this, LaterInstance.DestroyObject);
    }

    /// <summary>Starts the first-delay timer (the first tap that starts play since the app started).</summary>
    public void TimerShowFSBeforFirst() => StartCoroutine(Timer(DelayBeforeFirstFS, () => isShowBeforeFirstFS = true));

    /// <summary>May ask for an interstitial at the end of a run with score <paramref name="NumNodeDie"/>; a refusal calls nothing.</summary>
    public void ShowFullScreenVideoAds(int NumNodeDie, Action? successCallback, Action? failCallback, ClickShowAdsType clickShowAdsType)
    {
        bool earlyRulePasses;
        if (NumNodeDie > NumNodeMaxDieEarly || countDieEarly >= MaxGamesBetweenFS)
        {
            isShowMaxGamesBetweenFS = true;
            countDieEarly = 1;
            earlyRulePasses = true;
        }
        else
        {
            isShowMaxGamesBetweenFS = false;
            countDieEarly++;
            earlyRulePasses = false;
        }

        if (!isShowBeforeFirstFS || !isShowDelayBetweenFS || !earlyRulePasses || !isShowDelayBetweenRVAndFS)
        {
            return;
        }

        isShowDelayBetweenFS = false;
        StopCoroutine(timerDelayBetweenFS);
        timerDelayBetweenFS = StartCoroutine(Timer(DelayBetweenFS, () => isShowDelayBetweenFS = true));
        AdHelper.Instance!.ShowInterstitial(successCallback, failCallback, clickShowAdsType);
    }

    /// <summary>Asks for a rewarded video; the rewarded-video contract of the orchestrator applies unchanged.</summary>
    public void ShowRewardVideoAds(RewardType type, Action? onWatched, Action? onFailed)
    {
        isShowDelayBetweenRVAndFS = false;
        StopCoroutine(timerShowDelayBetweenRVAndFS);
        timerShowDelayBetweenRVAndFS = StartCoroutine(Timer(DelayBetweenRVAndFS, () => isShowDelayBetweenRVAndFS = true));
        AdHelper.Instance!.ShowRewardVideo(type, onWatched, onFailed);
    }

    // real time: the timers run on while game time stands still
    private static IEnumerator Timer(int seconds, Action done)
    {
        yield return new WaitForSecondsRealtime(seconds);
        done();
    }
}
