/*
 * Tests what a droplet does when it touches something: on a Ground surface during play it leaves a
 * coloured splat and disappears, on a DeathPlane it just disappears, and elsewhere it stays. Each
 * test sets the state and the splash lifetime on the run controller first, then places boxes,
 * drops a droplet with Drop and lets the physics run. Splats become children of the ground that
 * was hit, which is how the Splats helper finds and counts them.
 */
using Tumbleton.Game.Tests.Support;
using System.Numerics;
using Tumbleton.Engine;
using Tumbleton.Gameplay;

namespace Tumbleton.Game.Tests.gameplay;

public sealed class SplashTests : IDisposable
{
    // several physics steps per frame, so a droplet that touches again before its end-of-frame destroy is seen
    private readonly GameWorld stage = new(0.1f, 7);
    private readonly Material dropletColour = new(new Color(0.9f, 0.1f, 0.2f));
    private readonly Material splatMaterial = new(Color.White);

    public void Dispose() => stage.Dispose();

    /// <summary>
    /// White, so the droplet's colour on a splat must have been applied at the landing. The scale
    /// of 2 lets the test see it multiplied by the droplet's own.
    /// </summary>
    private SceneObject SplatTemplate()
    {
        var splat = SceneObject.CreateTemplate("Splat");
        splat.Transform.LocalScale = new Vector3(2, 2, 2);
        splat.AddComponent<MeshRenderer>().SharedMaterial = splatMaterial;
        return splat;
    }

    /// <summary>
    /// Position and scale are set before the next physics step, so the droplet never falls from the
    /// template's place.
    /// </summary>
    private Splash Drop(Vector3 at, float scale = 0.5f)
    {
        var droplet = EngineObject.Instantiate(GameWorld.DropletTemplate(SplatTemplate(), dropletColour));
        droplet.Transform.Position = at;
        droplet.Transform.LocalScale = new Vector3(scale);
        return droplet.GetComponent<Splash>()!;
    }

    private static int Splats(params SceneObject[] grounds) =>
        grounds.Sum(g => g.Transform.Children.Count(c => c.SceneObject.Name == "Splat" && !c.IsDestroyed));

    [Fact]
    public void A_droplet_landing_across_two_grounds_leaves_exactly_one_coloured_splat_on_the_ground_it_hit()
    {
        var gm = stage.CreateRunController();
        gm.GameState = GameState.Playing;
        var left = GameWorld.Box("Ground", "Ground", new Vector3(-0.5f, 0, 0), Vector3.One);
        var right = GameWorld.Box("Ground", "Ground", new Vector3(0.5f, 0, 0), Vector3.One);
        // The two boxes meet at x = 0, right below the droplet, so it can touch both in the same
        // step.
        var droplet = Drop(new Vector3(0, 1.5f, 0));

        stage.Host.RunSeconds(1.5f);

        Assert.False(EngineObject.IsAlive(droplet));
        Assert.Equal(1, Splats(left, right));
        var splat = left.Transform.Children.Concat(right.Transform.Children).Single(c => c.SceneObject.Name == "Splat");
        Assert.Equal(dropletColour.Color, splat.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
        // raised one unit above the top face it touched; template scale 2 times the droplet's 0.5
        Assert.Equal(1.5f, splat.Position.Y, 1);
        Assert.Equal(1f, splat.LossyScale.X, 4);
    }

    /// <summary>
    /// A DeathPlane removes the droplet in Prepare as well, while Ground removes it only in
    /// Playing.
    /// </summary>
    [Theory]
    [InlineData(GameState.Playing, "Ground", false, 1)]
    [InlineData(GameState.Prepare, "Ground", false, 0)]
    [InlineData(GameState.GameOver, "Ground", false, 0)]
    [InlineData(GameState.Playing, "DeathPlane", true, 0)]
    [InlineData(GameState.Prepare, "DeathPlane", true, 0)]
    [InlineData(GameState.Playing, "Untagged", false, 0)]
    public void What_a_touch_does_depends_on_the_surface_and_the_state(GameState state, string tag, bool trigger, int splats)
    {
        var gm = stage.CreateRunController();
        gm.GameState = state;
        var surface = GameWorld.Box(tag, trigger ? "Water" : "Ground", Vector3.Zero, new Vector3(4, 1, 4), trigger);
        var droplet = Drop(new Vector3(0, 1.2f, 0));

        stage.Host.RunSeconds(1f);

        Assert.Equal(splats, Splats(surface));
        bool gone = splats > 0 || tag == "DeathPlane";
        Assert.Equal(gone, !EngineObject.IsAlive(droplet));
    }

    [Fact]
    public void Droplets_and_splats_live_for_the_splash_lifetime()
    {
        var gm = stage.CreateRunController();
        gm.splashLifeTime = 0.5f;
        gm.GameState = GameState.Playing;
        var ground = GameWorld.Box("Ground", "Ground", new Vector3(0, -20, 0), new Vector3(4, 1, 4));
        var flying = Drop(new Vector3(0, 0, 0));
        // Without gravity it touches nothing, so only its age can end it.
        flying.GetComponent<Rigidbody>()!.UseGravity = false;
        // The ground's top face is at -19.5, only 0.08 below the droplet's centre, so it lands
        // within the first two frames.
        var landing = Drop(new Vector3(0, -19.42f, 0));

        stage.Host.Step();
        stage.Host.Step();
        Assert.True(EngineObject.IsAlive(flying));
        Assert.Equal(1, Splats(ground));
        // The splat was made within the first 0.2 s, so its 0.5 s are over by 0.7 s.
        stage.Host.RunSeconds(0.5f);
        Assert.False(EngineObject.IsAlive(flying));
        Assert.False(EngineObject.IsAlive(landing));
        Assert.Equal(0, Splats(ground));
    }
}
