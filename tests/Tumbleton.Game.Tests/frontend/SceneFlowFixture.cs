using System.Collections.Concurrent;
using Corvane.Services;
using Tumbleton.Boot;
using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Game.Tests.Support;
using Tumbleton.Gameplay;
using Tumbleton.Platform;

namespace Tumbleton.Game.Tests.frontend;

/// <summary>
/// The game started headless from the loading scene on a small catalogue with silent music (or on the shipped songs,
/// whose music is made as the game makes it), preferences in a temporary folder, the shipped service settings and the
/// stand-in SDKs; records the analytics events per back end.
/// </summary>
internal sealed class SceneFlowFixture : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tumbleton-flow-tests-").FullName;

    public SceneFlowFixture(Action? beforeStart = null, GameOptions? options = null, string[]? beats = null, TypeSong[]? types = null, bool shippedSongs = false)
    {
        Host = new HeadlessHost(1f / 60f, 7);
        Folders.Assets = ShippedContent.Folder;
        Prefs.Store = new PrefsStore(Path.Combine(folder, "prefs.json")) { AutoSaveDelay = double.MaxValue };
        DataSong? catalogue = null;
        if (!shippedSongs)
        {
            catalogue = GameWorld.Catalogue(beats ?? ["1#2#3#4#5#6#7#8#9#10", "1#2#3", "1#2#3", "1#2#3", "1#2#3", "", "1#2#3"]);
            var authored = types ?? [TypeSong.Default, TypeSong.Default, TypeSong.Ad, TypeSong.Currency_Soft, TypeSong.Ad, TypeSong.Default, TypeSong.Default];
            for (int i = 0; i < catalogue.songs.Length && i < authored.Length; i++)
            {
                catalogue.songs[i].typeSong = authored[i];
            }
        }

        beforeStart?.Invoke();
        JsonLineFile.LineWritten += OnLine;
        Run = HeadlessRun.Start(Host, (options ?? new GameOptions()) with { Headless = true }, catalogue);
        Catalogue = DataSong.Shared;
        PlatformFiles.Root = folder;
    }

    public HeadlessHost Host { get; }

    public HeadlessRun Run { get; }

    public DataSong Catalogue { get; }

    /// <summary>Events by name and first parameter, with the record they were written to (workers add to it too).</summary>
    public ConcurrentQueue<(JsonLineFile File, string Name, string Parameter)> Events { get; } = [];

    public int ActiveBuildIndex => Host.Loop.Scenes.ActiveScene.BuildIndex;

    public ListSongController List => EngineObject.FindObjectOfType<ListSongController>() ?? throw new Xunit.Sdk.XunitException("no song list in scene " + ActiveBuildIndex);

    /// <summary>Marks the first launch as done, as a later launch finds it.</summary>
    public static void LaterLaunch() => Utilities.setFirtApp(1);

    /// <summary>Runs frames until the list scene is open (at most 5 s).</summary>
    public ListSongController OpenList()
    {
        Host.Run(60 * 5, () => ActiveBuildIndex == ListSongController.BuildIndex && EngineObject.FindObjectOfType<ListSongController>() is not null);
        Host.Step(); // its first frame: the rows are filled and the selected song previewed
        return List;
    }

    public int Count(string name, JsonLineFile file) => Events.Count(e => e.Name == name && e.File == file);

    private void OnLine(JsonLineFile file, string kind, string name, IReadOnlyList<KeyValuePair<string, object?>> parameters)
    {
        if (kind == "event")
        {
            Events.Enqueue((file, name, parameters.Count > 0 ? parameters[0].Key : ""));
        }
    }

    public void Dispose()
    {
        // the back end's worker answers land in this loop, not in the next test's
        for (int i = 0; i < 600 && FirebaseManager.HasPendingWork; i++)
        {
            Host.Step();
            FirebaseManager.WaitForPendingWork(TimeSpan.FromMilliseconds(50));
        }

        JsonLineFile.LineWritten -= OnLine;
        GameProcess.Reset();
        Time.FixedDeltaTime = Time.DefaultFixedDeltaTime;
        Directory.Delete(folder, true);
    }
}
