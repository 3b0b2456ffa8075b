using Tumbleton.Game.Tests.Support;
using System.Numerics;
using Corvane.Services;
using Tumbleton.Boot;
using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Gameplay;
using Tumbleton.Platform;

namespace Tumbleton.Game.Tests.Support;

/// <summary>
/// A fresh headless loop for gameplay tests: the game's process state reset, preferences in a temporary folder, a
/// real sound manager on the silent backend whose music position the test sets, the ad pacing and orchestrator (not
/// started: no provider) as the first scene places them, and the analytics events as engine analytics received them.
/// Builders make the small fixtures the tests need (catalogues, level and character templates, boxes).
/// </summary>
internal sealed class GameWorld : IDisposable
{
    /// <summary>Length of the silent music every fixture song gets, in seconds.</summary>
    private const int MusicSeconds = 600;
    private const int MusicRate = 8000;

    private readonly string folder = Directory.CreateTempSubdirectory("tumbleton-game-tests-").FullName;
    private Song? song;

    public GameWorld(float frameTime = 0.05f, int? seed = null)
    {
        Host = new HeadlessHost(frameTime, seed);
        GameProcess.Reset();
        Prefs.Store = new PrefsStore(Path.Combine(folder, "prefs.json")) { AutoSaveDelay = double.MaxValue };
        PlatformFiles.Root = folder;
        JsonLineFile.LineWritten += OnAnalyticsLine;
        var services = new SceneObject("Services");
        Ads = services.AddComponent<AdsSettingManager>();
        services.AddComponent<AdHelper>();
    }

    /// <summary>The ad pacing of the world.</summary>
    public AdsSettingManager Ads { get; }

    private void OnAnalyticsLine(JsonLineFile file, string kind, string name, IReadOnlyList<KeyValuePair<string, object?>> parameters)
    {
        if (file == PlatformFiles.Engine && kind == "event")
        {
            Events.Add((name, parameters.Select(p => new ParamEvent(p.Key, p.Value!)).ToArray()));
        }
    }

    public HeadlessHost Host { get; }

    public List<(string Name, ParamEvent[] Params)> Events { get; } = new();

    public string Folder => folder;

    public GameManager? Game { get; private set; }

    public LevelSpawner? Spawner { get; private set; }

    /// <summary>The sound manager's music source (made with the first map scene).</summary>
    public AudioSource Music => SoundManager.Instance?.bgmSource ?? throw new InvalidOperationException("no sound manager yet: build a scene first");

    /// <summary>A catalogue of songs with the given beat strings and silent music; song i is named "Song i".</summary>
    public static DataSong Catalogue(params string[] beatStrings)
    {
        var songs = new Song[beatStrings.Length];
        for (int i = 0; i < songs.Length; i++)
        {
            songs[i] = new Song
            {
                id = i,
                s_Name = "Song " + i,
                name_bin = "song" + i,
                s_TimeBeat = beatStrings[i],
                audio = new SongAudio("song" + i + ".wav") { Clip = AudioClip.CreateSilent("song" + i, MusicSeconds * MusicRate, 1, MusicRate) },
            };
        }

        return new DataSong { songs = songs };
    }

    /// <summary>A level template: a root with three children; the anchor child, four units up, anchors the next level.</summary>
    public static SceneObject LevelTemplate(string name = "Level")
    {
        var root = SceneObject.CreateTemplate(name);
        new SceneObject("floor", root.Transform);
        new SceneObject("score", root.Transform);
        new SceneObject("next", root.Transform).Transform.LocalPosition = new Vector3(0f, 4f, 0f);
        return root;
    }

    /// <summary>
    /// A map scene: sound and score managers, a level spawner at <paramref name="spawnerAt"/> and a run controller
    /// on <paramref name="songIndex"/>.
    /// </summary>
    public GameManager Scene(DataSong data, float beatDistance, int songIndex = 1, Vector3 spawnerAt = default, params SceneObject[] templates)
    {
        song = data.songs.Length > songIndex ? data.songs[songIndex] : null;
        PlayerPrefsController.setMusicPlay(songIndex);
        Sound();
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

    /// <summary>The sound manager with its three sources (no effect clips), made once.</summary>
    public SoundManager Sound()
    {
        if (EngineObject.IsAlive(SoundManager.Instance))
        {
            return SoundManager.Instance!;
        }

        var o = new SceneObject("SoundManager");
        var manager = o.AddComponent<SoundManager>();
        manager.bgmSource = new SceneObject("Music", o.Transform).AddComponent<AudioSource>();
        manager.sfxSource = new SceneObject("Effects", o.Transform).AddComponent<AudioSource>();
        return manager;
    }

    /// <summary>
    /// Puts the music at <paramref name="seconds"/> and holds it there: the source is stopped, so its position reads
    /// exactly what the test set until the run moves it.
    /// </summary>
    public void SetMusic(float seconds)
    {
        Music.Clip ??= song?.audio.Clip; // the scene's song, as the run will put it on the source
        Music.Stop();
        Music.Time = seconds;
    }

    /// <summary>Levels under the spawner, in placement order.</summary>
    public List<SceneObject> Levels() => Spawner!.Transform.Children.Select(c => c.SceneObject).Where(o => !o.IsDestroyed).ToList();

    /// <summary>One frame with the music at <paramref name="musicTime"/>.</summary>
    public void Frame(float musicTime)
    {
        SetMusic(musicTime);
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

    public ParamEvent[] LastEvent(string name) => Events.Last(e => e.Name == name).Params;

    /// <summary>A live run controller in <see cref="GameState.Prepare"/>, spawning <paramref name="character"/> when a run goes live.</summary>
    public GameManager CreateRunController(SceneObject? character = null)
    {
        var template = SceneObject.CreateTemplate("GameManager");
        var gm = template.AddComponent<GameManager>();
        gm.dataSong = new DataSong { songs = [new Song { id = 0, s_Name = "test", s_TimeBeat = "100#101#102" }] };
        gm.f_BeatDistance = 1f;
        gm.playerPrefab = character;
        return EngineObject.Instantiate(template).GetComponent<GameManager>()!;
    }

    /// <summary>Sets the state to Playing (spawning the character) and runs the frame that announces it.</summary>
    public void GoLive(GameManager gm)
    {
        gm.GameState = GameState.Playing;
        Host.Step();
    }

    /// <summary>
    /// A character template in the layout the jelly expects: root; child 0 the jelly object (tagged "Player",
    /// trigger sphere, kinematic body, <see cref="JellyPhysics"/>, <see cref="PlayerController"/>, its own centre);
    /// child 1 the mesh; child 2 the armature with <paramref name="points"/> control points around the root.
    /// </summary>
    public static SceneObject CharacterTemplate(IReadOnlyList<Vector3> points, Vector3 rootPosition = default, SceneObject? splash = null)
    {
        var root = SceneObject.CreateTemplate("Character");
        root.Transform.LocalPosition = rootPosition;
        var jellyObject = new SceneObject("Jelly", root.Transform) { Tag = "Player", Layer = Layers.NameToLayer("Player") };
        var mesh = new SceneObject("Mesh", root.Transform);
        mesh.AddComponent<MeshRenderer>().SharedMaterial = new Material(Color.White);
        var armature = new SceneObject("Armature", root.Transform);
        foreach (var p in points)
        {
            var point = new SceneObject("Point", armature.Transform) { Layer = Layers.NameToLayer("Player") };
            point.Transform.LocalPosition = p;
        }

        jellyObject.AddComponent<Rigidbody>().IsKinematic = true;
        var sphere = jellyObject.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 0.5f;
        var jelly = jellyObject.AddComponent<JellyPhysics>();
        jelly.armature = armature;
        jelly.center = jellyObject;
        jelly.splashPrefab = splash;
        jelly.objectHeigh = 0.5f;
        jelly.groundLayerMask = LayerMask.GetMask("Ground");
        jelly.shortSpringRad = 0.8f;
        jelly.longSpringRad = 1.2f;
        jelly.controlPointSphereRad = 0.1f;
        jelly.spring = 200f;
        jelly.damper = 2f;
        jelly.BuildSoftBody();
        jellyObject.AddComponent<PlayerController>();
        return root;
    }

    /// <summary>Six points on the axes, radius 0.5: a small ball.</summary>
    public static Vector3[] Ball =>
    [
        new(0.5f, 0, 0), new(-0.5f, 0, 0), new(0, 0.5f, 0), new(0, -0.5f, 0), new(0, 0, 0.5f), new(0, 0, -0.5f),
    ];

    /// <summary>A droplet template: a small dynamic sphere with a <see cref="Splash"/> and a material.</summary>
    public static SceneObject DropletTemplate(SceneObject? splat = null, Material? material = null)
    {
        var droplet = SceneObject.CreateTemplate("Droplet");
        droplet.AddComponent<Rigidbody>();
        droplet.AddComponent<SphereCollider>().Radius = 0.1f;
        droplet.AddComponent<MeshRenderer>().SharedMaterial = material ?? new Material(Color.White);
        droplet.AddComponent<Splash>().splashOnGRoundPrefab = splat;
        return droplet;
    }

    /// <summary>A static box tagged and layered as given.</summary>
    public static SceneObject Box(string tag, string layer, Vector3 position, Vector3 size, bool trigger = false)
    {
        var box = new SceneObject(tag) { Tag = tag, Layer = Layers.NameToLayer(layer) };
        box.Transform.Position = position;
        var collider = box.AddComponent<BoxCollider>();
        collider.Size = size;
        collider.IsTrigger = trigger;
        return box;
    }

    public static void Press(bool down) => Input.Next.SetMouseButton(0, down);

    public void Dispose()
    {
        JsonLineFile.LineWritten -= OnAnalyticsLine;
        Input.Next.SetMouseButton(0, false);
        Prefs.Store = new PrefsStore(Path.Combine(folder, "closed.json"));
        GameProcess.Reset();
        Time.FixedDeltaTime = Time.DefaultFixedDeltaTime;
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
