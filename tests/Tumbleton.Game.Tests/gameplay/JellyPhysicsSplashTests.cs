/*
 * Counts and locates the droplets a jelly sprays, both when CreateSplashes is called directly and
 * when landing or jumping triggers it. Every test takes the set or number of droplets before an
 * action and compares it afterwards, because going live may already have left some in the scene.
 * Amounts come from the run controller's minimum and maximum, starting places from the children of
 * the armature. Random choices are covered by repeating the call and collecting the outcomes.
 */
using Tumbleton.Game.Tests.Support;
using System.Numerics;
using Tumbleton.Engine;
using Tumbleton.Gameplay;

namespace Tumbleton.Game.Tests.gameplay;

public sealed class JellyPhysicsSplashTests : IDisposable
{
    private readonly GameWorld stage = new(0.02f, 7);

    public void Dispose() => stage.Dispose();

    private static Vector3[] Line(int n) => Enumerable.Range(0, n).Select(i => new Vector3(i * 0.3f, 0, 0)).ToArray();

    private (GameManager Gm, JellyPhysics Jelly) Spawn(Vector3[] points, Vector3 at)
    {
        var gm = stage.CreateRunController(GameWorld.CharacterTemplate(points, at, GameWorld.DropletTemplate()));
        // GoLive must come first: the player controller read below belongs to the character it
        // spawns.
        stage.GoLive(gm);
        return (gm, gm.playerController!.GetComponent<JellyPhysics>()!);
    }

    private static List<Splash> Droplets() => EngineObject.FindObjectsOfType<Splash>();

    /// <summary>
    /// The maximum is exclusive: 4 to 6 gives 4 or 5, 2 to 3 always 2, and 0 to 1 nothing.
    /// </summary>
    [Theory]
    [InlineData(4, 6, new[] { 4, 5 })]
    [InlineData(3, 3, new[] { 3 })] // an empty range draws its lower bound
    [InlineData(2, 3, new[] { 2 })]
    [InlineData(0, 1, new[] { 0 })]
    public void The_droplet_count_is_drawn_again_before_every_droplet(int min, int max, int[] counts)
    {
        var (gm, jelly) = Spawn(Line(4), new Vector3(0, 50, 0));
        gm.minNumberOfSplash = min;
        gm.maxNumberOfSplash = max;
        var seen = new HashSet<int>();
        for (int call = 0; call < 60; call++)
        {
            int before = Droplets().Count;
            jelly.CreateSplashes();
            // No frame runs inside the loop, so the difference is what this call alone sprayed.
            seen.Add(Droplets().Count - before);
        }

        Assert.Equal(counts.ToHashSet(), seen);
    }

    [Theory]
    [InlineData(1, new[] { 0 })]
    [InlineData(2, new[] { 0 })] // the range 0..count-2 is empty: control point 0
    [InlineData(3, new[] { 0, 1 })]
    [InlineData(5, new[] { 0, 1, 2, 3 })] // the last point is never chosen
    public void Droplets_start_at_a_control_point_other_than_the_last(int points, int[] indices)
    {
        var (_, jelly) = Spawn(Line(points), new Vector3(0, 50, 0));
        var controlPoints = jelly.armature!.Transform.Children.ToArray();
        var chosen = new HashSet<int>();
        for (int call = 0; call < 40; call++)
        {
            var before = Droplets().ToHashSet();
            jelly.CreateSplashes();
            foreach (var d in Droplets().Where(d => !before.Contains(d)))
            {
                // Works because no frame has moved droplets or points since the call; -1 means no
                // point matched.
                int at = Array.FindIndex(controlPoints, c => Vector3.Distance(c.Position, d.Transform.Position) < 1e-4f);
                Assert.True(at >= 0, "a droplet started away from every control point");
                chosen.Add(at);
                Assert.InRange(d.Transform.LocalScale.X, 0.2f, 1.4f);
                Assert.Equal(d.Transform.LocalScale.X, d.Transform.LocalScale.Y);
            }
        }

        Assert.Equal(indices.ToHashSet(), chosen);
    }

    [Fact]
    public void Droplets_fly_up_and_outward_from_the_body_axis()
    {
        var (_, jelly) = Spawn(Line(3), new Vector3(0, 50, 0));
        var before = Droplets().ToHashSet();
        jelly.CreateSplashes();
        stage.Host.Step();
        foreach (var d in Droplets().Where(d => !before.Contains(d)))
        {
            var v = d.GetComponent<Rigidbody>()!.Velocity;
            Assert.True(v.Y > 5f);
            // The side is the sign of the x distance from the body; within 0.2 of the axis there
            // is no clear side, so the direction is not checked.
            float outward = d.Transform.Position.X - jelly.Transform.Position.X;
            Assert.True(Math.Sign(v.X) == Math.Sign(outward) || MathF.Abs(outward) < 0.2f);
        }
    }

    [Fact]
    public void No_droplets_outside_a_live_run()
    {
        var (gm, jelly) = Spawn(Line(3), new Vector3(0, 50, 0));
        // Changed after the spawn, so the jelly itself is intact and the state alone holds the
        // spray back.
        gm.GameState = GameState.Prepare;
        int before = Droplets().Count;
        jelly.CreateSplashes();
        Assert.Equal(before, Droplets().Count);
    }

    [Fact]
    public void Landing_jumping_and_leaving_the_ground_each_spray()
    {
        GameWorld.Box("Ground", "Ground", new Vector3(0, -1f, 0), new Vector3(10, 1, 10));
        var (_, jelly) = Spawn(GameWorld.Ball, new Vector3(0, 1.5f, 0));
        var sprays = new List<(int Frame, bool OnGround)>();
        int count = Droplets().Count;
        for (int frame = 0; frame < 150; frame++)
        {
            // The button is down in frame 100 alone, after 100 frames of 0.02 s, or 2 s, which
            // leaves time to fall and land.
            GameWorld.Press(frame == 100);
            stage.Host.Step();
            int now = Droplets().Count;
            if (now > count)
            {
                sprays.Add((frame, jelly.onGround));
            }

            // Updated in each frame, so droplets that vanish lower the baseline and cannot mask a
            // later spray.
            count = now;
        }

        // the spawn frame saw the ray miss (a take-off), then: the landing, the jump, the take-off after it
        Assert.Contains(sprays, s => s.Frame < 100 && s.OnGround);
        Assert.Contains(sprays, s => s.Frame == 100 && s.OnGround);
        Assert.Contains(sprays, s => s.Frame > 100 && !s.OnGround);
    }
}
