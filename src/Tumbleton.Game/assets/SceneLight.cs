using System.Numerics;
using Tumbleton.Engine;
using Tumbleton.Gameplay;

namespace Tumbleton.Assets;

/// <summary>
/// The scene's light: a directional light, ambient and distance fog, published as global shader values. While a run
/// is live the light pulses on every beat of the song: it flares as the beat sounds and fades over a fifth of a second.
/// </summary>
public sealed class SceneLight : Behaviour
{
    /// <summary>How much brighter the ambient and the light are at the peak of a beat.</summary>
    public float beatPulse = 0.55f;

    /// <summary>Seconds for the flare to fall to a third.</summary>
    public float pulseDecay = 0.18f;

    private int nextBeat;
    private float lastBeat = float.NegativeInfinity;

    public Vector3 direction = new(-0.35f, -1f, 0.55f);
    public Color lightColor = new(0.8f, 0.78f, 0.74f);
    public Color ambient = new(0.42f, 0.42f, 0.5f);
    public Color fogColor = new(0.1f, 0.07f, 0.2f);

    /// <summary>Fog from this distance to the next (0, 0 turns it off).</summary>
    public Vector2 fogRange = new(260f, 900f);

    // published when enabled and again at the start: a map sets its colours after adding the light, which enables it
    protected override void OnEnable() => Publish();

    protected override void Start() => Publish();

    private void Publish()
    {
        Shader.SetGlobalVector("_LightDir", new Vector4(Vector3.Normalize(direction), 0f));
        Shader.SetGlobalColor("_LightColor", lightColor);
        Shader.SetGlobalColor("_Ambient", ambient);
        Shader.SetGlobalColor("_FogColor", fogColor);
        Shader.SetGlobalVector("_FogRange", new Vector4(fogRange.X, fogRange.Y, 0f, 0f));
    }

    /// <summary>The flare of the beat that sounded last: 1 on the beat, falling off after it; 0 between runs.</summary>
    public float Pulse { get; private set; }

    protected override void Update()
    {
        var gm = GameManager.Instance;
        float p = 0f;
        if (gm is { GameState: GameState.Playing, timesBit: { Length: > 0 } beats })
        {
            float music = GameManager.Clock.Time;
            if (music < lastBeat)
            {
                nextBeat = 0; // a new run or a continue set the music back
                lastBeat = float.NegativeInfinity;
            }

            while (nextBeat < beats.Length && beats[nextBeat] <= music)
            {
                lastBeat = MathF.Max(lastBeat, beats[nextBeat]);
                nextBeat++;
            }

            p = float.IsFinite(lastBeat) ? MathF.Exp(-(music - lastBeat) / pulseDecay) : 0f;
        }

        if (p == Pulse)
        {
            return;
        }

        Pulse = p;
        float gain = 1f + beatPulse * p;
        Shader.SetGlobalColor("_Ambient", Scaled(ambient, gain));
        Shader.SetGlobalColor("_LightColor", Scaled(lightColor, 1f + 0.5f * beatPulse * p));
    }

    private static Color Scaled(Color c, float gain) => new(c.R * gain, c.G * gain, c.B * gain, c.A);
}
