using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Assets;

/// <summary>The scene's light: a directional light, ambient and distance fog, published as global shader values.</summary>
public sealed class SceneLight : Behaviour
{
    public Vector3 direction = new(-0.35f, -1f, 0.55f);
    public Color lightColor = new(0.8f, 0.78f, 0.74f);
    public Color ambient = new(0.42f, 0.42f, 0.5f);
    public Color fogColor = new(0.1f, 0.07f, 0.2f);

    /// <summary>Fog from this distance to the next (0, 0 turns it off).</summary>
    public Vector2 fogRange = new(260f, 900f);

    protected override void OnEnable()
    {
        Shader.SetGlobalVector("_LightDir", new Vector4(Vector3.Normalize(direction), 0f));
        Shader.SetGlobalColor("_LightColor", lightColor);
        Shader.SetGlobalColor("_Ambient", ambient);
        Shader.SetGlobalColor("_FogColor", fogColor);
        Shader.SetGlobalVector("_FogRange", new Vector4(fogRange.X, fogRange.Y, 0f, 0f));
    }
}
