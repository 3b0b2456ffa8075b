/*
 * Checks when a game over may ask for a full-screen ad. xUnit creates the class anew for each
 * test, so the constructor gives each one a fresh world and pacing component, with an AdHelper on
 * the same object. Tests move time with world.Run, report scores through GameOver and count the
 * requests through Asked. Most first call PastFirstDelay, because no ad is asked for until that
 * delay has run out.
 */
using Corvane.Services;
using Tumbleton.Engine;
using Tumbleton.Game.Tests.Support;

namespace Tumbleton.Game.Tests.services;

/// <summary>The pacing of full-screen ads: first delay, between ads, after a rewarded request, and early deaths.</summary>
public sealed class AdsSettingManagerTests : IDisposable
{
    /// <summary>
    /// Frames of 0.25 s keep the long waits cheap. The half second added to waits such as 30.5 s is
    /// two frames of margin past a limit.
    /// </summary>
    private readonly ServiceWorld world = new(frameTime: 0.25f);
    private readonly AdsSettingManager pacing;

    public AdsSettingManagerTests()
    {
        var o = new SceneObject("Pacing");
        pacing = o.AddComponent<AdsSettingManager>();
        o.AddComponent<AdHelper>();
        world.Host.Step();
    }

    public void Dispose() => world.Dispose();

    private int Asked => world.Count("fullads_enter");

    private void GameOver(int score) => pacing.ShowFullScreenVideoAds(score, null, null, ClickShowAdsType.IntertitialAds);

    // the first delay has run out and no other timer runs
    private void PastFirstDelay()
    {
        pacing.TimerShowFSBeforFirst();
        world.Run(30.5f);
    }

    [Fact]
    public void Early_deaths_with_scores_2_3_4_ask_for_an_ad_only_the_third_time()
    {
        PastFirstDelay();

        GameOver(2);
        GameOver(3);
        Assert.Equal(0, Asked);
        GameOver(4);

        Assert.Equal(1, Asked);
        // The counter starts at 1 and goes 2, 3 with the first two early deaths. The third asks
        // for an ad and sets it back to 1.
        Assert.Equal(1, pacing.countDieEarly);
    }

    [Theory]
    [InlineData(6, 1, 1)]
    [InlineData(5, 0, 2)]
    public void A_score_above_five_asks_at_once_and_five_is_an_early_death(int score, int asked, int counter)
    {
        PastFirstDelay();

        GameOver(score);

        Assert.Equal(asked, Asked);
        Assert.Equal(counter, pacing.countDieEarly);
    }

    [Fact]
    public void A_second_ad_within_30_s_of_the_first_is_refused_and_allowed_after()
    {
        PastFirstDelay();
        GameOver(10);
        world.Run(20f);

        GameOver(10);
        Assert.Equal(1, Asked);
        // This brings the time since the first ad to 30.5 s. The refused call at 20 s must not
        // restart the timer, or just 10.5 s would have passed.
        world.Run(10.5f);
        GameOver(10);

        Assert.Equal(2, Asked);
    }

    [Fact]
    public void A_rewarded_request_10_s_before_a_game_over_keeps_the_ad_away_for_15_s()
    {
        PastFirstDelay();
        pacing.ShowRewardVideoAds(RewardType.Continue, null, null);
        world.Run(10f);

        GameOver(10);
        Assert.Equal(0, Asked);
        // Now 15.5 s after the rewarded request; the refusal at 10 s did not extend the wait.
        world.Run(5.5f);
        GameOver(10);

        Assert.Equal(1, Asked);
    }

    [Fact]
    public void Before_the_first_delay_no_ad_is_asked_for_but_the_early_death_counter_advances()
    {
        GameOver(10); // not even started
        pacing.TimerShowFSBeforFirst();
        world.Run(20f);
        GameOver(2);
        GameOver(3);

        Assert.Equal(0, Asked);
        // The score of 10 leaves the counter at 1, then the scores 2 and 3 raise it to 3.
        Assert.Equal(3, pacing.countDieEarly);
    }

    [Fact]
    public void The_timers_run_in_real_time_while_game_time_stands_still()
    {
        pacing.TimerShowFSBeforFirst();
        // The scale is static and outlives the test, so the finally block restores it even when
        // the run throws.
        Time.TimeScale = 0f;
        try
        {
            world.Run(31f);
        }
        finally
        {
            Time.TimeScale = 1f;
        }

        Assert.True(pacing.isShowBeforeFirstFS);
    }

    [Fact]
    public void A_second_pacing_component_removes_its_own_object()
    {
        var second = new SceneObject("Second").AddComponent<AdsSettingManager>();
        // The duplicate is gone after one frame, and the first component stays the shared
        // instance.
        world.Host.Step();

        Assert.Same(pacing, AdsSettingManager.Instance);
        Assert.False(EngineObject.IsAlive(second.SceneObject));
    }
}
