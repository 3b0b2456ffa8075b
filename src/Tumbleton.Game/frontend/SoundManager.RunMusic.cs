using Tumbleton.Engine;
using Tumbleton.Gameplay;

namespace Tumbleton.Frontend;

public sealed partial class SoundManager
{
    /// <summary>Plugs this manager into the run's hooks: the music source and the coin effect.</summary>
    private void PlugIntoRun()
    {
        runMusic ??= new RunMusic(this);
        RunHooks.Music = runMusic;
        RunHooks.PlayCoinSound = playCoinSound ??= () => PlaySound(coin, false, true, 1);
    }

    private void UnplugFromRun()
    {
        if (ReferenceEquals(RunHooks.Music, runMusic))
        {
            RunHooks.Music = null;
        }

        if (ReferenceEquals(RunHooks.PlayCoinSound, playCoinSound))
        {
            RunHooks.PlayCoinSound = null;
        }
    }

    private RunMusic? runMusic;
    private Action? playCoinSound;

    // a clone gets hooks of its own if it survives as the instance
    protected override void OnCloned(CloneMap map)
    {
        runMusic = null;
        playCoinSound = null;
    }

    /// <summary>
    /// The clip of a song's music. The song is made ready (rendered or read from the cache, see
    /// <see cref="SongMusicCache"/>) before its map opens, so a missing clip is reported and plays nothing.
    /// </summary>
    public static AudioClip? LoadSongClip(SongAudio? audio)
    {
        if (audio is { Clip: null, File.Length: > 0 })
        {
            Log.Error("the music " + audio.File + " was not made ready before the run");
        }

        return audio?.Clip;
    }

    /// <summary>The music source as the run controller drives it.</summary>
    private sealed class RunMusic(SoundManager owner) : IRunMusic
    {
        public float Time
        {
            get => owner.bgmSource?.Time ?? 0f;
            set
            {
                if (owner.bgmSource is not null)
                {
                    owner.bgmSource.Time = value;
                }
            }
        }

        public bool Loop
        {
            get => owner.bgmSource?.Loop ?? false;
            set
            {
                if (owner.bgmSource is not null)
                {
                    owner.bgmSource.Loop = value;
                }
            }
        }

        public void SetClip(SongAudio audio)
        {
            if (owner.bgmSource is not null)
            {
                owner.bgmSource.Clip = LoadSongClip(audio);
            }
        }

        public void Stop() => owner.bgmSource?.Stop();

        public void StopMusic() => owner.StopMusic();

        public void PlayMusic(SongAudio audio, bool loop) => owner.PlayMusic(LoadSongClip(audio), loop);
    }
}
