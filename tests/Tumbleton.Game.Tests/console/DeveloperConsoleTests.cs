/*
 * Tests the console as a component in a scene, driven by simulated keys and typed text and read
 * back through the text rows it draws. Input is set on Input.Next and takes effect when the
 * world's host steps a frame, so the helpers at the end always pair the two. AttachConsole must
 * come first, since it sets the static DeveloperConsole.Current that the tests then use.
 */
using Tumbleton.Boot;
using Tumbleton.Console;
using Tumbleton.Engine;
using Tumbleton.Game.Tests.Support;
using Tumbleton.Gameplay;

namespace Tumbleton.Game.Tests.console;

public sealed class DeveloperConsoleTests : IDisposable
{
    private readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Backquote_opens_the_console_typed_text_runs_on_enter_and_the_rows_show_the_reply()
    {
        var coins = new SceneObject("CoinManager").AddComponent(new CoinManager { initialCoins = 7 });
        var root = TumbletonGame.AttachConsole(enabled: true);
        var console = DeveloperConsole.Current!;
        world.Host.Step();
        Assert.False(console.Model.IsOpen);

        Press(Key.Backquote);
        Assert.True(console.Model.IsOpen);
        // Only the key is set here, not typed text, so the probe leaves the input line empty for
        // the command that follows.
        Assert.False(GameSees(Key.A)); // every key is the open console's
        Assert.Contains(Texts(root), t => t.StartsWith("> ", StringComparison.Ordinal));

        Type("coins add 5");
        Press(Key.Enter);
        // 7 + 5 = 12. The refused line further down must leave this balance alone.
        Assert.Equal(12, coins.Coins);
        Assert.Contains(Texts(root), t => t.EndsWith("> coins add 5", StringComparison.Ordinal));
        Assert.Contains(Texts(root), t => t.EndsWith("coins: 12", StringComparison.Ordinal));

        Type("coins add x");
        Press(Key.Enter);
        Assert.Contains(Texts(root), t => t.Contains("is not a whole number", StringComparison.Ordinal));
        Assert.Equal(12, coins.Coins);

        // History also keeps lines that were refused, so the latest one comes back for correction.
        Press(Key.Up);
        Assert.Equal("coins add x", console.Model.Line);
        Press(Key.Escape);
        Assert.False(console.Model.IsOpen);
        Assert.True(GameSees(Key.A));
    }

    [Fact]
    public void The_frame_rate_window_shows_numbers_and_bars_and_the_console_survives_a_scene_load()
    {
        world.Host.Loop.Scenes.Register(0, "a", _ => { });
        world.Host.Loop.Scenes.Register(1, "b", _ => { });
        world.Host.Loop.Scenes.LoadNow(0);
        var root = TumbletonGame.AttachConsole(enabled: true);
        var console = DeveloperConsole.Current!;
        console.Model.Run("fps on");
        world.Host.Run(30);
        Assert.Contains(Texts(root), t => t.Contains(" fps ", StringComparison.Ordinal) && t.Contains("managed", StringComparison.Ordinal));
        // 20 frames a second corresponds to a step of 0.05 s, compared to one decimal.
        Assert.Equal(20f, console.Model.Stats.FramesPerSecond, 1);

        // Loading another scene would normally destroy the old scene's objects, so the console
        // being alive with its setting intact shows that its root outlives the load.
        world.Host.Loop.Scenes.LoadScene(1);
        world.Host.Run(2);
        Assert.True(EngineObject.IsAlive(console));
        Assert.True(console.Model.ShowFrameRate);
    }

    [Fact]
    public void Scheduled_lines_run_in_their_frames_in_the_order_given_and_a_late_console_catches_up()
    {
        var root = TumbletonGame.AttachConsole(enabled: true);
        var console = DeveloperConsole.Current!;
        // Given out of frame order on purpose. The first step is frame 0, so "fps on" runs there
        // and both lines for frame 2 run in the third step. The later of them wins, which leaves a
        // time scale of 2 rather than 0.5.
        console.Schedule(2, "timescale 0.5");
        console.Schedule(2, "timescale 2");
        console.Schedule(0, "fps on");
        console.Schedule(5, "timescale 3");

        world.Host.Step();
        Assert.True(console.Model.ShowFrameRate);
        Assert.Equal(1f, Time.TimeScale);
        world.Host.Step();
        Assert.Equal(1f, Time.TimeScale);
        world.Host.Step();
        Assert.Equal(2f, Time.TimeScale);

        // the root is hidden over frame 5: its line runs when the console is back
        root.SetActive(false);
        // These steps cover frames 3 to 6, so frame 5 passes unseen. The line is kept and runs in
        // frame 7, the first step after the root is active again.
        world.Host.Run(4);
        Assert.Equal(2f, Time.TimeScale);
        root.SetActive(true);
        world.Host.Step();
        Assert.Equal(3f, Time.TimeScale);
    }

    [Fact]
    public void A_disabled_root_keeps_the_console_shut_and_typing_reaches_nothing()
    {
        TumbletonGame.AttachConsole(enabled: false);
        var console = DeveloperConsole.Current!;
        Press(Key.Backquote);
        Type("clear");
        Assert.False(console.Model.IsOpen);
        Assert.Equal("", console.Model.Line);
        Assert.True(GameSees(Key.Backquote));

        // The reset must also clear the static reference, or a later test could reach a console
        // from this one.
        GameProcess.Reset();
        Assert.Null(DeveloperConsole.Current);
    }

    [Fact]
    public void A_typed_space_while_the_console_is_open_is_no_tap()
    {
        TumbletonGame.AttachConsole(enabled: true);
        Press(Key.Backquote);
        // A real space bar gives both a held key and a typed character, so both are set. The
        // character must reach the console's line while the game's Fire1 stays up.
        Input.Next[Key.Space] = true;
        Input.Next.TypedText = " ";
        world.Host.Step();
        Assert.False(Input.GetButtonDown("Fire1"));
        Input.Next[Key.Space] = false;
        Assert.Equal(" ", DeveloperConsole.Current!.Model.Line);
    }

    /// <summary>
    /// Inactive texts are left out, so a match means the row is actually shown.
    /// </summary>
    private static List<string> Texts(SceneObject root) =>
        root.GetComponentsInChildren<Text>().Where(t => t.IsActiveAndEnabled).Select(t => t.Content).ToList();

    /// <summary>
    /// One frame down and one frame up, so that pressing the same key again counts as a new press.
    /// </summary>
    private void Press(Key key)
    {
        Input.Next[key] = true;
        world.Host.Step();
        Input.Next[key] = false;
        world.Host.Step();
    }

    // whether a key pressed now reads as pressed for the game (no overlay took it)
    private bool GameSees(Key key)
    {
        Input.Next[key] = true;
        world.Host.Step();
        // Read between the two steps, while the key is still down; after the release it would be
        // false in any case.
        bool seen = Input.GetKey(key);
        Input.Next[key] = false;
        world.Host.Step();
        return seen;
    }

    /// <summary>
    /// The whole text arrives in a single frame and is not run until Enter is pressed separately.
    /// </summary>
    private void Type(string text)
    {
        Input.Next.TypedText = text;
        world.Host.Step();
    }
}
