/*
 * Checks the parts a run adds or removes: the first level, wall segments, score triggers and
 * clean-up triggers. Each test builds its scene with GameWorld, and StartGame or a direct
 * GameState change decides whether a run is on. Trigger handlers are mostly reached through
 * Contact.Enter with a tagged body, without a frame in between; one test lets a jelly fall through
 * a trigger in the physics world instead. Wall and GetScoreTrigger keep a spawned flag that limits
 * them to one effect, while HideObject removes its parent at the end of the frame.
 */
using System.Numerics;
using Tumbleton.Engine;
using Tumbleton.Game.Tests.Support;
using Tumbleton.Gameplay;

namespace Tumbleton.Game.Tests.gameplay;

public class LevelTests
{
    /// <summary>Marks the droplets of <see cref="SplashingJelly"/>.</summary>
    public sealed class Droplet : Behaviour
    {
    }

    /// <summary>
    /// Counts copies only: the template made in SplashingJelly is not part of the total, or one
    /// splash would read as 2.
    /// </summary>
    private static int Splashes => EngineObject.FindObjectsOfType<Droplet>().Count;

    // a jelly body that sprays exactly one marked droplet per splash
    private static void SplashingJelly(SceneObject jelly, GameManager gm)
    {
        // The maximum is exclusive, so 1 to 2 always yields one droplet.
        gm.minNumberOfSplash = 1;
        gm.maxNumberOfSplash = 2;
        var droplet = SceneObject.CreateTemplate("Droplet");
        droplet.AddComponent<Droplet>();
        var body = jelly.AddComponent<JellyPhysics>();
        body.splashPrefab = droplet;
        body.groundLayerMask = LayerMask.GetMask("Ground"); // nothing here is ground: no landing splashes
    }

    [Fact]
    public void The_first_level_is_template_0_at_the_spawner_half_a_second_after_going_live_whatever_the_score()
    {
        using var world = new GameWorld(frameTime: 0.05f);
        var gm = world.Scene(GameWorld.Catalogue("1", "10"), 1.0f, spawnerAt: new Vector3(1f, 2f, 3f),
            templates: [GameWorld.LevelTemplate("First"), GameWorld.LevelTemplate("Other")]);
        // A score well above zero shows that the first level does not depend on it.
        ScoreManager.Instance!.Score = 40;
        gm.StartGame();
        // 9 frames are 0.45 s and 11 are 0.55 s, either side of the half-second delay; the tenth,
        // at 0.5 s exactly, is not checked because rounding could decide it.
        world.Host.Run(9);
        Assert.Empty(world.Levels());
        world.Host.Run(2);
        var level = Assert.Single(world.Levels());
        Assert.Equal("First", level.Name);
        Assert.Equal(new Vector3(1f, 2f, 3f), level.Transform.Position);
        Assert.Same(world.Spawner!.Transform, level.Transform.Parent);
        Assert.Equal([level], Utilities.newLevels!);
    }

    [Fact]
    public void Only_the_Playing_transition_places_a_first_level()
    {
        using var world = new GameWorld();
        var gm = world.Scene(GameWorld.Catalogue("1", "10"), 1.0f);
        gm.GameState = GameState.PreGameOver;
        gm.GameState = GameState.GameOver;
        // Neither state places a level, even after one second, twice the delay.
        world.Host.RunSeconds(1f);
        Assert.Empty(world.Levels());
    }

    [Fact]
    public void A_spawner_without_templates_places_no_first_level_and_the_run_still_starts()
    {
        using var world = new GameWorld();
        var gm = world.Scene(GameWorld.Catalogue("1", "10"), 1.0f);
        world.Spawner!.levelPrefabList.Clear();
        gm.StartGame();
        Assert.True(world.Music.IsPlaying); // the handlers after the spawner's and the rest of the start still ran
        world.Host.RunSeconds(1f);
        Assert.Empty(world.Levels());
        Assert.Equal(0, world.Host.Loop.ErrorCount);
    }

    [Fact]
    public void A_newer_spawner_replaces_the_older_one_and_the_older_stops_listening()
    {
        using var world = new GameWorld();
        var gm = world.Scene(GameWorld.Catalogue("1", "10"), 1.0f);
        var old = world.Spawner!;
        var newer = new SceneObject("Spawner 2").AddComponent(new LevelSpawner { levelPrefabList = [GameWorld.LevelTemplate()] });
        // No frame has passed: the older spawner goes as soon as the newer component is added.
        Assert.True(old.IsDestroyed);
        Assert.Same(newer, LevelSpawner.Instance);
        world.Host.Step();
        gm.StartGame();
        // 0.6 s is just past the half-second delay, time for one first level.
        world.Host.RunSeconds(0.6f);
        Assert.Single(newer.Transform.Children);
        Assert.Equal(0, world.Host.Loop.ErrorCount);
    }

    /// <summary>
    /// Sets up the prefab for new segments and one live segment at height 5. Both get a left child
    /// whose y scale is the segment height, because that scale is the distance to the next segment.
    /// </summary>
    private static (Wall Wall, SceneObject Template) WallFixture(GameWorld world, GameManager gm, float height)
    {
        var template = SceneObject.CreateTemplate("WallSegment");
        var left = new SceneObject("left", template.Transform);
        left.Transform.LocalScale = new Vector3(1f, height, 1f);
        var prefabWall = template.AddComponent<Wall>();
        prefabWall.lWall = left.Transform;
        prefabWall.spawned = true; // the copies must still start clear
        gm.wallPrefab = template;

        var segment = new SceneObject("Wall");
        segment.Transform.Position = new Vector3(0f, 5f, 0f);
        var scaleChild = new SceneObject("left", segment.Transform);
        scaleChild.Transform.LocalScale = new Vector3(1f, height, 1f);
        var wall = segment.AddComponent(new Wall { lWall = scaleChild.Transform });
        // Lets the segment's own start run with its flag clear, so it adds nothing before a test
        // begins.
        world.Host.Step();
        return (wall, template);
    }

    [Fact]
    public void A_wall_segment_adds_one_segment_above_itself_on_its_first_touch_during_a_run()
    {
        using var world = new GameWorld();
        var gm = world.Scene(GameWorld.Catalogue("1", "10"), 1.0f);
        var (wall, _) = WallFixture(world, gm, 12f);
        var jelly = Contact.Body("Player", "jelly");

        Contact.Enter(wall, jelly); // not Playing: nothing, and the flag stays clear
        Assert.Empty(gm.InstantiatedWall);
        Assert.False(wall.spawned);

        gm.StartGame();
        // A body without the Player tag must not use up the single spawn.
        Contact.Enter(wall, Contact.Body("Untagged"));
        Assert.Empty(gm.InstantiatedWall);
        Contact.Enter(wall, jelly);
        Contact.Enter(wall, jelly);
        var added = Assert.Single(gm.InstantiatedWall);
        Assert.True(wall.spawned);
        // The new segment sits one height up: 5 + 12 = 17.
        Assert.Equal(new Vector3(0f, 17f, 0f), added.Transform.Position);
        // A copy that kept the prefab's set flag would add another 500 units up, as the seeded
        // segment in the next test does.
        Assert.False(added.GetComponent<Wall>()!.spawned);
        Assert.Null(added.Transform.Parent);

        world.Host.Run(3); // the copy's own start adds nothing
        Assert.Single(gm.InstantiatedWall);
    }

    [Fact]
    public void A_scene_segment_placed_with_the_flag_seeds_one_segment_500_units_up()
    {
        using var world = new GameWorld();
        var gm = world.Scene(GameWorld.Catalogue("1", "10"), 1.0f);
        // Supplies the prefab; its own segment has a clear flag and therefore adds nothing.
        var (_, template) = WallFixture(world, gm, 12f);
        var seeded = new SceneObject("Wall");
        seeded.Transform.Position = new Vector3(0f, 2f, 0f);
        seeded.AddComponent(new Wall { spawned = true, lWall = template.Transform.GetChild(0) });
        // No run has been started: seeding from the flag happens outside Playing too, unlike the
        // touch.
        world.Host.Run(3);
        var added = Assert.Single(gm.InstantiatedWall);
        // 2 + 500 = 502; the height of 12 plays no part.
        Assert.Equal(new Vector3(0f, 502f, 0f), added.Transform.Position);
        Assert.False(added.GetComponent<Wall>()!.spawned);
    }

    [Fact]
    public void A_score_trigger_awards_its_points_once_and_only_during_a_run()
    {
        using var world = new GameWorld();
        var gm = world.Scene(GameWorld.Catalogue("1", "10"), 1.0f);
        gm.scorePerLevel = 3;
        var trigger = new SceneObject("score").AddComponent<GetScoreTrigger>();
        var jelly = Contact.Body("Player", "jelly");

        // Before the run a touch gives no points and leaves the flag clear, so the trigger can
        // still pay out later.
        Contact.Enter(trigger, jelly);
        Assert.Equal(0, ScoreManager.Instance!.Score);
        Assert.False(trigger.spawned);

        gm.StartGame();
        SplashingJelly(jelly.SceneObject, gm); // added during the run: outside one a jelly body is a still preview
        Contact.Enter(trigger, Contact.Body("Ground"));
        Contact.Enter(trigger, jelly);
        Contact.Enter(trigger, jelly);
        Assert.Equal(3, ScoreManager.Instance.Score);
        Assert.True(trigger.spawned);
        Assert.Equal(1, Splashes);
    }

    [Fact]
    public void A_jelly_falling_through_a_score_trigger_in_the_physics_world_scores_once()
    {
        using var world = new GameWorld(frameTime: 1f / 60f);
        var gm = world.Scene(GameWorld.Catalogue("1", "100"), 1.0f);
        var gate = new SceneObject("score");
        var box = gate.AddComponent<BoxCollider>();
        // Half a unit high around the origin, so it reaches from -0.25 to 0.25. The jelly, with
        // radius 0.25, starts at 2 and meets it once its centre is down to 0.5.
        box.Size = new Vector3(4f, 0.5f, 4f);
        box.IsTrigger = true;
        var trigger = gate.AddComponent<GetScoreTrigger>();

        var jelly = new SceneObject("jelly") { Tag = "Player" };
        jelly.Transform.Position = new Vector3(0f, 2f, 0f);
        jelly.AddComponent<SphereCollider>().Radius = 0.25f;
        var body = jelly.AddComponent<Rigidbody>();
        gm.StartGame();
        SplashingJelly(jelly, gm); // added during the run: outside one a jelly body is a still preview
        world.Host.Step(); // its first ground check: in the air
        // Baseline taken after the first ground check, whose take-off spray must not count as a
        // score splash.
        int before = Splashes;

        world.Host.RunSeconds(1.5f);
        Assert.True(jelly.Transform.Position.Y < -1f, "the jelly fell through the trigger");
        Assert.Equal(1, ScoreManager.Instance!.Score);
        Assert.True(trigger.spawned);
        Assert.Equal(1, Splashes - before);

        body.Velocity = new Vector3(0f, 12f, 0f); // back up through the same trigger
        world.Host.RunSeconds(0.4f);
        Assert.Equal(1, ScoreManager.Instance.Score);
    }

    /// <summary>
    /// Names are compared whole: Wall and bgr are spared, while the copy Wall(Clone) is removed.
    /// </summary>
    [Theory]
    [InlineData("Wall", GameState.Playing, false)]
    [InlineData("bgr", GameState.Playing, false)]
    [InlineData("Level", GameState.Playing, true)]
    [InlineData("Wall(Clone)", GameState.Playing, true)]
    [InlineData("Level", GameState.Prepare, false)]
    [InlineData("Level", GameState.GameOver, false)]
    public void A_clean_up_trigger_removes_its_parent_at_the_end_of_the_frame_unless_it_is_the_scene_wall_or_background(
        string parentName, GameState state, bool removed)
    {
        using var world = new GameWorld();
        var gm = world.Scene(GameWorld.Catalogue("1", "10"), 1.0f);
        gm.GameState = state;
        var parent = new SceneObject(parentName);
        var hide = new SceneObject("cleanup", parent.Transform).AddComponent<HideObject>();
        Contact.Enter(hide, Contact.Body("Water"));
        // Still there right after the contact; removal waits for the end of the frame.
        Assert.False(parent.IsDestroyed);
        world.Host.Step();
        Assert.Equal(removed, parent.IsDestroyed);
    }
}
