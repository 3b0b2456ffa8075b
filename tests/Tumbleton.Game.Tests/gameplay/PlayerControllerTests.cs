/*
 * Tests how a player dies, both by falling into a trigger box tagged DeathPlane and by a direct
 * call to Die. The constructor adds CountDeath to the static PlayerDied event, the test body
 * drives a simulated stage or a bare component, and the assertions read the deaths counter. xUnit
 * builds a new instance of the class for each test, so the counter starts at 0 each time. Dispose
 * must take the handler off again, because a static event outlives the instance.
 */
using Tumbleton.Game.Tests.Support;
using System.Numerics;
using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Gameplay;

namespace Tumbleton.Game.Tests.gameplay;

public sealed class PlayerControllerTests : IDisposable
{
    private readonly GameWorld stage = new(0.02f, 7);
    private int deaths;

    public PlayerControllerTests() => PlayerController.PlayerDied += CountDeath;

    public void Dispose()
    {
        PlayerController.PlayerDied -= CountDeath;
        stage.Dispose();
    }

    private void CountDeath() => deaths++;

    [Fact]
    public void Touching_a_DeathPlane_while_Playing_kills_once_plays_the_sound_and_shows_the_dead_material()
    {
        var sounds = new SceneObject("Sound").AddComponent<SoundManager>();
        sounds.gameOver = new SoundManager.Sound(AudioClip.CreateSilent("over", 1000, 1, 1000));
        var gm = stage.CreateRunController(GameWorld.CharacterTemplate(GameWorld.Ball, new Vector3(0, 2, 0)));
        gm.playerDeadMaterial = new Material(Color.Black);
        GameWorld.Box("DeathPlane", "Water", new Vector3(0, -2, 0), new Vector3(10, 1, 10), trigger: true);
        stage.GoLive(gm);
        var root = gm.playerController!.Transform.Parent!;

        stage.Host.Run(100, () => gm.GameState != GameState.Playing);

        Assert.Equal(1, deaths);
        Assert.Equal(GameState.Prepare, gm.GameState); // the run controller's handler ran at once
        Assert.Same(gm.playerDeadMaterial, root.GetChild(1).SceneObject.GetComponent<Renderer>()!.SharedMaterial);
        Assert.Equal(1, sounds.gameOver.simultaneousPlayCount);
        stage.Host.RunSeconds(1f); // sinking further through the plane kills no more
        Assert.Equal(1, deaths);
        Assert.True(EngineObject.IsAlive(root)); // the body stays until the scene is cleaned
    }

    [Fact]
    public void A_DeathPlane_touched_outside_Playing_does_nothing()
    {
        // Set through _gameState rather than GameState, whose setter raises GameStateChanged when
        // the value changes.
        var gm = stage.CreateRunController();
        gm._gameState = GameState.GameOver; // physics kept, but not a live run
        var character = EngineObject.Instantiate(GameWorld.CharacterTemplate(GameWorld.Ball, new Vector3(0, 2, 0)));
        GameWorld.Box("DeathPlane", "Water", new Vector3(0, -2, 0), new Vector3(10, 1, 10), trigger: true);
        stage.Host.RunSeconds(2f);

        Assert.Equal(0, deaths);
        Assert.NotNull(character.GetComponentInChildren<Rigidbody>());
        Assert.Equal(Color.White, character.Transform.GetChild(1).SceneObject.GetComponent<Renderer>()!.SharedMaterial!.Color);
    }

    [Fact]
    public void Die_raises_the_death_event_for_every_listener()
    {
        var player = new SceneObject("p").AddComponent<PlayerController>();
        int second = 0;
        PlayerController.PlayerDied += () => second++;
        // Die has no once-only guard of its own: two calls bring both counters to 2. The single
        // death in the plane test therefore comes from the path that leads to Die.
        player.Die();
        player.Die();
        Assert.Equal(2, deaths);
        Assert.Equal(2, second);
    }
}
