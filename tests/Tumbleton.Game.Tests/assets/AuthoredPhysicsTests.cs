/*
 * Drives a real run controller and jelly through the authored level and water templates, checking
 * jump height after a landing and death in the water at high speed. The constructor puts the
 * game's layers, gravity, sleep and step settings into process-wide state; a test then builds its
 * templates, calls GoLive on the stage and steps the host through Frames. JumpHeight measures one
 * tapped jump, so the landing test can compare two of them on the same jelly.
 */
using Tumbleton.Game.Tests.Support;
using System.Numerics;
using Tumbleton.Assets;
using Tumbleton.Engine;
using Tumbleton.Game.Tests.gameplay;
using Tumbleton.Gameplay;

namespace Tumbleton.Game.Tests.assets;

/// <summary>The authored floors, water and jelly together, under the map scenes' physics settings.</summary>
public sealed class AuthoredPhysicsTests : IDisposable
{
    private readonly GameWorld stage = new(1f / 60f, 7);

    public AuthoredPhysicsTests()
    {
        GameLayers.Configure();
        Physics.Gravity = Tuning.Gravity;
        PhysicsSystem.Current.AllowSleep = false;
        Time.FixedDeltaTime = Tuning.FixedStep;
    }

    public void Dispose()
    {
        // The fixed step is static and would otherwise carry Tuning.FixedStep into a later test in
        // this process.
        Time.FixedDeltaTime = Time.DefaultFixedDeltaTime;
        stage.Dispose();
    }

    public static TheoryData<int, int> TemplatesAndCharacters()
    {
        // Four levels times three characters give 12 cases; the numbers index the lists that
        // LevelTemplates.Build and CharacterTemplates.Build return.
        var data = new TheoryData<int, int>();
        for (int level = 0; level < 4; level++)
        {
            for (int character = 0; character < 3; character++)
            {
                data.Add(level, character);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(TemplatesAndCharacters))]
    public void A_jump_tapped_as_the_jelly_lands_on_a_closed_floor_rises_as_high_as_one_from_rest(int level, int character)
    {
        var droplet = EffectTemplates.Droplet(EffectTemplates.Splat(), Materials.Current.SplashDrop);
        var gm = stage.CreateRunController(CharacterTemplates.Build(droplet)[character]);
        gm.jumpForce = Tuning.JumpSpeed;
        gm.fallup = Tuning.FallUp;
        gm.lowjump = Tuning.LowJump;
        var templates = LevelTemplates.Build(Materials.Current.Level, Materials.Current.LevelAccent, Materials.Current.Hazard, EffectTemplates.CoinBurst());
        // the jelly is spawned onto the floor once it is shut
        EngineObject.Instantiate(templates[level], Vector3.Zero, Quaternion.Identity);
        Frames(Tuning.CloseTime + 0.1f);
        stage.GoLive(gm);
        var jelly = gm.playerController!.GetComponent<JellyPhysics>()!;
        Frames(0.4f);
        Assert.True(jelly.onGround, "the jelly should rest on the closed floor");

        // JumpHeight returns once the jelly is more than 1 unit below its apex, so the wait that
        // follows starts in the air and ends at a new landing.
        float fromRest = JumpHeight(jelly);

        // falling back from that apex it lands hard; the tap comes in the frame after the ray first hits
        Frames(() => jelly.onGround, 1f);
        float onLanding = JumpHeight(jelly);

        Assert.True(onLanding > 0.95f * fromRest, $"from rest {fromRest:F1}, on landing {onLanding:F1}");
    }

    [Theory]
    [InlineData(300f)]
    [InlineData(500f)]
    [InlineData(700f)]
    [InlineData(900f)]
    [InlineData(1100f)]
    [InlineData(1300f)]
    public void A_jelly_falling_down_the_shaft_dies_in_the_water_however_fast_it_falls(float drop)
    {
        // a jelly that stops climbing falls down the opened shaft; from high up it passes the water at over 15 units a frame
        WaterBuilder.Build("Water", Color.White, Color.White, new Vector3(0f, -drop, 0f));
        var droplet = EffectTemplates.Droplet(EffectTemplates.Splat(), Materials.Current.SplashDrop);
        var gm = stage.CreateRunController(CharacterTemplates.Build(droplet)[0]);
        gm.fallup = Tuning.FallUp;
        gm.lowjump = Tuning.LowJump;
        int deaths = 0;
        PlayerController.PlayerDied += () => deaths++;
        stage.GoLive(gm);
        var jelly = gm.playerController!.Transform;

        // Ends at the first death, or once the jelly is 100 units past the water, so a miss fails
        // the count below instead of falling for the full 3 s.
        Frames(() => deaths > 0 || jelly.Position.Y < -drop - 100f, 3f);

        Assert.Equal(1, deaths);
        Assert.Equal(GameState.Prepare, gm.GameState);
    }

    private float JumpHeight(JellyPhysics jelly)
    {
        GameWorld.Press(true);
        stage.Host.Step();
        GameWorld.Press(false);
        // The start height is read after the frame that takes the tap, the same way for both
        // jumps, so the two heights compare fairly.
        float start = jelly.Transform.Position.Y, top = start;
        Frames(() =>
        {
            top = MathF.Max(top, jelly.Transform.Position.Y);
            return !jelly.onGround && jelly.Transform.Position.Y < top - 1f;
        }, 1f);
        return top - start;
    }

    private void Frames(float seconds) => Frames(() => false, seconds);

    private void Frames(Func<bool> until, float seconds)
    {
        // The condition is tested before a step, so one that already holds steps nothing. Running
        // out of time is not a failure here: 0.4 s simply gives 24 steps.
        for (int i = 0; i < seconds * 60f && !until(); i++)
        {
            stage.Host.Step();
        }
    }
}
