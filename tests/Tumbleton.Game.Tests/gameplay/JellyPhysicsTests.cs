/*
 * Runs the jelly body at one physics step per frame and checks its gravity, ground ray, jump,
 * pinning to the vertical axis, and set-up. Spawn creates the run controller with a character
 * template and goes live; tests then write velocities or the button state, step the world and read
 * the bodies under the armature. A jump shows up as each body having exactly the velocity (0,
 * jumpForce, 0). That value also serves to prove that no jump took place, since physics moves the
 * speed away from it in the next frame.
 */
using Tumbleton.Game.Tests.Support;
using System.Numerics;
using Tumbleton.Engine;
using Tumbleton.Gameplay;

namespace Tumbleton.Game.Tests.gameplay;

public sealed class JellyPhysicsTests : IDisposable
{
    private const float Dt = 0.02f; // one physics step per frame
    private readonly GameWorld stage = new(Dt, 7);

    public void Dispose() => stage.Dispose();

    private (GameManager Gm, JellyPhysics Jelly) Spawn(IReadOnlyList<Vector3> points, Vector3 at, SceneObject? splash = null)
    {
        var gm = stage.CreateRunController(GameWorld.CharacterTemplate(points, at, splash));
        stage.GoLive(gm);
        var jelly = gm.playerController!.GetComponent<JellyPhysics>()!;
        return (gm, jelly);
    }

    private static Rigidbody[] Bodies(JellyPhysics jelly) =>
        jelly.armature!.Transform.Children.Select(c => c.SceneObject.GetComponent<Rigidbody>()!).ToArray();

    /// <summary>
    /// The factor includes the engine's own gravity of 1: falling adds 1.5 and rising adds 1. At
    /// -9.81 and 0.02 s, a fall from -1 ends at -1 - 2.5 * 9.81 * 0.02 = -1.4905.
    /// </summary>
    [Theory]
    [InlineData(-1f, false, 2.5f)] // falling: fallup
    [InlineData(3f, false, 2f)] // rising: lowjump
    [InlineData(-1f, true, 1f)] // the frame the button goes down: no extra gravity
    [InlineData(3f, true, 1f)]
    public void Extra_gravity_is_applied_once_per_frame_except_in_the_frame_of_a_tap(float vy, bool tap, float totalGravity)
    {
        // one point far above any ground: no springs, no contacts, and no jump (not on ground)
        var (_, jelly) = Spawn([Vector3.Zero], new Vector3(0, 50, 0));
        var body = Bodies(jelly).Single();
        // Overwrites whatever speed the body gained while going live, so the result depends on one
        // frame only.
        body.Velocity = new Vector3(0, vy, 0);
        GameWorld.Press(tap);
        stage.Host.Step();

        float g = Physics.Gravity.Y;
        Assert.Equal(vy + totalGravity * g * Dt, body.Velocity.Y, 3);
    }

    [Fact]
    public void A_tap_on_ground_jumps_once_and_holding_the_button_does_not_repeat_it()
    {
        GameWorld.Box("Ground", "Ground", new Vector3(0, -1f, 0), new Vector3(10, 1, 10));
        var (gm, jelly) = Spawn(GameWorld.Ball, new Vector3(0, 0.2f, 0));
        stage.Host.RunSeconds(1.5f); // settle on the ground
        Assert.True(jelly.onGround);

        GameWorld.Press(true);
        stage.Host.Step();
        // An exact match means nothing, neither gravity nor a spring, acts on the velocity after
        // the jump sets it in this frame.
        Assert.All(Bodies(jelly), b => Assert.Equal(new Vector3(0, gm.jumpForce, 0), b.Velocity));

        for (int i = 0; i < 10; i++)
        {
            stage.Host.Step(); // held
            // A repeated jump would set this exact speed again, whereas a body in flight has been
            // slowed by gravity.
            Assert.All(Bodies(jelly), b => Assert.NotEqual(gm.jumpForce, b.Velocity.Y));
        }
    }

    [Theory]
    [InlineData(0.58f, false, "Ground", true)] // within objectHeigh (0.5) + 0.1
    [InlineData(0.63f, false, "Ground", false)]
    [InlineData(0.58f, true, "Ground", true)] // a trigger counts as ground
    [InlineData(0.58f, false, "Default", false)] // a layer outside the mask does not
    public void The_ground_ray_is_objectHeigh_plus_a_tenth_long_and_counts_triggers(float height, bool trigger, string layer, bool onGround)
    {
        // The box is 1 high around -0.5, so its top lies at 0 and height equals the distance to
        // the ground. The ray is 0.6 long: 0.58 hits, 0.63 misses.
        GameWorld.Box("Ground", layer, new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), trigger);
        // no control points: the jelly object stays at its spawn height
        var (_, jelly) = Spawn([], new Vector3(0, height, 0));
        stage.Host.Step();
        Assert.Equal(onGround, jelly.onGround);
    }

    [Fact]
    public void A_tap_in_the_frame_the_ray_first_hits_jumps()
    {
        var (gm, jelly) = Spawn(GameWorld.Ball, new Vector3(0, 30, 0));
        // Lengthens the ray to 2.1, so it reaches ground that the body is still far from.
        jelly.objectHeigh = 2f;
        stage.Host.Run(3);
        // The last check missed, so a jump in the next frame can only rest on that frame's own
        // check.
        Assert.False(jelly.onGround);

        // ground appears 1.5 below the centre: the next check hits, well before the body touches it
        GameWorld.Box("Ground", "Ground", new Vector3(0, jelly.Transform.Position.Y - 2f, 0), new Vector3(10, 1, 10));
        GameWorld.Press(true);
        stage.Host.Step();

        Assert.True(jelly.onGround);
        Assert.All(Bodies(jelly), b => Assert.Equal(new Vector3(0, gm.jumpForce, 0), b.Velocity));
    }

    [Fact]
    public void A_tap_in_the_air_does_nothing()
    {
        var (_, jelly) = Spawn(GameWorld.Ball, new Vector3(0, 30, 0));
        stage.Host.Run(5);
        Assert.False(jelly.onGround);
        GameWorld.Press(true);
        stage.Host.Step();
        Assert.All(Bodies(jelly), b => Assert.True(b.Velocity.Y < 0f));
    }

    [Fact]
    public void The_body_is_pinned_to_the_vertical_axis_through_the_origin()
    {
        // Spawned off the axis and pushed sideways below, so both the starting offset and the
        // later drift must be removed.
        var (_, jelly) = Spawn(GameWorld.Ball, new Vector3(3, 20, -2));
        foreach (var b in Bodies(jelly))
        {
            b.Velocity = new Vector3(5, 0, 4); // a sideways push
        }

        stage.Host.Run(10);
        // Only the average of the points is held on the axis; single points may lie beside it.
        var mean = jelly.armature!.Transform.Children.Aggregate(Vector3.Zero, (s, c) => s + c.Position) / 6f;
        Assert.Equal(0f, mean.X, 3);
        Assert.Equal(0f, mean.Z, 3);
        Assert.Equal(new Vector3(0, jelly.centerPos.Y, 0), jelly.Transform.Position);
        Assert.Equal(0f, jelly.centerPosDefault.X);
        Assert.Equal(0f, jelly.centerPosDefault.Z);
    }

    [Fact]
    public void Once_a_bottom_trigger_reports_contact_the_jelly_never_jumps_again()
    {
        GameWorld.Box("Ground", "Ground", new Vector3(0, -1f, 0), new Vector3(10, 1, 10));
        var (gm, jelly) = Spawn(GameWorld.Ball, new Vector3(0, 0.2f, 0));
        stage.Host.RunSeconds(1f);
        // Spans y from -0.8 to 1.2 and so overlaps the ball resting on the ground, whose top is at
        // -0.5.
        var bottom = GameWorld.Box("Bottom", "Default", new Vector3(0, 0.2f, 0), new Vector3(2, 2, 2), trigger: true);
        bottom.AddComponent<BottomTrigger>();
        stage.Host.Step();
        Assert.True(jelly.stuck);

        // With the trigger gone, only the remembered flag can hold the jump back.
        EngineObject.Destroy(bottom);
        stage.Host.RunSeconds(0.5f);
        // Rules out the other reason for a missing jump, being in the air.
        Assert.True(jelly.onGround);
        GameWorld.Press(true);
        stage.Host.Step();
        Assert.All(Bodies(jelly), b => Assert.NotEqual(gm.jumpForce, b.Velocity.Y));
        Assert.True(jelly.stuck);
    }

    [Theory]
    [InlineData(GameState.Prepare, true)]
    [InlineData(GameState.PreGameOver, true)]
    [InlineData(GameState.GameVictory, true)]
    [InlineData(GameState.Playing, false)]
    [InlineData(GameState.GameOver, false)]
    public void A_character_cloned_outside_a_live_run_loses_its_physics(GameState state, bool stripped)
    {
        var gm = stage.CreateRunController();
        var template = GameWorld.CharacterTemplate(GameWorld.Ball, Vector3.Zero);
        int joints = template.GetComponentsInChildren<SpringJoint>(true).Length;
        // Guards the cases that keep physics: a template without springs would make their
        // comparison empty.
        Assert.True(joints > 6);
        // Writes the field past the GameState property, so no transition runs and the clone alone
        // reacts to the state.
        gm._gameState = state;
        var clone = EngineObject.Instantiate(template);
        stage.Host.Step();

        Assert.Equal(stripped ? 0 : joints, clone.GetComponentsInChildren<SpringJoint>(true).Length);
        Assert.Equal(stripped ? 0 : 7, clone.GetComponentsInChildren<Rigidbody>(true).Length);
        Assert.Equal(stripped ? 0 : 7, clone.GetComponentsInChildren<SphereCollider>(true).Length);
        Assert.Equal(!stripped, clone.GetComponentInChildren<JellyPhysics>(true) is not null);
        Assert.NotNull(clone.GetComponentInChildren<PlayerController>(true));
        Assert.Equal(0, stage.Host.Loop.ErrorCount);
    }

    [Fact]
    public void The_splash_colour_comes_from_the_first_pixel_of_the_skin_texture()
    {
        var template = GameWorld.CharacterTemplate([Vector3.Zero], new Vector3(0, 10, 0));
        var skinObject = template.Transform.GetChild(1).SceneObject;
        var skin = skinObject.AddComponent<SkinnedMeshRenderer>();
        var texture = new Texture2D(2, 2, Color.White);
        texture.SetPixel(0, 0, new Color(0.2f, 0.4f, 0.6f));
        skin.SharedMaterial = new Material(Color.White) { MainTexture = texture };
        var gm = stage.CreateRunController(template);
        gm.splashMaterial = new Material(Color.White);
        gm.blobMaterial = new Material(Color.White);
        stage.GoLive(gm);

        // Read back from the texture, so any rounding in how it stores colours affects both sides
        // alike.
        var expected = texture.GetPixel(0, 0);
        Assert.Equal(expected, gm.splashMaterial.Color);
        Assert.Equal(expected, gm.blobMaterial.Color);
    }
}
