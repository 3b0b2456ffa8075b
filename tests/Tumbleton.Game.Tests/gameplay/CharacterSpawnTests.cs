/*
 * Drives a run from the chosen catalogue entry to the spawned character, then through hiding it
 * and cleaning the scene. StartGame fixes the choice at once, but the clone appears only at the
 * end of the frame, so tests step the world before they touch the player controller. CleanScene is
 * split in a similar way: walls, water and camera are dealt with during the call, while levels and
 * character are checked after the next step.
 */
using System.Numerics;
using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Game.Tests.Support;
using Tumbleton.Gameplay;

namespace Tumbleton.Game.Tests.gameplay;

public class CharacterSpawnTests
{
    /// <summary>A character template: a root with the player-controller object as its child 0 and a mesh as child 1.</summary>
    private static SceneObject Character(string name)
    {
        var root = SceneObject.CreateTemplate(name);
        root.Transform.Position = new Vector3(0f, 1f, 0f);
        // The controller sits one level below the root, so tests reach the clone through its
        // transform's Parent.
        new SceneObject("body", root.Transform).AddComponent<PlayerController>();
        new SceneObject("mesh", root.Transform);
        root.AddComponent(new Character { characterName = name, isFree = true });
        return root;
    }

    /// <summary>The character catalogue with <paramref name="templates"/>, the first chosen unless the store says otherwise.</summary>
    private static CharacterManager Catalogue(params SceneObject?[] templates) =>
        new SceneObject("CharacterManager").AddComponent(new CharacterManager { characters = templates });

    [Fact]
    public void Going_live_clones_the_chosen_character_and_announces_it_at_the_end_of_the_frame()
    {
        using var world = new GameWorld();
        var gm = world.Scene(GameWorld.Catalogue("1", "5"), 1.0f);
        var chosen = Character("Blue");
        var preview = new SceneObject("preview");
        // Index 1 picks Blue, which rules out a pass by merely taking the first entry.
        Catalogue(Character("Red"), chosen).CurrentCharacterIndex = 1;
        var scroller = new SceneObject("selection").AddComponent<CharacterScroller>();
        scroller.playerTemp = preview;
        Transform? announced = null;
        GameManager.PlayerHasBeenSpawned += t => announced = t;

        gm.StartGame();
        Assert.True(preview.IsDestroyed); // at once
        Assert.Same(chosen, gm.playerPrefab);
        // The prefab is already chosen, but nothing is cloned yet, so the handler has not been
        // called.
        Assert.Null(announced);

        world.Host.Step();
        Assert.NotNull(announced);
        Assert.Same(gm.playerController!.Transform, announced);
        Assert.Equal("Blue", announced!.Parent!.Name);
        // The clone keeps the position of its template's root, (0, 1, 0).
        Assert.Equal(new Vector3(0f, 1f, 0f), announced.Parent.Position);
    }

    [Fact]
    public void An_empty_catalogue_entry_spawns_the_scene_character()
    {
        using var world = new GameWorld();
        var gm = world.Scene(GameWorld.Catalogue("1", "5"), 1.0f);
        // Set before StartGame, because a null entry leaves this prefab in place as the one to
        // clone.
        gm.playerPrefab = Character("Fallback");
        Catalogue(Character("Red"), null).CurrentCharacterIndex = 1;
        gm.StartGame();
        world.Host.Step();
        Assert.Equal("Fallback", gm.playerController!.Transform.Parent!.Name);
    }

    [Fact]
    public void Cleaning_the_scene_removes_levels_walls_and_character_and_puts_water_and_camera_back()
    {
        using var world = new GameWorld(frameTime: 0.05f);
        var gm = world.Scene(GameWorld.Catalogue("1", "0.5#1.6#2.7#3.8"), 1.0f);
        Catalogue(Character("Blue"));
        var water = new SceneObject("water");
        water.Transform.Position = new Vector3(0f, -20f, 0f);
        water.AddComponent<Water>();
        gm.water = water;
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0f, 5f, -30f);
        camera.AddComponent<Camera>();
        camera.AddComponent<CameraController>();
        world.Host.Step(); // both record where they start
        // Both are moved away from their recorded places, so the later position checks cannot pass
        // without a reset.
        water.Transform.Position = new Vector3(0f, 12f, 0f);
        camera.Transform.Position = new Vector3(0f, 40f, -30f);
        var wall = new SceneObject("Wall(Clone)");
        gm.InstantiatedWall.Add(wall);
        gm.StartGame();
        world.PlayFor(1.5f, 0f);
        // Taken before the clean-up, after which the controller is no longer alive and cannot lead
        // to the character.
        var character = gm.playerController!.Transform.Parent!.SceneObject;
        Assert.Equal(2, world.Levels().Count);

        gm.CleanScene();
        Assert.True(wall.IsDestroyed); // at once
        Assert.Empty(gm.InstantiatedWall);
        Assert.Equal(new Vector3(0f, -20f, 0f), water.Transform.Position);
        Assert.Equal(new Vector3(0f, 5f, -30f), camera.Transform.Position);
        // The list is emptied during the call; the level objects are looked for only after a step.
        Assert.Empty(Utilities.newLevels!);
        world.Host.Step();
        Assert.Empty(world.Levels());
        Assert.True(character.IsDestroyed);
        Assert.False(EngineObject.IsAlive(gm.playerController));
    }

    [Fact]
    public void Hiding_and_showing_the_player_switch_its_controller_object()
    {
        using var world = new GameWorld();
        var gm = world.Scene(GameWorld.Catalogue("1", "5"), 1.0f);
        gm.HidePlayer(); // nothing spawned yet: nothing to do
        Catalogue(Character("Blue"));
        gm.StartGame();
        // The clone and its controller exist only after this step; before it HidePlayer has
        // nothing to switch.
        world.Host.Step();
        gm.HidePlayer();
        Assert.False(gm.playerController!.SceneObject.ActiveSelf);
        gm.ShowPlayer();
        Assert.True(gm.playerController.SceneObject.ActiveSelf);
    }
}
