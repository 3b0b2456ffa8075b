/*
 * Drives the game's entry through a headless host, once with options it must refuse and once into
 * a real map. Every test gets its own temp folder, to which the constructor points the static
 * writable path, and error lines from the static log event are collected in a list for the refusal
 * checks. Because path and event are process-wide, Dispose has to undo both, or the next test
 * would inherit them.
 */
using System.Text.Json;
using Tumbleton.Assets;
using Tumbleton.Boot;
using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Game.Tests.Support;
using Tumbleton.Gameplay;
using Tumbleton.Platform;
using Tumbleton.State;

namespace Tumbleton.Game.Tests.boot;

/// <summary>The game's entry as a host runs it: what it refuses before anything opens, and its loading screen as a window's host asks for it.</summary>
public sealed class TumbletonGameTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tumbleton-entry-").FullName;
    private readonly string writable = Folders.Writable;
    private readonly List<string> errors = [];

    public TumbletonGameTests()
    {
        Folders.Writable = Data;
        // Created up front because the refusal test enumerates this folder, which would throw if
        // it did not exist.
        Directory.CreateDirectory(Data);
        Log.LineWritten += OnLine;
    }

    private string Data => Path.Combine(folder, "data");

    public void Dispose()
    {
        // The handler comes off before the reset, so lines logged by the reset are not collected.
        // The folder is deleted last, when the writable path no longer points into it.
        Log.LineWritten -= OnLine;
        GameProcess.Reset();
        Folders.Writable = writable;
        Directory.Delete(folder, true);
    }

    [Theory]
    [InlineData("a song outside the catalogue", 2, "--song takes 0 to 1, not 9")]
    [InlineData("a replay that is missing", 1, "can't be read")]
    [InlineData("a replay that is not one", 1, "is not a replay this game can play")]
    [InlineData("a replay of a song the catalogue does not hold", 1, "is of song 5, which this catalogue does not hold")]
    public void A_bad_song_or_replay_is_refused_with_its_code_before_anything_opens(string name, int code, string says)
    {
        string replay = Path.Combine(folder, "replay.json");
        // The replay file lies beside the data folder, not in it, so writing one does not spoil
        // the later check that the data folder is empty. In the last case the record is well
        // formed, and only its song 5 is outside the two-song catalogue.
        var options = name switch
        {
            "a song outside the catalogue" => new GameOptions { Song = 9 },
            "a replay that is missing" => new GameOptions { Replay = replay },
            "a replay that is not one" => Written(replay, "{}"),
            _ => Written(replay, JsonSerializer.Serialize(new RunRecord { Song = 5, RandState = [1, 2, 3, 4], Lives = [[1.5f]] }, ReplayJson.Default.RunRecord)),
        };
        // Held so that the same instance can be compared by reference after the run.
        var state = ProcessState.Current;
        var host = new HeadlessHost();
        var output = new StringWriter();

        int exit = host.Run(new TumbletonGame(options with { Headless = true }, output, Catalogue()), frames: 60);

        Assert.Equal(code, exit);
        Assert.Contains(errors, e => e.Contains(says, StringComparison.Ordinal));
        // the start, which renews the process's state and opens the start scene, never came
        Assert.Same(state, ProcessState.Current);
        Assert.Equal(0, host.Loop.Scenes.SceneCount);
        Assert.Empty(Directory.EnumerateFileSystemEntries(Data));
        Assert.Equal("", output.ToString());
    }

    [Fact]
    public void The_entry_is_loading_while_the_start_scene_shows_and_not_once_the_map_has_opened()
    {
        var host = new HeadlessHost(1f / 60f, 7);
        Folders.Assets = ShippedContent.Folder;
        Prefs.Store = new PrefsStore(Path.Combine(folder, "prefs.json")) { AutoSaveDelay = double.MaxValue };
        IEntry game = new TumbletonGame(new GameOptions { Song = 1, Map = "city", Headless = true }, catalogue: Catalogue());

        Assert.False(game.Loading);
        host.Start(game);
        PlatformFiles.Root = folder;

        Assert.True(game.Loading);
        // Stops at the first frame with the city active, or after 1800 frames, which is 30 s at
        // 1/60 s each. The next assertion tells the two endings apart.
        int frames = host.Run(60 * 30, () => host.Loop.Scenes.ActiveScene.BuildIndex == MapBuildIndex.City);
        Assert.Equal(MapBuildIndex.City, host.Loop.Scenes.ActiveScene.BuildIndex);
        // 3 s at 60 frames a second are 180 frames.
        Assert.True(frames >= 3 * 60, "the map opened before the loading screen's 3 s");
        Assert.False(game.Loading);
    }

    private static DataSong Catalogue() => GameWorld.Catalogue("1.2#2.1#3#3.9#4.8", "1.2#2.1#3#3.9#4.8");

    private static GameOptions Written(string file, string text)
    {
        File.WriteAllText(file, text);
        return new GameOptions { Replay = file };
    }

    private void OnLine(LogLevel level, string line)
    {
        if (level == LogLevel.Error)
        {
            // List is not thread-safe, so the lock lets log lines arrive from several threads at
            // once.
            lock (errors)
            {
                errors.Add(line);
            }
        }
    }
}
