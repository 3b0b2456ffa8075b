/*
 * Checks score, best score and coin balance, and the coin objects that pay into that balance. Each
 * test builds a GameWorld, adds components to scene objects, and steps the host so that their
 * per-frame work runs before it asserts. Results are read from three sides: the manager's own
 * properties, the values kept in Prefs, and the static events or recorded analytics events. Order
 * matters throughout: stored values, the coin frequency and the random seed must be set before the
 * step in which a component reads them.
 */
using Corvane.Services;
using System.Numerics;
using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Game.Tests.Support;
using Tumbleton.Gameplay;

namespace Tumbleton.Game.Tests.gameplay;

public class ScoreAndCoinTests
{
    /// <summary>
    /// The best changes only when the new total exceeds it: 4 + 1 = 5 beats 4, while 2 + 1 = 3
    /// leaves 10 in place.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 1, 5, 5, true)]
    [InlineData(2, 10, 1, 3, 10, false)]
    [InlineData(0, 0, 3, 3, 3, true)]
    [InlineData(5, 5, 0, 5, 5, false)] // equal to the best is not a new best
    public void AddScore_raises_the_score_and_stores_a_beaten_best(int score, int storedBest, int amount, int expectedScore, int expectedBest, bool newBest)
    {
        using var world = new GameWorld();
        Prefs.SetInt(ScoreManager.HIGHSCORE, storedBest);
        var manager = new SceneObject("ScoreManager").AddComponent<ScoreManager>();
        world.Host.Step();
        // Set before the handlers are attached, so the lists hold only what AddScore raises.
        manager.Score = score;
        var scores = new List<int>();
        var bests = new List<int>();
        Action<int> onScore = scores.Add;
        Action<int> onBest = bests.Add;
        ScoreManager.ScoreUpdated += onScore;
        ScoreManager.HighscoreUpdated += onBest;
        try
        {
            manager.AddScore(amount);
        }
        finally
        {
            // The events are static and outlive this world, so the handlers come off even when
            // AddScore throws; otherwise later tests would still call them.
            ScoreManager.ScoreUpdated -= onScore;
            ScoreManager.HighscoreUpdated -= onBest;
        }

        Assert.Equal([expectedScore], scores);
        Assert.Equal(expectedScore, manager.Score);
        Assert.Equal(expectedBest, manager.HighScore);
        Assert.Equal(expectedBest, Prefs.GetInt(ScoreManager.HIGHSCORE));
        // A beaten best is announced once with its new value, and an unbeaten one raises no event
        // at all.
        Assert.Equal(newBest ? [expectedBest] : [], bests);
        // The event carries the amount awarded, not the new total: for the first case 1, not 5.
        Assert.Equal([new ParamEvent("source", "gamePlay"), new ParamEvent("value", amount)], world.LastEvent("currency_income"));
    }

    // the award's parameters are reused from one award to the next: each event must still carry its own amount
    [Fact]
    public void Successive_awards_each_record_their_own_amount()
    {
        using var world = new GameWorld();
        var manager = new SceneObject("ScoreManager").AddComponent<ScoreManager>();
        world.Host.Step();

        foreach (int amount in new[] { 1, 1, 3, 1 })
        {
            manager.AddScore(amount);
        }

        Assert.Equal(
            [1, 1, 3, 1],
            world.Events.Where(e => e.Name == "currency_income").Select(e => (int)e.Params.Single(p => p.paramName == "value").paramValue));
        // The source must stay the first parameter of each award, since it is looked up here by
        // position.
        Assert.All(world.Events.Where(e => e.Name == "currency_income"), e => Assert.Equal(new ParamEvent("source", "gamePlay"), e.Params[0]));
        Assert.Equal(6, manager.Score);
    }

    [Fact]
    public void Reset_keeps_the_score_and_reloads_the_stored_best()
    {
        using var world = new GameWorld();
        var manager = new SceneObject("ScoreManager").AddComponent<ScoreManager>();
        world.Host.Step();
        manager.AddScore(6);
        // Written straight to the store, behind the manager's back, so HighScore can become 20
        // only if Reset reads the store again.
        Prefs.SetInt(ScoreManager.HIGHSCORE, 20);
        manager.Reset();
        Assert.Equal(6, manager.Score);
        Assert.Equal(20, manager.HighScore);
        // Replaces the score instead of adding to it: 2, not 6 + 2 = 8.
        manager.setScore(2);
        Assert.Equal(2, manager.Score);
    }

    [Fact]
    public void Changes_made_before_the_first_frame_build_on_the_stored_values()
    {
        using var world = new GameWorld();
        Prefs.SetInt(ScoreManager.HIGHSCORE, 50);
        Prefs.SetInt(CoinManager.PPK_COINS, 40);
        var score = new SceneObject("ScoreManager").AddComponent<ScoreManager>();
        var coins = new SceneObject("CoinManager").AddComponent<CoinManager>();
        // No frame has run yet, so both managers must already take the stored values into account.
        // Measured against 0, a score of 1 would overwrite the best of 50, and the coins would end
        // at 100 instead of 40 + 100 = 140.
        score.AddScore(1);
        coins.AddCoins(100);
        Assert.Equal(50, Prefs.GetInt(ScoreManager.HIGHSCORE));
        Assert.Equal(140, Prefs.GetInt(CoinManager.PPK_COINS));
        // The first frame must neither undo the early change nor apply it twice.
        world.Host.Step();
        Assert.Equal(140, coins.Coins);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(25)]
    public void Coins_start_at_the_initial_balance_and_every_change_is_stored(int initialCoins)
    {
        using var world = new GameWorld();
        // The balance is set on the instance before it is attached, so it is in place when the
        // component starts.
        var coins = new SceneObject("CoinManager").AddComponent(new CoinManager { initialCoins = initialCoins });
        world.Host.Step();
        Assert.Equal(initialCoins, coins.Coins);
        var seen = new List<int>();
        Action<int> onCoins = seen.Add;
        CoinManager.CoinsUpdated += onCoins;
        try
        {
            coins.AddCoins(100);
            Assert.Equal(100 + initialCoins, Prefs.GetInt(CoinManager.PPK_COINS));
            // Takes the balance below zero: with 25 initial coins, 125 - 225 = -100. The initial
            // amount cancels out, so both cases end at the same figure.
            coins.RemoveCoins(200 + initialCoins); // not checked here: the buyer checks
        }
        finally
        {
            CoinManager.CoinsUpdated -= onCoins;
        }

        Assert.Equal(-100, coins.Coins);
        Assert.Equal(-100, Prefs.GetInt(CoinManager.PPK_COINS));
        Assert.Equal([100 + initialCoins, -100], seen);
    }

    [Fact]
    public void The_first_managers_survive_scene_loads_and_later_ones_remove_themselves()
    {
        using var world = new GameWorld();
        // Loading scene 1 creates a second pair of managers beside the first.
        world.Host.Loop.Scenes.Register(1, "ListSong", _ =>
        {
            new SceneObject("ScoreManager 2").AddComponent<ScoreManager>();
            new SceneObject("CoinManager 2").AddComponent<CoinManager>();
        });
        var score = new SceneObject("ScoreManager").AddComponent<ScoreManager>();
        var coins = new SceneObject("CoinManager").AddComponent(new CoinManager { initialCoins = 5 });
        world.Host.Step();
        coins.AddCoins(1);

        world.Host.Loop.Scenes.LoadNow(1);
        // Gives the newcomers a frame to remove themselves before they are searched for by name.
        world.Host.Step();
        Assert.Same(score, ScoreManager.Instance);
        Assert.Same(coins, CoinManager.Instance);
        Assert.False(score.IsDestroyed || coins.IsDestroyed);
        Assert.Null(SceneObject.Find("ScoreManager 2"));
        Assert.Null(SceneObject.Find("CoinManager 2"));
        // 5 initial coins plus the 1 added before the load: the surviving manager keeps its
        // balance and does not start over.
        Assert.Equal(6, coins.Coins);
    }

    /// <summary>
    /// Puts a coin under a slot at (2, 3, 0) and runs one frame, in which the coin decides whether
    /// its slot stays active. Callers must therefore set coinFrequency, and any seed, before
    /// calling.
    /// </summary>
    private static (GetCoin Coin, SceneObject Slot) CoinSlot(GameWorld world, SceneObject? particle = null)
    {
        var slot = new SceneObject("slot");
        slot.Transform.Position = new Vector3(2f, 3f, 0f);
        var coin = new SceneObject("coin", slot.Transform).AddComponent(new GetCoin { coinDestroyParticle = particle });
        world.Host.Step();
        return (coin, slot);
    }

    /// <summary>
    /// At the two ends of the range the count does not hang on the draws: none of the 40 slots
    /// stays at 0, all of them at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 40)]
    public void The_coin_frequency_decides_how_many_slots_keep_their_coin(float frequency, int shown)
    {
        using var world = new GameWorld();
        var gm = world.Scene(GameWorld.Catalogue("1", "10"), 1.0f);
        gm.coinFrequency = frequency;
        var slots = Enumerable.Range(0, 40).Select(_ => CoinSlot(world).Slot).ToList();
        Assert.Equal(shown, slots.Count(s => s.ActiveSelf));
    }

    [Trait("Speed", "Slow")]
    [Theory]
    [InlineData(1f, true)] // a frequency of 1 keeps every slot, even on a draw of exactly 1
    [InlineData(0.999f, false)]
    public void A_draw_of_exactly_one_hides_a_slot_only_below_a_frequency_of_one(float frequency, bool shown)
    {
        using var world = new GameWorld();
        var gm = world.Scene(GameWorld.Catalogue("1", "10"), 1.0f);
        gm.coinFrequency = frequency;
        // Seeded after the scene is built and right before the slot, so that the coin gets the
        // first draw.
        Rand.Seed(SeedWhoseFirstDrawIsOne());
        Assert.Equal(shown, CoinSlot(world).Slot.ActiveSelf);
    }

    // Value is (next >> 8) / (2^24 - 1), so about one seed in 2^24 starts with exactly 1
    private static int SeedWhoseFirstDrawIsOne()
    {
        // Tries seeds upwards from 0. The successful check has already used up the draw of 1, so
        // the caller must seed again with the result.
        for (int seed = 0; seed < int.MaxValue; seed++)
        {
            Rand.Seed(seed);
            if (Rand.Value == 1f)
            {
                return seed;
            }
        }

        throw new InvalidOperationException("no seed starts with a draw of 1");
    }

    [Fact]
    public void A_coin_pays_once_during_a_run_and_its_slot_goes_a_tenth_of_a_second_later()
    {
        using var world = new GameWorld(frameTime: 0.02f);
        var gm = world.Scene(GameWorld.Catalogue("1", "10"), 1.0f);
        gm.coinFrequency = 1f;
        var coins = new SceneObject("CoinManager").AddComponent<CoinManager>();
        var particle = SceneObject.CreateTemplate("sparkle");
        var (coin, slot) = CoinSlot(world, particle);
        var sound = world.Sound();
        sound.coin = new SoundManager.Sound(AudioClip.CreateSilent("coin", 8000, 1, 8000));
        var jelly = Contact.Body("Player", "jelly");

        Contact.Enter(coin, jelly); // not Playing: pays nothing and stays
        world.Host.RunSeconds(0.2f);
        Assert.Equal(0, coins.Coins);
        Assert.False(slot.IsDestroyed || coin.addCoin);

        gm.StartGame();
        Contact.Enter(coin, jelly);
        Contact.Enter(coin, jelly);
        // One payment may be worth 1 or 2 coins; the sound's play count of 1 shows that the second
        // contact added no other payment.
        Assert.InRange(coins.Coins, 1, 2);
        Assert.Equal(1, sound.coin.simultaneousPlayCount); // one effect for the one payment
        var effect = SceneObject.Find("sparkle");
        Assert.NotNull(effect);
        Assert.Equal(new Vector3(2f, 3f, 0f), effect!.Transform.Position);

        // At 0.02 s a frame, 3 frames are 0.06 s and the slot is still there; 4 more make 0.14 s,
        // past the tenth of a second.
        world.Host.Run(3);
        Assert.False(slot.IsDestroyed);
        world.Host.Run(4);
        Assert.True(slot.IsDestroyed);
        world.Host.RunSeconds(2f);
        Assert.True(effect.IsDestroyed);
    }

    [Fact]
    public void A_coin_turns_two_degrees_a_frame_and_bobs_half_a_unit()
    {
        using var world = new GameWorld(frameTime: 0.0625f); // eight frames to each half of the bounce
        var coin = new SceneObject("coin");
        coin.Transform.Position = new Vector3(1f, 4f, 2f);
        var controller = coin.AddComponent<CoinController>();
        world.Host.Step(); // start: first turn and first bob step
        world.Host.Run(3);
        // Four frames in, halfway through the rise of half a unit: 4 + 0.25.
        Assert.Equal(4.25f, coin.Transform.Position.Y, 4);
        world.Host.Run(4);
        // Eight frames at two degrees each make 16, and the bob is at its top.
        Assert.Equal(16f, coin.Transform.LocalEulerAngles.Y, 2);
        Assert.Equal(4.5f, coin.Transform.Position.Y, 4);
        Assert.Equal(1f, coin.Transform.Position.X);
        Assert.Equal(2f, coin.Transform.Position.Z);
        // Eight more frames bring the coin back down to its starting height.
        world.Host.Run(8);
        Assert.Equal(4f, coin.Transform.Position.Y, 4);

        controller.GoUp();
        // Twelve frames are 0.75 s, by which time GoUp has switched the coin off and left it at
        // the origin.
        world.Host.Run(12);
        Assert.False(coin.ActiveSelf);
        Assert.Equal(Vector3.Zero, coin.Transform.Position);
    }
}
