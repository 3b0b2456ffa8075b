using Tumbleton.Engine;

namespace Tumbleton.Frontend;

public sealed partial class SoundManager
{
    /// <summary>Puts <paramref name="clip"/> on the music source and starts it.</summary>
    public void PlayMusic(AudioClip? clip, bool loop)
    {
        if (bgmSource is not null)
        {
            bgmSource.Clip = clip;
            bgmSource.Loop = loop;
            bgmSource.Play();
        }

        musicState = PlayingState.Playing;
    }

    /// <summary>Pauses the music; only while it plays.</summary>
    public void PauseMusic()
    {
        if (musicState != PlayingState.Playing)
        {
            return;
        }

        bgmSource?.Pause();
        musicState = PlayingState.Paused;
    }

    /// <summary>Unpauses the music source (it does not restart a stopped one); only while paused or stopped.</summary>
    public void ResumeMusic()
    {
        if (musicState != PlayingState.Paused && musicState != PlayingState.Stopped)
        {
            return;
        }

        bgmSource?.UnPause();
        musicState = PlayingState.Playing;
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

    /// <summary>Stops the music source.</summary>
    public void StopMusic()
    {
        bgmSource?.Stop();
        musicState = PlayingState.Stopped;
    }
}
