using System.Numerics;
using Tumbleton.Assets;
using Tumbleton.Engine;
using Tumbleton.Gameplay;

namespace Tumbleton.Game.Tests.assets;

/// <summary>The parts of the authored templates that the run relies on by position or tag, where a slip would not show until a run breaks.</summary>
public sealed class TemplateLayoutTests
{
    public TemplateLayoutTests() => _ = new HeadlessHost();

    public static TheoryData<int> LevelIndices() => new() { 0, 1, 2, 3 };

    [Theory]
    [MemberData(nameof(LevelIndices))]
    public void Each_level_anchors_the_next_one_level_spacing_up_and_carries_its_triggers(int index)
    {
        var level = Levels()[index];

        // the run controller places the next level at child 2, shifted by minLevelOffset
        float next = level.Transform.GetChild(LevelSpawner.AnchorChildIndex).Position.Y + Tuning.MinLevelOffset;
        Assert.Equal(Tuning.LevelSpacing, next, 3);

        var colliders = level.GetComponentsInChildren<Collider>(true);
        Assert.Contains(colliders, c => !c.IsTrigger && c.CompareTag("Ground") && c.SceneObject.Layer == GameLayers.Ground);
        Assert.Contains(colliders, c => c.IsTrigger && c.CompareTag("DeathPlane"));
        Assert.NotNull(level.GetComponentInChildren<GetScoreTrigger>(true));
        Assert.NotNull(level.GetComponentInChildren<BottomTrigger>(true));
        Assert.NotNull(level.GetComponentInChildren<HideObject>(true));
        Assert.NotNull(level.GetComponentInChildren<GetCoin>(true));
    }

    [Fact]
    public void Closed_deadly_edges_stay_below_the_floor_top_so_a_landed_jelly_lives()
    {
        foreach (var level in Levels())
        {
            foreach (var c in level.GetComponentsInChildren<Collider>(true))
            {
                if (c.CompareTag("DeathPlane"))
                {
                    // the jelly's "Player" trigger rests just above the top; closed edges must not reach it
                    Assert.True(c.Bounds.Max.Y < -1f, level.Name + ": edge top at " + c.Bounds.Max.Y);
                }
            }
        }
    }

    [Fact]
    public void Every_character_has_the_layout_the_jelly_body_uses()
    {
        var droplet = EffectTemplates.Droplet(EffectTemplates.Splat(), Materials.Current.SplashDrop);
        foreach (var character in CharacterTemplates.Build(droplet))
        {
            var body = character.Transform.GetChild(0).SceneObject;
            var jelly = body.GetComponent<JellyPhysics>();
            Assert.NotNull(jelly);
            Assert.NotNull(body.GetComponent<PlayerController>());
            Assert.True(body.CompareTag("Player") && body.GetComponent<Collider>() is { IsTrigger: true });
            Assert.NotNull(character.Transform.GetChild(1).SceneObject.GetComponent<SkinnedMeshRenderer>());
            Assert.NotNull(jelly!.armature?.Transform.GetChild(0).SceneObject.GetComponent<Rigidbody>());
            Assert.NotNull(character.GetComponentInChildren<SkinnedMeshRenderer>(true)?.SharedMaterial?.MainTexture);
            // the ground ray must reach the floor from a resting centre
            Assert.True(jelly.objectHeigh > Tuning.JellyRadius - CharacterTemplates.PointRadius);
            Assert.Equal(Vector3.Zero, character.Transform.Position);
        }
    }

    private static List<SceneObject> Levels() =>
        LevelTemplates.Build(Materials.Current.Level, Materials.Current.LevelAccent, Materials.Current.Hazard, EffectTemplates.CoinBurst());
}
