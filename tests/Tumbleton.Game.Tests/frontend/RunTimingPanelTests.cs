using Tumbleton.Assets;
using Tumbleton.Boot;
using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Game.Tests.Support;
using Tumbleton.Gameplay;

namespace Tumbleton.Game.Tests.frontend;

/// <summary>The game over screen's timing panel: the finished run it shows, and "Watch again" through what the screens' builder handed in.</summary>
public sealed class RunTimingPanelTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("tumbleton-timing-panel-").FullName;
    private readonly HeadlessHost host;

    public RunTimingPanelTests()
    {
        GameProcess.Reset();
        host = new HeadlessHost();
        Prefs.Store = new PrefsStore(Path.Combine(root, "prefs.json")) { AutoSaveDelay = double.MaxValue };
        Folders.Assets = ShippedContent.Folder;
    }

    public void Dispose()
    {
        GameProcess.Reset();
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void Watch_again_plays_the_shown_run_through_what_the_builder_handed_in_and_not_while_a_replay_plays()
    {
        var watched = new List<RunRecord>();
        var ui = Open(InGameScreens.Build(GameMap.City, record =>
        {
            watched.Add(record);
            return true;
        }));
        var finished = Finish(new RunRecord { Beats = [1f, 2f], Taps = [1.02] });
        host.Run(2);

        Assert.Same(finished, ui.gameOver!.GetComponent<RunTimingPanel>()!.Shown);
        WatchButton(ui).Click();
        Assert.Equal([finished], watched);

        RunLog.Replaying = true;
        WatchButton(ui).Click();
        Assert.Single(watched);
    }

    [Trait("Speed", "Slow")]
    [Fact]
    public void Screens_built_without_a_way_to_play_back_offer_nothing_when_pressed()
    {
        var ui = Open(InGameScreens.Build(GameMap.Galaxy));
        var finished = Finish(new RunRecord { Beats = [1f] });
        host.Run(2);

        WatchButton(ui).Click();

        Assert.Same(finished, ui.gameOver!.GetComponent<RunTimingPanel>()!.Shown);
        Assert.False(RunLog.Replaying);
    }

    // the screens start (their start screen hides the game over screen), then the game over screen shows
    private UIManager Open(UIManager ui)
    {
        host.Run(1);
        ui.gameOver!.SetActive(true);
        return ui;
    }

    // a run's record is complete, as a replay's (not written to the replays' folder)
    private static RunRecord Finish(RunRecord record)
    {
        RunLog.Replaying = true;
        RunHistory.Current.Finish(record);
        RunLog.Replaying = false;
        return record;
    }

    private static Button WatchButton(UIManager ui) =>
        ui.gameOver!.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == "WatchAgain");
}
