using Tumbleton.Assets;
using Tumbleton.Engine;

namespace Tumbleton.Game.Tests.assets;

/// <summary>The scene light's colours reach the shaders.</summary>
public sealed class SceneLightTests
{
    // a map sets its own colours right after adding the light, which is enabled (and publishes) as it is added
    [Fact]
    public void Colours_set_after_the_light_is_added_are_the_ones_drawn_with()
    {
        var host = new HeadlessHost(1f / 60f);
        var light = new SceneObject("Light").AddComponent<SceneLight>();
        var fog = new Color(0.03f, 0.03f, 0.12f);
        var ambient = new Color(0.35f, 0.33f, 0.5f);
        var sun = new Color(0.75f, 0.75f, 0.95f);
        light.fogColor = fog;
        light.ambient = ambient;
        light.lightColor = sun;

        host.Step();

        Assert.Equal(fog, Shader.GetGlobalColor("_FogColor"));
        Assert.Equal(ambient, Shader.GetGlobalColor("_Ambient"));
        Assert.Equal(sun, Shader.GetGlobalColor("_LightColor"));
    }
}
