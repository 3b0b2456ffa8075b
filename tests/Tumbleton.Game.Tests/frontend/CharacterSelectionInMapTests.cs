/*
 * Starts a whole map without a window and drives its character selection by simulated taps and
 * direct button calls. Each test first writes the stored progress (owned characters, coins, chosen
 * index), then starts the run, waits for the song and lets the map settle before touching
 * anything. The results are read from the scene's singletons and from the stored preferences.
 * Because input, time step, preferences and folders are static, disposal has to reset them for the
 * next test.
 */
using System.Numerics;
using Tumbleton.Boot;
using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Game.Tests.Support;
using Tumbleton.Gameplay;
using Tumbleton.Platform;

namespace Tumbleton.Game.Tests.frontend;

/// <summary>The character selection of a real map scene, with the start screen's taps.</summary>
[Trait("Speed", "Slow")]
public sealed class CharacterSelectionInMapTests : IDisposable
{
    /// <summary>
    /// A new instance per test means a folder per test, so stored progress doesn't carry over.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("tumbleton-selection-tests-").FullName;

    public void Dispose()
    {
        // A test that fails between press and release would otherwise leave the touch held down.
        Input.Next.Touch = false;
        GameProcess.Reset();
        Time.FixedDeltaTime = Time.DefaultFixedDeltaTime;
        Directory.Delete(folder, true);
    }

    [Theory]
    [InlineData("city")]
    [InlineData("galaxy")]
    public void The_start_screen_is_the_selection_a_tap_buys_the_stored_locked_character_and_the_next_tap_plays_it(string map)
    {
        var host = new HeadlessHost(1f / 60f, 7);
        Folders.Assets = ShippedContent.Folder;
        // The huge delay keeps the timed save from running during the test.
        Prefs.Store = new PrefsStore(Path.Combine(folder, "prefs.json")) { AutoSaveDelay = double.MaxValue };
        // Character 1 is chosen, but its key "CUBE" is not set, so it starts out locked.
        Prefs.SetInt(CharacterManager.CURRENT_CHARACTER_KEY, 1);
        // Exactly the price, so the purchase must leave 0 coins.
        Prefs.SetInt(CoinManager.PPK_COINS, Tumbleton.Assets.CharacterTemplates.SecondPrice);
        Utilities.setFirtApp(1); // a later launch: no first-launch gift
        var run = HeadlessRun.Start(host, new GameOptions { Song = 1, Map = map }, Catalogue());
        PlatformFiles.Root = folder;
        Assert.True(run.WaitForSong(), run.Setup?.Failure);
        host.RunSeconds(0.4f); // the map opens, lays the selection out and lifts its cover

        var scroller = CharacterScroller.Instance!;
        var gm = GameManager.Instance!;
        Assert.True(scroller.SceneObject.ActiveInHierarchy);
        Assert.Equal(1, scroller.currentCharacter!.characterSequenceNumber);
        Assert.True(scroller.tapToUnlockText!.ActiveSelf);
        // The previews sit on a layer of their own, which the main camera must not draw.
        Assert.All(scroller.listCharacter, c => Assert.Equal(Layers.NameToLayer(CharacterScroller.PreviewLayerName), c.SceneObject.Layer));
        Assert.False(Camera.Main!.SeesLayer(Layers.NameToLayer(CharacterScroller.PreviewLayerName)));

        // The first tap only buys: the coins go to 0 and "CUBE" to 1, while the game stays in
        // Prepare.
        Tap(host);
        Assert.Equal(GameState.Prepare, gm.GameState);
        Assert.Equal(0, CoinManager.Instance!.Coins);
        Assert.Equal(1, Prefs.GetInt("CUBE"));
        Assert.True(scroller.tapToPlayText!.ActiveSelf);

        Tap(host);
        Assert.Equal(GameState.Playing, gm.GameState);
        Assert.Same(CharacterManager.Instance!.characters[1], gm.playerPrefab);
        Assert.False(scroller.SceneObject.ActiveSelf); // the selection makes way for the run
        Assert.Equal(0, host.Loop.ErrorCount);
    }

    [Fact]
    public void After_a_run_restart_brings_the_selection_back_a_swiped_choice_is_stored_and_the_next_tap_plays_it_in_a_clean_scene()
    {
        var host = new HeadlessHost(1f / 60f, 7);
        Folders.Assets = ShippedContent.Folder;
        Prefs.Store = new PrefsStore(Path.Combine(folder, "prefs.json")) { AutoSaveDelay = double.MaxValue };
        // Owning the last character lets the tap after the restart play it without buying.
        Prefs.SetInt("PEAR", 1);
        Utilities.setFirtApp(1);
        var run = HeadlessRun.Start(host, new GameOptions { Song = 1, Map = "city" }, Catalogue());
        PlatformFiles.Root = folder;
        Assert.True(run.WaitForSong(), run.Setup?.Failure);
        host.RunSeconds(0.4f);
        var scroller = CharacterScroller.Instance!;
        var gm = GameManager.Instance!;
        Tap(host);
        Assert.Equal(GameState.Playing, gm.GameState);
        host.Run(30);
        // Kept from the first run, to prove below that the restart destroyed it and didn't reuse
        // it.
        var first = gm.playerController!.Transform.Parent!.SceneObject;

        gm.GameOver();
        host.Step();
        Assert.False(scroller.SceneObject.ActiveSelf); // the game-over panel first
        UIManager.Instance!.btnRestartGame();
        Assert.True(scroller.SceneObject.ActiveSelf);
        scroller.btnPreviousClick(); // from the first to the last, bought before
        // The index wraps: one step back from 0 lands on 2, the last of three.
        Assert.Equal(2, CharacterManager.Instance!.CurrentCharacterIndex);

        Tap(host);
        Assert.Equal(GameState.Playing, gm.GameState);
        Assert.True(first.IsDestroyed);
        Assert.Same(CharacterManager.Instance.characters[2], gm.playerPrefab);
        Assert.Equal(0, host.Loop.ErrorCount);
    }

    /// <summary>
    /// Both cases start from character 0: Next goes to 1, and Previous wraps round to 2.
    /// </summary>
    [Theory]
    [InlineData("Next", 1)]
    [InlineData("Previous", 2)]
    public void A_press_on_an_arrow_chooses_a_character_and_is_not_the_play_tap(string arrow, int chosen)
    {
        var host = new HeadlessHost(1f / 60f, 7);
        Folders.Assets = ShippedContent.Folder;
        Prefs.Store = new PrefsStore(Path.Combine(folder, "prefs.json")) { AutoSaveDelay = double.MaxValue };
        Utilities.setFirtApp(1);
        Prefs.SetInt("CUBE", 1); // owned, so a play tap would start the run at once
        Prefs.SetInt("PEAR", 1);
        var run = HeadlessRun.Start(host, new GameOptions { Song = 1, Map = "city" }, Catalogue());
        PlatformFiles.Root = folder;
        Assert.True(run.WaitForSong(), run.Setup?.Failure);
        host.RunSeconds(0.4f);
        var scroller = CharacterScroller.Instance!;
        // Single fails unless exactly one element under the scroller carries the arrow's name.
        var button = scroller.SceneObject.GetComponentsInChildren<RectTransform>().Single(r => r.SceneObject.Name == arrow);

        Tap(host, button.ScreenRect.Center);

        // Still Prepare, though the chosen character is owned: the arrow used up the press.
        Assert.Equal(GameState.Prepare, GameManager.Instance!.GameState);
        Assert.Equal(chosen, CharacterManager.Instance!.CurrentCharacterIndex);
        Assert.True(UIManager.Instance!.playBtn!.ActiveSelf);
    }

    // a press and a release, where nothing else is drawn unless told where
    private static void Tap(HeadlessHost host, Vector2? at = null)
    {
        // Zero is a corner of the screen, away from the arrows and panels.
        Input.Next.PointerPosition = at ?? Vector2.Zero;
        Input.Next.Touch = true;
        // Input.Next is taken up by the following frame, so press and release need a step each;
        // without the one between them the press would be overwritten unseen.
        host.Step();
        Input.Next.Touch = false;
        host.Step();
    }

    /// <summary>
    /// Two songs with ten beat times each, separated by "#"; the tests start the one with id 1.
    /// </summary>
    private static DataSong Catalogue() => new()
    {
        songs =
        [
            new Song { id = 0, s_Name = "Zero", s_TimeBeat = "1#2#3#4#5#6#7#8#9#10", audio = new SongAudio("missing0.wav") },
            new Song { id = 1, s_Name = "Short", s_TimeBeat = "1.2#2.1#3#3.9#4.8#5.7#6.6#8.1#9#9.9", audio = new SongAudio("missing1.wav") },
        ],
    };
}
