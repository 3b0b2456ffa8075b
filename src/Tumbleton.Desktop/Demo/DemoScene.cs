/*
 * Builds a scene in code to try the engine without the game's content. Register ties Build to
 * BuildIndex, and the launcher then loads the scene by that number, so registering has to come
 * first. Build sets up a camera, a floor, a ring of boxes under a spinning parent and a dropper.
 * From then on the nested behaviours drive the motion, with Dropper making new boxes through the
 * same Box helper as Build.
 */
using System.Collections;
using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Desktop.Demo;

/// <summary>A small scene that shows the engine at work: objects, a routine and boxes drawn in 3D.</summary>
internal static class DemoScene
{
    public const int BuildIndex = 100;

    public static void Register(GameLoop loop) => loop.Scenes.Register(BuildIndex, "Demo", Build);

    private static void Build(Scene scene)
    {
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 4, -10);
        camObj.Transform.Rotation = Mathx.Euler(15, 0, 0);
        camObj.AddComponent<Camera>();

        var floor = Box("Floor", new Vector3(0, -0.25f, 0), new Vector3(12, 0.5f, 12), Color.ParseHtml("#3A4A5C"));
        floor.Transform.LocalScale = new Vector3(12, 0.5f, 12);

        var spinner = new SceneObject("Spinner");
        spinner.AddComponent<Spin>();
        var palette = new[] { "#7809C3", "#0023FD", "#FF7A00", "#19C37D", "#F2C500" };
        // The count must not exceed the palette's five entries.
        for (int i = 0; i < 5; i++)
        {
            var b = Box("Box" + i, Vector3.Zero, Vector3.One, Color.ParseHtml(palette[i]));
            b.Transform.SetParent(spinner.Transform, false);
            float a = i * MathF.Tau / 5;
            // Spaces the boxes evenly on a circle of radius 3 around the parent, so turning the
            // spinner carries them round. Box 1 has a = 72 degrees and lands near (0.93, 1, 2.85).
            b.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 3, 1f, MathF.Sin(a) * 3);
        }

        var dropper = new SceneObject("Dropper");
        dropper.AddComponent<Dropper>();
    }

    internal static SceneObject Box(string name, Vector3 position, Vector3 scale, Color color)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = SharedBox;
        r.SharedMaterial = new Material(color);
        return o;
    }

    /// <summary>
    /// One mesh serves all the boxes, so a change to it shows on each of them; size comes from the
    /// transform and colour from a material made per box.
    /// </summary>
    private static readonly Mesh SharedBox = Mesh.CreateBox();

    /// <summary>Turns its object and bobs it.</summary>
    private sealed class Spin : Behaviour
    {
        protected override void Update()
        {
            Transform.Rotate(new Vector3(0, 45f * Time.DeltaTime, 0));
            // Sets the whole local position from the clock, so the height swings between -0.5 and
            // 0.5 without drift, and any other offset given to this object is overwritten.
            Transform.LocalPosition = new Vector3(0, 0.5f * MathF.Sin(Time.TimeSinceStart * 2), 0);
        }
    }

    /// <summary>A routine that drops a small box every second; each one is destroyed two seconds later.</summary>
    private sealed class Dropper : Behaviour
    {
        protected override void Start() => StartCoroutine(Drop());

        private IEnumerator Drop()
        {
            int n = 0;
            // The yield hands control back between boxes; without it this loop would never return.
            while (true)
            {
                var b = Box("Drop" + n, new Vector3(Rand.Range(-4f, 4f), 6, Rand.Range(-2f, 4f)), new Vector3(0.5f), Color.FromBytes(255, 255, 255));
                b.AddComponent<Fall>();
                Destroy(b, 2f);
                n++;
                yield return new WaitForSeconds(1f);
            }
        }
    }

    private sealed class Fall : Behaviour
    {
        private float speed;

        protected override void Update()
        {
            speed += 9.8f * Time.DeltaTime;
            var p = Transform.Position;
            // Stops the centre at 0.25, half the box's 0.5 scale, so it rests on the floor's top
            // at 0. From height 6 that takes about 1.1 seconds, within the box's two-second life.
            p.Y = MathF.Max(0.25f, p.Y - speed * Time.DeltaTime);
            Transform.Position = p;
        }
    }
}
