using Corvane.Content;
using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Gameplay;

namespace Tumbleton.Assets;

/// <summary>The process-wide managers a map scene needs; each is made only while none is alive (they survive scene loads).</summary>
public static class Managers
{
    /// <summary>Makes the sound, score and coin managers and the beat map loader while none is alive.</summary>
    public static void Ensure()
    {
        if (!EngineObject.IsAlive(SoundManager.Instance))
        {
            var o = new SceneObject("SoundManager");
            var music = new SceneObject("Music", o.Transform).AddComponent<AudioSource>();
            var sfx = new SceneObject("Effects", o.Transform).AddComponent<AudioSource>();
            o.AddComponent(new SoundManager
            {
                bgmSource = music,
                sfxSource = sfx,
                background = Effect("background"),
                button = Effect("button"),
                coin = Effect("coin"),
                gameOver = Effect("gameOver"),
                tick = Effect("tick"),
                rewarded = Effect("rewarded"),
                unlock = Effect("unlock"),
                jump = Effect("jump"),
                score = Effect("score"),
            });
        }

        if (ScoreManager.Instance is null)
        {
            new SceneObject("ScoreManager").AddComponent<ScoreManager>();
        }

        if (CoinManager.Instance is null)
        {
            new SceneObject("CoinManager").AddComponent<CoinManager>();
        }

        if (!EngineObject.IsAlive(SampleReadContents.instance))
        {
            new SceneObject("SampleReadContents").AddComponent<SampleReadContents>();
        }
    }

    /// <summary>An effect from the shipped audio folder, read once per process; a missing file gives an effect without a clip (it plays nothing).</summary>
    private static SoundManager.Sound Effect(string name) =>
        new(ArtCache.Current.Get("effect-" + name, () =>
        {
            var path = Path.Combine(Folders.Assets, "Audio", name + ".wav");
            return File.Exists(path) ? AudioClip.Load(path) : null;
        }));
}
