using System.Numerics;
using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Gameplay;

namespace Tumbleton.Game.Tests.Support;

/// <summary>
/// A headless map scene for run tests: fresh loop, preferences in a temporary folder, empty hooks, a fake
/// music source and a log of analytics events. Builders make the small fixtures the tests need.
/// </summary>
internal sealed class RunWorld : IDisposable
{
    private readonly string folder;

    public RunWorld(float frameTime = 0.05f)
    {
        Host = new HeadlessHost(frameTime);
        folder = Path.Combine(Path.GetTempPath(), "tumbleton-game-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Prefs.Store = new PrefsStore(Path.Combine(folder, "prefs.json")) { AutoSaveDelay = double.MaxValue };
        RunHooks.Clear();
        GameManager.ClearEvents();
        Utilities.ResetForProcess();
        RunHooks.Music = Music;
        RunHooks.SendEvent = (name, parameters) => Events.Add((name, parameters.ToArray()));
    }

    public HeadlessHost Host { get; }

    public FakeMusic Music { get; } = new();

    public List<(string Name, EventParam[] Params)> Events { get; } = new();

    public string Folder => folder;

    public GameManager? Game { get; private set; }

    public LevelSpawner? Spawner { get; private set; }

    /// <summary>A catalogue of songs with the given beat strings; song i is named "Song i".</summary>
    public static DataSong Catalogue(params string[] beatStrings)
    {
        var songs = new Song[beatStrings.Length];
        for (int i = 0; i < songs.Length; i++)
        {
            songs[i] = new Song { id = i, s_Name = "Song " + i, name_bin = "song" + i, s_TimeBeat = beatStrings[i], audio = new SongAudio("song" + i + ".wav") };
        }

        return new DataSong { songs = songs };
    }

    /// <summary>A level template: a root with three children; child 2, four units up, anchors the next level.</summary>
    public static SceneObject LevelTemplate(string name = "Level")
    {
        var root = SceneObject.CreateTemplate(name);
        new SceneObject("floor", root.Transform);
        new SceneObject("score", root.Transform);
        new SceneObject("next", root.Transform).Transform.LocalPosition = new Vector3(0f, 4f, 0f);
        return root;
    }

    /// <summary>A map scene: score manager, level spawner at <paramref name="spawnerAt"/> and a run controller on <paramref name="songIndex"/>.</summary>
    public GameManager Scene(DataSong data, float beatDistance, int songIndex = 1, Vector3 spawnerAt = default, params SceneObject[] templates)
    {
        PlayerPrefsController.setMusicPlay(songIndex);
        if (ScoreManager.Instance is null)
        {
            new SceneObject("ScoreManager").AddComponent<ScoreManager>();
        }

        var spawnerObject = new SceneObject("LevelSpawner");
        spawnerObject.Transform.Position = spawnerAt;
        var list = templates.Length > 0 ? templates.ToList() : [LevelTemplate()];
        Spawner = spawnerObject.AddComponent(new LevelSpawner { levelPrefabList = list });
        Game = new SceneObject("GameManager").AddComponent(new GameManager { dataSong = data, f_BeatDistance = beatDistance });
        Host.Step(); // starts
        return Game;
    }

    /// <summary>Levels under the spawner, in placement order.</summary>
    public List<SceneObject> Levels() => Spawner!.Transform.Children.Select(c => c.SceneObject).Where(o => !o.IsDestroyed).ToList();

    /// <summary>One frame with the music at <paramref name="musicTime"/>.</summary>
    public void Frame(float musicTime)
    {
        Music.Time = musicTime;
        Host.Step();
    }

    /// <summary>Frames of game time with the music following the run from <paramref name="from"/>.</summary>
    public void PlayFor(float seconds, float from)
    {
        int frames = (int)MathF.Round(seconds / Host.FrameTime);
        for (int i = 1; i <= frames; i++)
        {
            Frame(from + i * Host.FrameTime);
        }
    }

    public EventParam[] LastEvent(string name) => Events.Last(e => e.Name == name).Params;

    public void Dispose()
    {
        RunHooks.Clear();
        GameManager.ClearEvents();
        Utilities.ResetForProcess();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
