/*
 * Registers a demo scene under a fixed build index and assembles it in code when the loop calls
 * Build. Build places the camera, floor, animated platform, trigger and canvas, then wires two
 * behaviours: EntryCounter, which needs its label assigned, and Dropper, which the button calls.
 * From then on Dropper's coroutine and the button add bodies, each scheduled for removal, while
 * EntryCounter copies its count to the label. Both kinds of falling object come from the Body
 * helper, and the fixed pieces from Solid.
 */
using System.Collections;
using System.Numerics;

namespace Tumbleton.Engine.Demo;

/// <summary>
/// The engine's own demo: bodies fall onto a platform that an animation slides, a blob of spheres is held
/// together by springs, a trigger counts what drops through it, and a button with a click sound drops a blob.
/// </summary>
public static class DemoScene
{
    public const int BuildIndex = 100;

    /// <summary>
    /// One box and one sphere mesh serve all objects here; scale and a material of their own make
    /// them differ.
    /// </summary>
    private static readonly Mesh box = Mesh.CreateBox();
    private static readonly Mesh sphere = Mesh.CreateSphere();

    public static void Register(GameLoop loop) => loop.Scenes.Register(BuildIndex, "Demo", Build);

    private static void Build(Scene scene)
    {
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 7, -16);
        camObj.Transform.Rotation = Mathx.Euler(20, 0, 0);
        camObj.AddComponent<Camera>().Background = Color.ParseHtml("#1B1F2E");

        var floor = Solid("Floor", new Vector3(0, -0.5f, 4), new Vector3(30, 1, 20), Color.ParseHtml("#2E3B4E"));
        floor.Layer = 0;

        // the platform slides by its own animation and carries what rests on it
        var platform = Solid("Platform", new Vector3(0, 2, 0), new Vector3(6, 0.5f, 4), Color.ParseHtml("#7809C3"));
        var slide = new AnimationClip("Slide") { WrapMode = WrapMode.PingPong };
        // The empty path addresses the animated object itself. The keys set the whole position, so
        // y 2 and z 0 repeat the platform's starting values and only x moves: 3 seconds from -5 to
        // 5, then 3 seconds back.
        slide.SetPositionKeys("", CurveInterpolation.Smooth, (0f, new Vector3(-5, 2, 0)), (3f, new Vector3(5, 2, 0)));
        var anim = platform.AddComponent<Animation>();
        anim.AddClip(slide);
        anim.Clip = slide;
        anim.Play("Slide");

        // a trigger beside the platform counts the bodies that fall past it
        var counter = new SceneObject("Counter");
        counter.Transform.Position = new Vector3(0, 0.6f, 0);
        // A thin slab between the floor and the platform, as wide and deep as the floor, so bodies
        // are caught wherever they leave the platform.
        counter.AddComponent<BoxCollider>().Size = new Vector3(30, 0.2f, 20);
        counter.GetComponent<BoxCollider>()!.IsTrigger = true;
        var count = counter.AddComponent<EntryCounter>();

        var canvas = Canvas.Create("Canvas", new Vector2(1280, 720));
        var label = new SceneObject("Entries", canvas.Transform).AddComponent<Text>();
        label.FontSize = 36;
        label.Alignment = TextAnchor.UpperCenter;
        label.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -20), new Vector2(0, 50), new Vector2(0.5f, 1));
        count.Label = label;

        var buttonImage = new SceneObject("DropBlob", canvas.Transform).AddComponent<Image>();
        buttonImage.Color = Color.ParseHtml("#0023FD");
        buttonImage.RectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(300, 90));
        var button = buttonImage.SceneObject.AddComponent<Button>();
        var caption = new SceneObject("Label", buttonImage.Transform).AddComponent<Text>();
        caption.Content = "Drop a blob";
        caption.FontSize = 34;
        caption.Alignment = TextAnchor.MiddleCenter;
        caption.RectTransform.Stretch();

        var dropper = new SceneObject("Dropper").AddComponent<Dropper>();
        button.OnClick.AddListener(dropper.DropBlobWithClick);
        // The opening blob calls DropBlob directly, so it falls without a click and from a fixed
        // spot; the button's blobs start at height 8 with a random x.
        dropper.DropBlob(new Vector3(0, 6, 0));
    }

    private static SceneObject Solid(string name, Vector3 position, Vector3 size, Color color)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        // Neither mesh nor collider is given a size, so the scale alone sets both. There is no
        // Rigidbody, unlike in Body.
        o.Transform.LocalScale = size;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = box;
        r.SharedMaterial = new Material(color);
        o.AddComponent<BoxCollider>();
        return o;
    }

    /// <summary>
    /// The one flag picks both mesh and collider, so the visible shape and the physical one agree.
    /// Mass is 1 whatever the size.
    /// </summary>
    private static SceneObject Body(string name, Vector3 position, float size, Color color, bool round)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = new Vector3(size);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = round ? sphere : box;
        r.SharedMaterial = new Material(color);
        if (round)
        {
            o.AddComponent<SphereCollider>();
        }
        else
        {
            o.AddComponent<BoxCollider>();
        }

        o.AddComponent<Rigidbody>().Mass = 1f;
        return o;
    }

    /// <summary>Drops a body every so often and a blob on request; bodies go after a while.</summary>
    public sealed class Dropper : Behaviour
    {
        private static readonly AudioClip click = MakeClick();
        /// <summary>
        /// Null until Start runs; a blob requested before that still drops, only without sound.
        /// </summary>
        private AudioSource? speaker;
        /// <summary>
        /// Also numbers the next body and picks its shape, so it must rise only after both are
        /// done.
        /// </summary>
        private int dropped;

        /// <summary>Number of single bodies dropped so far.</summary>
        public int Dropped => dropped;

        protected override void Start()
        {
            speaker = SceneObject.AddComponent<AudioSource>();
            StartCoroutine(Drop());
        }

        public void DropBlobWithClick()
        {
            speaker?.PlayOneShot(click);
            DropBlob(new Vector3(Rand.Range(-3f, 3f), 8, 0));
        }

        /// <summary>A ring of spheres around a centre, each tied to its neighbours and to the centre by springs.</summary>
        public void DropBlob(Vector3 at)
        {
            // A bare parent for the nine spheres, so that one Destroy call takes the whole blob
            // away.
            var blob = new SceneObject("Blob");
            var color = Color.ParseHtml("#19C37D");
            var centre = Body("Core", at, 0.6f, color, true);
            centre.Transform.SetParent(blob.Transform);
            var centreBody = centre.GetComponent<Rigidbody>()!;
            const int n = 8;
            var ring = new Rigidbody[n];
            for (int i = 0; i < n; i++)
            {
                // Equal steps of 45 degrees: i = 2 gives a quarter turn, which puts that sphere
                // 1.2 straight above the centre.
                float a = i * MathF.Tau / n;
                var p = Body("Point" + i, at + new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * 1.2f, 0.5f, color, true);
                p.Transform.SetParent(blob.Transform);
                ring[i] = p.GetComponent<Rigidbody>()!;
            }

            // Needs a second loop because ties reach ahead: sphere 0 ties to sphere 3. The modulo
            // closes the ring, so sphere 7 ties to 0 and 2. The ties three places on brace the
            // ring across, making 24 springs in all.
            for (int i = 0; i < n; i++)
            {
                Tie(ring[i], centreBody);
                Tie(ring[i], ring[(i + 1) % n]);
                Tie(ring[i], ring[(i + 3) % n]);
            }

            Destroy(blob, 12f);
        }

        /// <summary>
        /// The joint is added to a's object, so each ring sphere carries three joints and the core
        /// none.
        /// </summary>
        private static void Tie(Rigidbody a, Rigidbody b)
        {
            var joint = a.SceneObject.AddComponent<SpringJoint>();
            joint.ConnectedBody = b;
            joint.Spring = 250f;
            joint.Damper = 4f;
        }

        private IEnumerator Drop()
        {
            var wait = new WaitForSeconds(0.7f);
            // Has no exit; the yield hands control back after each body. With one every 0.7
            // seconds and a life of 6, about nine exist at once.
            while (true)
            {
                // Even numbers give spheres and odd ones boxes, starting with a sphere at 0.
                bool round = (dropped & 1) == 0;
                var colour = Color.FromBytes((byte)Rand.Range(120, 256), (byte)Rand.Range(120, 256), (byte)Rand.Range(120, 256));
                var b = Body("Drop" + dropped, new Vector3(Rand.Range(-4f, 4f), 9, Rand.Range(-1f, 1f)), 0.7f, colour, round);
                Destroy(b, 6f);
                dropped++;
                yield return wait;
            }
        }

        // a short 1.2 kHz blip with a fast decay, made in memory
        private static AudioClip MakeClick()
        {
            // 2205 samples at 44100 per second last 0.05 seconds.
            var s = new float[2205];
            for (int i = 0; i < s.Length; i++)
            {
                // Peaks below 0.5 and fades by a factor of e every 400 samples, so the last sample
                // is near 0.4 percent of the starting level and the sound ends without a jump.
                s[i] = 0.5f * MathF.Sin(MathF.Tau * 1200f * i / 44100f) * MathF.Exp(-i / 400f);
            }

            return AudioClip.Create("click", s, 1, 44100);
        }
    }

    /// <summary>Counts the colliders entering its trigger and shows the count.</summary>
    public sealed class EntryCounter : Behaviour
    {
        /// <summary>
        /// Starts below any real count, so the first Update with a label writes "Entries: 0".
        /// </summary>
        private int shown = -1;

        public Text? Label;

        public int Entries { get; private set; }

        /// <summary>
        /// Counts colliders, not objects: a blob falling through whole adds nine, and a body that
        /// enters again counts again.
        /// </summary>
        protected override void OnTriggerEnter(Collider other) => Entries++;

        protected override void Update()
        {
            // the text changes only when the count does: no new string every frame
            if (Label is not null && shown != Entries)
            {
                shown = Entries;
                Label.Content = "Entries: " + Entries;
            }
        }
    }
}
