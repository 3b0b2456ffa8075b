/*
 * Drives the reward panel frame by frame in a headless world and checks what is visible, counted,
 * heard and paid at each stage. The constructor builds the sound manager and coin manager that the
 * show uses, and Dispose tears the world down. Tests start a show through Reward or the console,
 * advance the host by hand, then read the panel and the coin balance. Expected times are sums of
 * the controller's own constants plus a small allowance for frames.
 */
using System.Numerics;
using Tumbleton.Assets;
using Tumbleton.Console;
using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Game.Tests.Support;
using Tumbleton.Gameplay;
using Tumbleton.Platform;

namespace Tumbleton.Game.Tests.frontend;

/// <summary>The reward panel: the show's order and timing, the coins it grants, what it ignores, and how it is opened.</summary>
public sealed class RewardPanelTests : IDisposable
{
    /// <summary>
    /// At 100 frames a second the 0.03 s coin step spans about three frames and the 0.07 s shake
    /// pose about seven, so single stages can be caught between steps.
    /// </summary>
    private const float Frame = 0.01f;

    // long enough that every tick of a show is still inside the overlap window when counted
    private const int EffectRate = 8000;

    private readonly GameWorld world = new(Frame, seed: 7);
    private readonly SoundManager sound;

    public RewardPanelTests()
    {
        sound = world.Sound();
        // With the limit out of the way no tick is dropped, so simultaneousPlayCount can stand for
        // the number of ticks played.
        sound.maxSimultaneousSounds = int.MaxValue;
        sound.tick = new SoundManager.Sound(AudioClip.CreateSilent("tick", 20 * EffectRate, 1, EffectRate));
        sound.rewarded = new SoundManager.Sound(AudioClip.CreateSilent("rewarded", 20 * EffectRate, 1, EffectRate));
        new SceneObject("CoinManager").AddComponent<CoinManager>();
        world.Host.Step();
    }

    public void Dispose() => world.Dispose();

    private static int Coins => CoinManager.Instance!.Coins;

    /// <summary>Runs frames until the show is over (at most a minute) and returns how long it took.</summary>
    private float RunShow(RewardUIController panel)
    {
        float start = Time.TimeSinceStart;
        // Run ends early once the show is over; the bound is 6000 frames. The assertion after it
        // tells a finished show from one that ran out of frames.
        world.Host.Run((int)(60f / Frame), () => !panel.isRewarding);
        Assert.False(panel.isRewarding);
        return Time.TimeSinceStart - start;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(50)]
    public void A_show_takes_its_minimum_time_grants_the_reward_once_and_ends_on_the_congratulation(int reward)
    {
        var panel = RewardPanel.InScene().Controller;
        int before = Coins;

        panel.Reward(reward);
        Assert.True(panel.isRewarding);
        float took = RunShow(panel);

        // 2 s of shaking, the 0.15 s burst, 0.03 s a coin, 0.2 s, then 3 s of congratulation; waits end on a frame
        float least = RewardUIController.ShakeSeconds + RewardUIController.BurstSeconds + reward * RewardUIController.TickStep
            + RewardUIController.BeforeCongrats + RewardUIController.CongratsSeconds;
        // For 50 coins the least is 2 + 0.15 + 1.5 + 0.2 + 3 = 6.85 s. The upper bound adds 0.15 s
        // for the fixed waits and one frame per coin, 0.5 s, giving 7.5 s.
        Assert.InRange(took, least - Frame / 2, least + 0.15f + reward * Frame);
        Assert.Equal(before + reward, Coins);
        Assert.Equal(before + reward, Prefs.GetInt(CoinManager.PPK_COINS, -1));
        Assert.Equal(reward, sound.tick!.simultaneousPlayCount);
        Assert.Equal(1, sound.rewarded!.simultaneousPlayCount);
        Assert.Equal(reward == 0 ? "0" : reward.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.rewardText!.Content);
        Assert.True(panel.congratsText!.ActiveSelf);
        Assert.True(panel.sunburst!.ActiveSelf);
        Assert.True(panel.reward!.ActiveSelf);
        Assert.False(panel.animatedGiftBox!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_box_shakes_then_bursts_then_the_count_runs_and_the_coins_come_only_after_it()
    {
        var panel = RewardPanel.InScene().Controller;
        var box = panel.animatedGiftBox!;
        int before = Coins;
        panel.Reward(20);

        // A set keeps one entry per distinct pose, so its size counts the changes: 1.9 s at 0.07 s
        // a pose is about 27.
        var scales = new HashSet<Vector3>();
        // The clock includes the one frame already run in the constructor; stopping at 1.9 s stays
        // inside the 2 s shake.
        while (Time.TimeSinceStart < 1.9f)
        {
            world.Host.Step();
            Assert.True(box.SceneObject.ActiveSelf);
            Assert.False(panel.reward!.ActiveSelf || panel.congratsText!.ActiveSelf || panel.sunburst!.ActiveSelf);
            var s = box.LocalScale;
            Assert.All(new[] { s.X, s.Y, s.Z }, f => Assert.InRange(f, 0.9f, 1.3f));
            // For a turn about Z the quaternion's Z is the sine of half the angle, so twice the
            // arcsine gives the angle back, here within ten degrees either way.
            float angle = 2f * MathF.Asin(box.LocalRotation.Z) * Mathx.Rad2Deg;
            Assert.InRange(angle, -10.01f, 10.01f);
            scales.Add(s);
        }

        // a new pose every 0.07 s, each axis on its own
        Assert.InRange(scales.Count, 20, 30);
        Assert.Contains(scales, s => s.X != s.Y);

        // The shake was held to a scale of at most 1.3, so a value over 2 means the burst is
        // running.
        world.Host.Run(100, () => box.LocalScale.X > 2f);
        Assert.True(box.SceneObject.ActiveSelf);
        Assert.False(panel.reward!.ActiveSelf);

        world.Host.Run(100, () => panel.reward.ActiveSelf);
        Assert.False(box.SceneObject.ActiveSelf);
        // the burst stops three quarters of the way to 20 and never reaches it
        Assert.InRange(box.LocalScale.X, 10f, 16f);

        world.Host.Run(100, () => panel.rewardText!.Content == "10");
        // At 10 of 20 the count is half done and the balance is untouched, which shows the coins
        // are not paid one by one.
        Assert.Equal(before, Coins);
        world.Host.Run(100, () => Coins != before);
        Assert.Equal("20", panel.rewardText!.Content);
        Assert.False(panel.congratsText!.ActiveSelf);
        var animator = panel.reward.GetComponent<Animator>()!;
        Assert.Equal("Idle", animator.GetCurrentState().Name);

        world.Host.RunSeconds(RewardUIController.BeforeCongrats + 0.02f);
        Assert.True(panel.congratsText.ActiveSelf);
        Assert.Equal(RewardUIController.RewardTrigger, animator.GetCurrentState().Name);
    }

    [Fact]
    public void During_the_show_a_second_reward_and_a_close_are_ignored_and_afterwards_close_hides_the_panel()
    {
        var panel = RewardPanel.InScene().Controller;
        int before = Coins;
        panel.Reward(5);
        world.Host.RunSeconds(1f);
        panel.Reward(500);
        panel.Close();
        Assert.True(panel.SceneObject.ActiveSelf);

        world.Host.RunSeconds(3f); // counting is over by now: the second call would still be counting
        panel.Reward(500);
        panel.Close();
        Assert.True(panel.SceneObject.ActiveSelf);
        float rest = RunShow(panel);

        // A show of 5 lasts about 5.5 s and 4 s have passed, so roughly 1.5 s of congratulation
        // should remain; a restarted show would need far longer.
        Assert.InRange(rest, 0.5f, 2.5f);
        world.Host.RunSeconds(20f); // long enough for an ignored show of 500 to have granted its coins
        Assert.Equal(before + 5, Coins);
        panel.Close();
        Assert.False(panel.SceneObject.ActiveSelf);

        // closed, it opens again with the next reward
        panel.Reward(2);
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.True(panel.animatedGiftBox!.SceneObject.ActiveSelf);
        Assert.False(panel.congratsText!.ActiveSelf);
        RunShow(panel);
        Assert.Equal(before + 7, Coins);
    }

    [Fact]
    public void The_collect_button_closes_only_once_the_show_is_over()
    {
        var panel = RewardPanel.InScene();
        panel.Controller.Reward(3);
        // A show of 3 reaches its congratulation after about 2.44 s and ends near 5.44 s, so this
        // click lands while the text is up but the panel is still busy.
        world.Host.RunSeconds(2.5f);

        panel.CollectButton.Click();
        Assert.True(panel.Controller.SceneObject.ActiveSelf);
        RunShow(panel.Controller);
        world.Host.Step();
        panel.CollectButton.Click();
        Assert.False(panel.Controller.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_negative_reward_is_refused_before_anything_happens()
    {
        var panel = RewardPanel.InScene().Controller;
        int before = Coins;

        Assert.Throws<ArgumentOutOfRangeException>(() => panel.Reward(-10));

        Assert.False(panel.isRewarding);
        Assert.False(panel.SceneObject.ActiveSelf);
        world.Host.RunSeconds(1f);
        Assert.Equal(before, Coins);
    }

    [Fact]
    public void Without_a_coin_manager_the_show_still_ends_so_the_panel_can_close()
    {
        EngineObject.DestroyImmediate(CoinManager.Instance!.SceneObject);
        var panel = RewardPanel.InScene().Controller;
        var errors = new List<string>();
        void OnLine(LogLevel level, string text)
        {
            if (level == LogLevel.Error)
            {
                errors.Add(text);
            }
        }

        Log.LineWritten += OnLine;
        try
        {
            panel.Reward(4);
            RunShow(panel);
        }
        finally
        {
            // The event is static and outlives the test, so the handler is removed even when an
            // assertion in the show throws.
            Log.LineWritten -= OnLine;
        }

        Assert.Contains(errors, e => e.Contains("no coin manager", StringComparison.Ordinal));
        Assert.True(panel.congratsText!.ActiveSelf);
        panel.Close();
        Assert.False(panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_console_reward_command_opens_the_scene_s_one_panel()
    {
        using var console = new ConsoleModel(15);
        ConsoleCommands.RegisterAll(console);
        int before = Coins;

        Assert.True(console.Run("reward 12").Ok);
        var panel = EngineObject.FindObjectOfType<RewardPanel>()!;
        Assert.True(panel.Controller.isRewarding);
        RunShow(panel.Controller);
        // The second command has to reuse the first one's panel, as the single match below
        // confirms; 12 + 3 gives the 15 coins.
        Assert.True(console.Run("reward 3").Ok);
        RunShow(panel.Controller);

        Assert.Single(EngineObject.FindObjectsOfType<RewardPanel>());
        Assert.Equal(before + 15, Coins);
    }
}
