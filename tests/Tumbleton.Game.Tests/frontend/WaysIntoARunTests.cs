using Corvane.Content;
using Tumbleton.Boot;
using Tumbleton.Console;
using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Gameplay;
using Tumbleton.Platform;

namespace Tumbleton.Game.Tests.frontend;

/// <summary>
/// Every way into a run, on the shipped songs (their music made as the game makes it, none of it handed to the test):
/// at the moment the run goes live its song's beats are loaded and its music is ready; then the song's own music is on
/// the music source and moves on, and the beat schedule places a level within 4 s.
/// </summary>
[Trait("Speed", "Slow")]
public sealed class WaysIntoARunTests
{
    public enum Way
    {
        ListRow,
        ListCentre,
        FirstLaunch,
        TesterSong,
        NewSongOffer,
        Restart,
        Continue,
        WatchAgain,
        Console,
    }

    [Theory]
    [InlineData(Way.ListRow, 3)] // the catalogue has no beats for it: they come from its content file
    [InlineData(Way.ListCentre, 6)]
    [InlineData(Way.FirstLaunch, 0)]
    [InlineData(Way.TesterSong, 4)]
    [InlineData(Way.NewSongOffer, 2)] // its music rendered for the first time on this machine
    [InlineData(Way.Restart, 1)]
    [InlineData(Way.Continue, 6)]
    [InlineData(Way.WatchAgain, 4)]
    [InlineData(Way.Console, 5)]
    public void A_run_entered_any_way_starts_with_its_beats_loaded_and_its_own_music_playing(Way way, int song)
    {
        string writable = Folders.Writable;
        var cold = way == Way.NewSongOffer ? Directory.CreateTempSubdirectory("tumbleton-cold-music-") : null;
        try
        {
            if (cold is not null)
            {
                Folders.Writable = cold.FullName; // nothing rendered yet, as on a player's first launch
            }

            using var flow = Start(way, song);
            var probe = new LiveProbe();
            try
            {
                Enter(flow, way, song);
                Assert.True(probe.Starts > 0, "no run started");
                Check(flow, probe, song);
            }
            finally
            {
                probe.Dispose();
            }
        }
        finally
        {
            Folders.Writable = writable;
            cold?.Delete(true);
        }
    }

    private static SceneFlowFixture Start(Way way, int song)
    {
        bool firstLaunch = way is Way.FirstLaunch or Way.NewSongOffer;
        int? testerSong = way switch
        {
            Way.TesterSong or Way.Restart or Way.Continue or Way.WatchAgain => song,
            _ => null,
        };

        return new SceneFlowFixture(
            () =>
            {
                if (!firstLaunch)
                {
                    SceneFlowFixture.LaterLaunch();
                    PlayerPrefsController.setMapGame(MapBuildIndex.Galaxy);
                    PlayerPrefsController.setMusicPlay(way == Way.ListCentre || way == Way.Console ? song : 0);
                }
            },
            new GameOptions { Song = testerSong, Ads = "fill" },
            shippedSongs: true);
    }

    // from the launch to the tap that starts the run the test looks at
    private static void Enter(SceneFlowFixture flow, Way way, int song)
    {
        Assert.True(flow.Run.WaitForSong(), flow.Run.Failure);
        switch (way)
        {
            case Way.ListRow:
                Until(flow, () => flow.ActiveBuildIndex == ListSongController.BuildIndex);
                flow.Host.Step();
                flow.List.btnPlayClick(song);
                break;
            case Way.ListCentre:
                Until(flow, () => flow.ActiveBuildIndex == ListSongController.BuildIndex);
                flow.Host.Step();
                flow.List.btnCenterClick();
                break;
            case Way.Console:
                Until(flow, () => flow.ActiveBuildIndex == ListSongController.BuildIndex);
                using (var console = new ConsoleModel())
                {
                    ConsoleCommands.RegisterAll(console);
                    Assert.True(console.Run("map city").Ok);
                }

                break;
            case Way.NewSongOffer:
                GameOver(flow, Tap(flow));
                var ui = UIManager.Instance!;
                Assert.Equal(song, ui.idsongReward);
                ui.btnViewVideoClick(); // the video, which unlocks it
                Until(flow, () => PlayerPrefsController.getTypeMusic(song) == TypeSong.Default);
                ui.btnViewVideoClick(); // now: play it
                break;
            case Way.Restart:
                GameOver(flow, Tap(flow));
                UIManager.Instance!.btnRestartGame();
                break;
            case Way.Continue:
                var dead = Die(flow, Tap(flow));
                UIManager.Instance!.btnContinueClick();
                Until(flow, () => dead.GameState == GameState.PreGameOver && UIManager.Instance!.playBtn!.ActiveSelf);
                break;
            case Way.WatchAgain:
                GameOver(flow, Tap(flow));
                var panel = EngineObject.FindObjectOfType<RunTimingPanel>()!;
                Until(flow, () => panel.Shown is not null);
                panel.WatchAgain();
                // the replay's bot taps where the run was started
                Until(flow, () => GameManager.Instance is { GameState: GameState.Playing }, seconds: 30f);
                return;
        }

        Tap(flow);
    }

    // the play tap, once the play button shows: the run goes live
    private static GameManager Tap(SceneFlowFixture flow)
    {
        Until(flow, () => flow.ActiveBuildIndex >= MapBuildIndex.City && UIManager.Instance is { playBtn.ActiveSelf: true } && AdNetworkSdk.Showing.Count == 0, seconds: 30f);
        UIManager.Instance!.playBtn!.GetComponent<TabPlayGame>()!.OnTap();
        var gm = GameManager.Instance!;
        Assert.Equal(GameState.Playing, gm.GameState);
        return gm;
    }

    private static GameManager Die(SceneFlowFixture flow, GameManager gm)
    {
        flow.Run.Step();
        new PlayerController().Die();
        Until(flow, () => gm.GameState == GameState.PreGameOver);
        return gm;
    }

    private static void GameOver(SceneFlowFixture flow, GameManager gm)
    {
        Die(flow, gm);
        UIManager.Instance!.btnNoThankClick();
        Assert.Equal(GameState.GameOver, gm.GameState);
    }

    // frames of game time, each after the song setups' background work (as a headless run plays), until done
    private static void Until(SceneFlowFixture flow, Func<bool> done, float seconds = 10f)
    {
        for (int frame = 0; frame < seconds * 60 && !done(); frame++)
        {
            flow.Run.Step();
            if (!done())
            {
                Thread.Yield(); // a content file's read, a render: work of other threads
            }
        }

        Assert.True(done(), "not within " + seconds + " s of game time");
    }

    private static void Check(SceneFlowFixture flow, LiveProbe probe, int expected)
    {
        var song = probe.Song!;
        Assert.Equal(expected, song.id);
        Assert.NotEmpty(probe.Beats!);
        Assert.Equal(BeatText.Parse(song.s_TimeBeat), probe.Beats);
        Assert.True(probe.Music is not null, "the music of \"" + song.s_Name + "\" was not ready when its run went live");
        var made = SongMusicCache.Request(song);
        Assert.True(made.IsDone);
        Assert.Same(made.Clip, probe.Music); // its own music, not a silent stand-in

        var source = SoundManager.Instance!.bgmSource!;
        Assert.Same(probe.Music, source.Clip);
        Assert.True(source.IsPlaying);
        Assert.True(source.Clip!.Length >= probe.Beats!.Max(), "the clip of " + source.Clip.Length + " s ends before the last beat");

        float from = source.Time;
        var gm = GameManager.Instance!;
        var before = gm.newLevel;
        for (int frame = 0; frame < 4 * 60 && gm.newLevel == before; frame++)
        {
            flow.Run.Step();
        }

        Assert.Equal(GameState.Playing, gm.GameState);
        Assert.True(gm.newLevel != before && EngineObject.IsAlive(gm.newLevel), "no level was placed on a beat within 4 s");
        Assert.True(source.Time > from + 0.2f, "the music stood at " + source.Time + " s");
    }

    // the run controller as a run goes live: inside its start, before the music is started
    private sealed class LiveProbe : IDisposable
    {
        public LiveProbe() => GameManager.GameStateChanged += OnState;

        public int Starts { get; private set; }

        public Song? Song { get; private set; }

        public float[]? Beats { get; private set; }

        public AudioClip? Music { get; private set; }

        public void Dispose() => GameManager.GameStateChanged -= OnState;

        private void OnState(GameState now, GameState before)
        {
            if (now != GameState.Playing)
            {
                return;
            }

            var gm = GameManager.Instance!;
            Starts++;
            Song = gm.dataSong!.songs[gm.idSong];
            Beats = gm.timesBit;
            Music = Song.audio.Clip;
        }
    }
}
