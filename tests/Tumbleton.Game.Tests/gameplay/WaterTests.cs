/*
 * Runs the water against a live run controller in a headless loop of 0.02 s frames and checks its
 * speed, its recorded start and the moments when it stands still. LiveRun sets up both objects and
 * goes live, after which a test steps the host and compares heights. The speed comes from the run
 * controller, so it has to be set before the frames that are measured.
 */
using Tumbleton.Game.Tests.Support;
using System.Numerics;
using Tumbleton.Engine;
using Tumbleton.Gameplay;

namespace Tumbleton.Game.Tests.gameplay;

public sealed class WaterTests : IDisposable
{
    private readonly GameWorld stage = new(0.02f, 7);

    public void Dispose() => stage.Dispose();

    private (GameManager Gm, Water Water) LiveRun(float jellyHeight, float waterSpeed)
    {
        // The water starts at height 0, so jellyHeight is also the gap between the two.
        var water = new SceneObject("Water").AddComponent<Water>();
        // no control points: the jelly object stays where it spawns
        var gm = stage.CreateRunController(GameWorld.CharacterTemplate([], new Vector3(0, jellyHeight, 0)));
        gm.waterSpeed = waterSpeed;
        stage.GoLive(gm);
        return (gm, water);
    }

    /// <summary>
    /// The rows fit speed × (1 + |gap| / 50): 25 apart at speed 8 gives 8 × 1.5 = 12 per second.
    /// </summary>
    [Theory]
    [InlineData(50f, 17f, 34f)] // twice the base speed at 50 apart
    [InlineData(0f, 17f, 17f)] // level with the jelly: the base speed
    [InlineData(-50f, 17f, 34f)] // the gap counts either way
    [InlineData(25f, 8f, 12f)]
    public void Climbs_at_the_base_speed_plus_the_catch_up_term(float gap, float waterSpeed, float expectedPerSecond)
    {
        var (_, water) = LiveRun(gap, waterSpeed);
        Assert.True(water.moving);
        // Read after the frame that goes live, so the difference covers a single 0.02 s step; at
        // 34 per second that is a climb of 0.68.
        float before = water.Transform.Position.Y;
        stage.Host.Step();
        float climbed = water.Transform.Position.Y - before;
        Assert.Equal(expectedPerSecond, climbed / 0.02f, 3);
    }

    [Fact]
    public void Keeps_its_horizontal_place_and_records_its_start_position()
    {
        var waterObject = new SceneObject("Water");
        waterObject.Transform.Position = new Vector3(3, -40, 2);
        var water = waterObject.AddComponent<Water>();
        var gm = stage.CreateRunController(GameWorld.CharacterTemplate([], new Vector3(0, 10, 0)));
        gm.waterSpeed = 17;
        stage.GoLive(gm);
        stage.Host.Run(10);

        // The water has climbed for ten frames by now, so this also shows that the recorded start
        // does not follow it.
        Assert.Equal(new Vector3(3, -40, 2), water.defaultPos);
        Assert.Equal(3f, water.Transform.Position.X);
        Assert.Equal(2f, water.Transform.Position.Z);
        Assert.True(water.Transform.Position.Y > -40f);
    }

    [Fact]
    public void Stands_still_before_a_character_is_spawned_and_once_the_run_leaves_Playing()
    {
        var water = new SceneObject("Water").AddComponent<Water>();
        var gm = stage.CreateRunController(character: null);
        gm.waterSpeed = 17;
        gm.GameState = GameState.Playing; // live, but nothing was spawned
        stage.Host.Run(5);
        Assert.False(water.moving);
        Assert.Equal(0f, water.Transform.Position.Y);

        gm.GameState = GameState.Prepare;
        // The template has to be in place before the state turns to Playing, because that change
        // spawns it.
        gm.playerPrefab = GameWorld.CharacterTemplate([], new Vector3(0, 30, 0));
        stage.GoLive(gm);
        stage.Host.Run(5);
        float risen = water.Transform.Position.Y;
        Assert.True(risen > 0f);

        gm.GameState = GameState.Prepare; // what the death handler does
        stage.Host.Run(5);
        Assert.Equal(risen, water.Transform.Position.Y);
        Assert.True(water.moving); // the flag stays for the rest of the scene
    }
}
