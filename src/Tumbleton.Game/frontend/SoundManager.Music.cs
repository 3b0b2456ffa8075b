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

    public void StopMusic()
    {
        bgmSource?.Stop();
        musicState = PlayingState.Stopped;
    }
}
