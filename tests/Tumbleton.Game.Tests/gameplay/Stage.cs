using System.Numerics;
using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Gameplay;

namespace Tumbleton.Game.Tests.gameplay;

/// <summary>A fresh loop with its own preferences folder, a run controller and small character templates.</summary>
internal sealed class Stage : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tumbleton-gameplay-").FullName;

    public Stage(float frameTime = 1f / 60f, int seed = 7)
    {
        Host = new HeadlessHost(frameTime, seed);
        Prefs.Store = new PrefsStore(Path.Combine(dir, "prefs.json"));
        RunHooks.Clear();
        GameManager.ClearEvents();
    }

    public HeadlessHost Host { get; }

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
        Input.Next.SetMouseButton(0, false);
        Prefs.Store = new PrefsStore(Path.Combine(dir, "closed.json"));
        RunHooks.Clear();
        GameManager.ClearEvents();
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
