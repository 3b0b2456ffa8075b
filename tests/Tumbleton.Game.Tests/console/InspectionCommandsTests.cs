/*
 * Runs console command lines against a headless game and compares each reply with its exact text.
 * The constructor registers the commands, then registers and loads a scene built in code; xunit
 * makes a new instance for each test, so changes to the tree stay within one test. Replies about
 * the tree depend on the names, flags and field values set while building, and on the two
 * constants holding the expected component lines. The overlay test also steps the host, because
 * outlines are read from a frame's debug shapes, not from the command's reply.
 */
using System.Numerics;
using Tumbleton.Console;
using Tumbleton.Engine;
using Tumbleton.Gameplay;

namespace Tumbleton.Game.Tests.console;

/// <summary>The console's views into the game: <c>scene</c> (the tree, flags, components, fields) and <c>physics draw</c>.</summary>
public sealed class InspectionCommandsTests : IDisposable
{
    /// <summary>
    /// The expected replies spell this index out as "build 7", so it can't change alone.
    /// </summary>
    private const int Workshop = 7;

    private readonly HeadlessHost host = new();
    private readonly ConsoleModel console = new();

    public InspectionCommandsTests()
    {
        // The scene has to be registered before LoadNow can find it by its index.
        ConsoleCommands.RegisterInspection(console.Registry);
        host.Loop.Scenes.Register(Workshop, "Workshop", _ => Build());
        host.Loop.Scenes.LoadNow(Workshop);
    }

    public void Dispose() => console.Dispose();

    /// <summary>Settings of every kind the scene text writes.</summary>
    private sealed class Gauge : Behaviour
    {
        /// <summary>
        /// The expected texts list these fields in declaration order and wrap by their length, so
        /// adding, renaming or reordering one changes every expected gauge.
        /// </summary>
        public int count = 3;
        public float level = 0.25f;
        public Vector3 offset = new(1, 2.5f, 0);
        public string label = "hi";
        public bool armed = true;
        public GameState mode = GameState.Playing;
        /// <summary>
        /// Printed as hex bytes with alpha last: 255, 128, 0 and full alpha give #FF8000FF.
        /// </summary>
        public Color tint = Color.FromBytes(255, 128, 0);
        public SceneObject? target;
        public Collider? link;
        public Material? material = null;
        /// <summary>
        /// Collections print as type name and count, not contents: List[2] here and Single[4] for
        /// the array below.
        /// </summary>
        public List<int> values = [1, 2];
        public float[] curve = new float[4];
    }

    // Rig at (0, 1, 0) with a gauge; under it Arm (off, turned) holding Hand with a trigger and a disabled gauge; a
    // Lamp kept across loads
    private static void Build()
    {
        var rig = new SceneObject("Rig");
        rig.Transform.LocalPosition = new Vector3(0, 1, 0);
        var gauge = rig.AddComponent<Gauge>();
        var arm = new SceneObject("Arm", rig.Transform);
        arm.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var hand = new SceneObject("Hand", arm.Transform);
        var sphere = hand.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        // The disabled component must still be listed, marked "(disabled)".
        hand.AddComponent(new Gauge { count = -2, label = "" }).Enabled = false;
        // Only Arm's own flag goes off. Hand keeps its own, so the tree prints "- Arm" but "+
        // Hand", although Hand is inactive through its parent.
        arm.SetActive(false);
        gauge.target = hand;
        gauge.link = sphere;
        var lamp = new SceneObject("Lamp");
        lamp.Transform.LocalScale = new Vector3(2, 2, 2);
        // Puts Lamp under "kept across loads" instead of among the roots of Workshop, which
        // therefore counts one root.
        EngineObject.DontDestroyOnLoad(lamp);
    }

    /// <summary>
    /// Indented as for a root object. The first line, with tint, is 104 characters long.
    /// </summary>
    private const string RigGauge = "    Gauge  count=3  level=0.25  offset=(1, 2.5, 0)  label=\"hi\"  armed=true  mode=Playing  tint=#FF8000FF\n"
        + "        target=@Hand  link=@Hand (SphereCollider)  material=null  values=List[2]  curve=Single[4]";

    /// <summary>
    /// Indented as if Hand were the root of the printout; in the full tree it sits two levels
    /// deeper and gains four spaces. Here tint moves to the second line, as "(disabled)" would
    /// stretch the first to 114 characters.
    /// </summary>
    private const string HandParts = "    SphereCollider  IsTrigger=true  Center=(0, 0, 0)  Radius=0.5\n"
        + "    Gauge (disabled)  count=-2  level=0.25  offset=(1, 2.5, 0)  label=\"\"  armed=true  mode=Playing\n"
        + "        tint=#FF8000FF  target=null  link=null  material=null  values=List[2]  curve=Single[4]";

    [Fact]
    public void Scene_prints_each_loaded_scene_s_tree_with_flags_placements_components_and_their_field_values()
    {
        // The empty path stands for all loaded scenes, and depth 3 just reaches Rig, Arm and Hand,
        // so nothing is reported as not shown.
        var result = console.Run("scene \"\" 3");

        Assert.True(result.Ok, result.Text);
        Assert.Equal(
            "Workshop (build 7): 1 root\n"
            + "+ Rig  at (0, 1, 0)\n" + RigGauge + "\n"
            + "  - Arm  turned (0, 90, 0)\n"
            + "    + Hand\n"
            + "        SphereCollider  IsTrigger=true  Center=(0, 0, 0)  Radius=0.5\n"
            + "        Gauge (disabled)  count=-2  level=0.25  offset=(1, 2.5, 0)  label=\"\"  armed=true  mode=Playing\n"
            + "            tint=#FF8000FF  target=null  link=null  material=null  values=List[2]  curve=Single[4]\n"
            + "kept across loads: 1 root\n"
            + "+ Lamp  scaled (2, 2, 2)",
            result.Text);
    }

    /// <summary>
    /// Depth counts from the starting object, which is level 1. The default of 2 shows Rig and Arm
    /// and counts Hand as "1 child not shown". A bare name such as Arm is enough to start from, and
    /// the reply's header gives the full path.
    /// </summary>
    [Theory]
    [InlineData("scene", "Workshop (build 7): 1 root\n+ Rig  at (0, 1, 0)\n" + RigGauge + "\n  - Arm  turned (0, 90, 0)  (1 child not shown)\nkept across loads: 1 root\n+ Lamp  scaled (2, 2, 2)")]
    [InlineData("scene Arm 1", "Rig/Arm\n- Arm  turned (0, 90, 0)  (1 child not shown)")]
    [InlineData("scene Rig/Arm/Hand", "Rig/Arm/Hand\n+ Hand\n" + HandParts)]
    [InlineData("scene \"\" 1", "Workshop (build 7): 1 root\n+ Rig  at (0, 1, 0)  (1 child not shown)\n" + RigGauge + "\nkept across loads: 1 root\n+ Lamp  scaled (2, 2, 2)")]
    public void Scene_starts_at_a_path_or_name_inactive_objects_included_and_cuts_the_tree_at_the_depth(string line, string expected)
    {
        var result = console.Run(line);

        Assert.True(result.Ok, result.Text);
        Assert.Equal(expected, result.Text);
    }

    /// <summary>
    /// Rig/Hand fails although both objects exist: a path has to name each parent, and Arm lies
    /// between them.
    /// </summary>
    [Theory]
    [InlineData("scene Nowhere", "scene: no object 'Nowhere' in the loaded scenes")]
    [InlineData("scene Rig/Hand", "scene: no object 'Rig/Hand' in the loaded scenes")]
    [InlineData("scene Rig 0", "scene: depth: 0 is outside 1..64 (usage: scene [path:text=\"\"] [depth:int 1..64=2])")]
    public void Scene_refuses_a_path_that_leads_nowhere_and_a_depth_below_one(string line, string refusal)
    {
        Assert.Equal(new CommandResult(false, refusal), console.Run(line));
    }

    [Fact]
    public void Scene_lines_fit_the_log_view_which_shows_a_long_tree_from_its_start_and_destroyed_objects_are_left_out()
    {
        var many = new SceneObject("Many");
        for (int i = 0; i < 30; i++)
        {
            many.AddComponent<Gauge>();
        }

        // A frame runs after the destroy, so the printout is taken from the tree the next frame
        // would see.
        EngineObject.Destroy(SceneObject.Find("Rig")!);
        host.Step();

        var text = console.Run("scene").Text;
        Assert.DoesNotContain("Rig", text, StringComparison.Ordinal);
        // more than a page: the view opens at the page of the command, not at the reply's end
        Assert.True(console.View.PageCount > 3);
        Assert.Contains(console.View.CurrentPage, e => e.Text == "> scene");
        Assert.All(text.Split('\n'), l => Assert.InRange(l.Length, 1, SceneText.LineWidth));
        // Wrapped lines are indented by eight spaces, so this prefix matches just the first line
        // of each gauge and counts the 30 components.
        Assert.Equal(30, text.Split('\n').Count(l => l.StartsWith("    Gauge", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_value_reads_compactly_whatever_its_kind()
    {
        var gone = new SceneObject("Gone");
        EngineObject.DestroyImmediate(gone);

        Assert.Equal("destroyed SceneObject", SceneText.Value(gone));
        Assert.Equal("Material \"Jelly\"", SceneText.Value(new Material(Color.White) { Name = "Jelly" }));
        Assert.Equal("(0, 0, 0, 1)", SceneText.Value(Quaternion.Identity));
        Assert.Equal("0.3333", SceneText.Value(1.0 / 3));
        Assert.Equal("handler", SceneText.Value(new Action(() => { })));
        // The line break becomes a space, which keeps a value on one line.
        Assert.Equal("\"two lines\"", SceneText.Value("two\nlines"));
        string cut = SceneText.Value(new string('x', 100));
        // The 100 letters and their quotes are cut to 40 characters, the three dots included.
        Assert.Equal(40, cut.Length);
        Assert.EndsWith("...", cut, StringComparison.Ordinal);
    }

    [Fact]
    public void Physics_draw_toggles_the_overlay_which_then_outlines_the_colliders_of_the_frame()
    {
        Assert.Equal(new CommandResult(true, "physics overlay on"), console.Run("physics draw"));
        host.Step();
        // the hand's trigger is on an inactive object: only a live collider is outlined
        Assert.Empty(RenderSystem.Current.Debug.Shapes);
        // Find gets the active Rig, and child 0 is Arm; turning Arm on makes Hand and its trigger
        // live.
        SceneObject.Find("Rig")!.Transform.GetChild(0).SceneObject.SetActive(true);
        host.Step();
        var shape = Assert.Single(RenderSystem.Current.Debug.Shapes);
        Assert.Equal((DebugShapeKind.Sphere, PhysicsSystem.TriggerOutline), (shape.Kind, shape.Color));

        Assert.Equal(new CommandResult(true, "physics overlay off"), console.Run("physics draw"));
        // Without an argument the command flips the state; with "off" it sets it, so a second off
        // stays off.
        Assert.Equal(new CommandResult(true, "physics overlay off"), console.Run("physics draw off"));
        host.Step();
        Assert.Empty(RenderSystem.Current.Debug.Shapes);
        Assert.Equal(new CommandResult(true, "physics overlay on"), console.Run("physics draw on"));
        Assert.True(PhysicsSystem.Current.DebugOverlay);
    }
}
