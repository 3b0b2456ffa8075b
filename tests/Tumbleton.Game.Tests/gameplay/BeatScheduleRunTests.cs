using System.Numerics;
using Tumbleton.Autoplay;
using Tumbleton.Game.Tests.Support;
using Tumbleton.Gameplay;

namespace Tumbleton.Game.Tests.gameplay;

/// <summary>The run controller placing levels by the beat schedule, in a world.</summary>
public class BeatScheduleRunTests
{
    private const string WorkedExample = "0.5#0.9#1.6#2.4#3";

    [Fact]
    public void Worked_example_places_one_scheduled_level_at_1_4_s_and_wins_at_3_s()
    {
        using var world = new GameWorld(frameTime: 0.05f);
        var gm = world.Scene(GameWorld.Catalogue("0.5#1#1.5#2#2.5#3#3.5#4#4.5#5", WorkedExample), 1.0f, spawnerAt: new Vector3(0f, 2f, 0f));
        Assert.Equal(4, gm.indexEnd);
        Assert.Equal(2, AutoplayBot.NextClosingBeat(gm));
        gm.StartGame();

        // up to 1.35 s only the spawner's first level exists
        for (int i = 1; i <= 27; i++)
        {
            world.Frame(i * 0.05f);
        }

        var levels = world.Levels();
        Assert.Single(levels);
        var first = levels[0];

        world.Frame(1.6f - 0.2f); // exactly the lead before the beat at 1.6 s
        levels = world.Levels();
        Assert.Equal(2, levels.Count);
        Assert.Equal(first.Transform.GetChild(2).Position + new Vector3(0f, -1f, 0f), levels[1].Transform.Position);
        Assert.Equal(2, gm.indexOld);
        Assert.Equal(3, gm.index);
        Assert.Same(levels[1], Assert.Single(Utilities.newLevels!));
        Assert.Equal(-1, AutoplayBot.NextClosingBeat(gm)); // the beat at 3.0 s closes no floor

        // the beat at 3.0 s is a spawning step past the cut-off: nothing placed, the reference moves on
        for (int i = 29; i <= 59; i++)
        {
            world.Frame(i * 0.05f);
        }

        Assert.Equal(2, world.Levels().Count);
        Assert.Equal(4, gm.indexOld);
        Assert.Equal(GameState.Playing, gm.GameState);

        world.Frame(3.0f);
        Assert.Equal(GameState.GameVictory, gm.GameState);
        Assert.False(world.Music.Loop);
    }

    [Theory]
    [InlineData(0, 5.25f, 5.3f)] // song 0: the reference beat is 8 (4.5 s); the first spawning beat is 5.5 s
    [InlineData(1, 1.25f, 1.3f)] // any other song: reference beat 0 (0.5 s); the first spawning beat is 1.5 s
    public void Song_0_schedules_nothing_before_its_reference_beat_8(int song, float stillOne, float placed)
    {
        const string beats = "0.5#1#1.5#2#2.5#3#3.5#4#4.5#5#5.5#6";
        using var world = new GameWorld(frameTime: 0.05f);
        var gm = world.Scene(GameWorld.Catalogue(beats, beats), 1.0f, songIndex: song);
        Assert.Equal(song == 0 ? 8 : 0, gm.indexOld);
        gm.StartGame();
        int frames = (int)MathF.Round(stillOne / 0.05f);
        for (int i = 1; i <= frames; i++)
        {
            world.Frame(i * 0.05f);
        }

        Assert.Single(world.Levels());
        world.Frame(placed);
        Assert.Equal(2, world.Levels().Count);
    }

    [Fact]
    public void A_jump_over_many_beats_examines_one_beat_per_frame_and_waits_for_the_first_level()
    {
        using var world = new GameWorld(frameTime: 0.05f);
        var gm = world.Scene(GameWorld.Catalogue("1", "0.1#0.2#1.5#1.6#2.7"), 1.0f);
        gm.StartGame();
        world.Frame(100f);
        Assert.Equal(1, gm.index);
        world.Frame(100f);
        Assert.Equal(2, gm.index);

        // beat 2 is a spawning step but no level is listed before 0.5 s: index and reference stay
        for (int i = 0; i < 5; i++)
        {
            world.Frame(100f);
            Assert.Equal(2, gm.index);
            Assert.Equal(0, gm.indexOld);
            Assert.Equal(17f, gm.waterSpeed);
        }

        world.Host.Run(10); // the first level arrives at 0.5 s, then beat 2 places its level
        Assert.Equal(2, world.Levels().Count);
        Assert.Equal(4, gm.indexOld); // beat 4 is a spawning step past the cut-off
        Assert.Equal(GameState.GameVictory, gm.GameState);
    }

    [Fact]
    public void A_destroyed_anchor_places_the_next_level_at_the_controller()
    {
        using var world = new GameWorld(frameTime: 0.05f);
        var gm = world.Scene(GameWorld.Catalogue("1", "0.5#1.6#3"), 1.0f, spawnerAt: new Vector3(0f, 2f, 0f));
        gm.Transform.Position = new Vector3(3f, 7f, 0f);
        gm.StartGame();
        world.PlayFor(0.6f, 0f);
        var first = Assert.Single(world.Levels());
        Tumbleton.Engine.EngineObject.DestroyImmediate(first);
        world.PlayFor(1.0f, 0.6f);
        var placed = Assert.Single(world.Levels());
        Assert.Equal(new Vector3(3f, 6f, 0f), placed.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_spawning_beat_without_a_spawner_or_templates_places_nothing_and_waits(bool spawnerGone)
    {
        using var world = new GameWorld(frameTime: 0.05f);
        var gm = world.Scene(GameWorld.Catalogue("1", "0.5#1.6#3"), 1.0f);
        gm.StartGame();
        world.PlayFor(0.6f, 0f);
        Assert.Single(world.Levels());
        if (spawnerGone)
        {
            Tumbleton.Engine.EngineObject.DestroyImmediate(world.Spawner!.SceneObject);
        }
        else
        {
            world.Spawner!.levelPrefabList.Clear();
        }

        world.PlayFor(1.0f, 0.6f);
        Assert.Equal(0, world.Host.Loop.ErrorCount);
        Assert.Equal(1, gm.index); // the beat at 1.6 s is tried again every frame
        Assert.Equal(0, gm.indexOld);
    }

    [Theory]
    [InlineData(1, "", false)] // no beat map yet: nothing to schedule and nothing to win
    [InlineData(0, "", false)]
    [InlineData(0, "0.5#1#1.5", true)] // song 0 shorter than its reference beat 8: no spawning step, still a victory
    public void A_song_with_no_beats_or_fewer_than_its_reference_beat_runs_without_errors(int song, string beats, bool wins)
    {
        using var world = new GameWorld(frameTime: 0.05f);
        var gm = world.Scene(GameWorld.Catalogue(beats, beats), 1.0f, songIndex: song);
        gm.StartGame();
        world.PlayFor(2f, 0f);
        Assert.Equal(0, world.Host.Loop.ErrorCount);
        Assert.Single(world.Levels()); // the spawner's first level only
        Assert.Equal(wins ? GameState.GameVictory : GameState.Playing, gm.GameState);
    }

    [Fact]
    public void Levels_come_from_template_0_until_the_score_passes_5()
    {
        using var world = new GameWorld(frameTime: 0.05f);
        var gm = world.Scene(GameWorld.Catalogue("1", "0.5#1.6#2.7#3.8#4.9#6"), 1.0f,
            templates: [GameWorld.LevelTemplate("Easy"), GameWorld.LevelTemplate("Hard")]);
        gm.StartGame();
        ScoreManager.Instance!.Score = 5;
        world.PlayFor(1.5f, 0f);
        Assert.Equal(["Easy", "Easy"], world.Levels().Select(l => l.Name));

        ScoreManager.Instance.Score = 6;
        world.PlayFor(3.5f, 1.5f);
        var names = world.Levels().Skip(2).Select(l => l.Name).ToList();
        Assert.Equal(3, names.Count);
        Assert.Contains("Hard", names); // a random template from the whole list (seeded)
    }

    [Fact]
    public void The_superseded_level_speeds_up_and_leaves_the_list()
    {
        using var world = new GameWorld(frameTime: 0.05f);
        var template = GameWorld.LevelTemplate();
        var animation = template.AddComponent<Tumbleton.Engine.Animation>();
        animation.AddClip(new Tumbleton.Engine.AnimationClip("move"));
        var gm = world.Scene(GameWorld.Catalogue("1", "0.5#1.6#2.7"), 1.0f, templates: template);
        gm.StartGame();
        world.PlayFor(1.5f, 0f);
        var levels = world.Levels();
        Assert.Equal(2, levels.Count);
        Assert.All(levels[0].GetComponent<Tumbleton.Engine.Animation>()!, s => Assert.Equal(1.5f, s.Speed));
        Assert.All(levels[1].GetComponent<Tumbleton.Engine.Animation>()!, s => Assert.Equal(1f, s.Speed));
        Assert.Equal([levels[1]], Utilities.newLevels!);
    }

    [Fact]
    public void Nothing_is_scheduled_outside_Playing()
    {
        using var world = new GameWorld();
        var gm = world.Scene(GameWorld.Catalogue("1", "0.1#0.2"), 1.0f);
        world.Frame(50f);
        Assert.Equal(0, gm.index);
        Assert.Equal(GameState.Prepare, gm.GameState);
    }
}
