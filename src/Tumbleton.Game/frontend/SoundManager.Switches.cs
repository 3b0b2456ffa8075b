using Tumbleton.Engine;

namespace Tumbleton.Frontend;

public sealed partial class SoundManager
{
    public bool IsMusicOff() => Prefs.GetInt(MUSIC_PREF_KEY, MUSIC_ON) == MUSIC_OFF;

    public bool IsSoundOff() => Prefs.GetInt(SOUND_PREF_KEY, SOUND_ON) == SOUND_OFF;

    /// <summary>Read only: nothing in the game writes "MutePreference".</summary>
    public bool IsMuted() => Prefs.GetInt(MUTE_PREF_KEY, UN_MUTED) == MUTED;

    /// <summary>Stores the music switch; raises <see cref="MusicStatusChanged"/> when it changed. Does not pause or resume.</summary>
    public void SetMusicOn(bool isOn)
    {
        int previous = Prefs.GetInt(MUSIC_PREF_KEY, MUSIC_ON);
        int now = isOn ? MUSIC_ON : MUSIC_OFF;
        Prefs.SetInt(MUSIC_PREF_KEY, now);
        if (now != previous)
        {
            MusicStatusChanged?.Invoke(isOn);
        }
    }

    /// <summary>Stores the sound switch and mutes or unmutes the effect sources; raises <see cref="SoundStatusChanged"/> when it changed.</summary>
    public void SetSoundOn(bool isOn)
    {
        int previous = Prefs.GetInt(SOUND_PREF_KEY, SOUND_ON);
        int now = isOn ? SOUND_ON : SOUND_OFF;
        Prefs.SetInt(SOUND_PREF_KEY, now);
        if (sfxSource is not null)
        {
            sfxSource.Mute = !isOn;
        }

        if (IsAlive(specialSfxSource))
        {
            specialSfxSource!.Mute = !isOn;
        }

        if (now != previous)
        {
            SoundStatusChanged?.Invoke(isOn);
        }
    }

    /// <summary>Flips the music switch, resuming or pausing the music; raises <see cref="MusicStatusChanged"/> on every call.</summary>
    public void ToggleMusic()
    {
        if (IsMusicOff())
        {
            Prefs.SetInt(MUSIC_PREF_KEY, MUSIC_ON);
            ResumeMusic();
            MusicStatusChanged?.Invoke(true);
        }
        else
        {
            Prefs.SetInt(MUSIC_PREF_KEY, MUSIC_OFF);
            if (musicState == PlayingState.Playing)
            {
                PauseMusic();
            }

            MusicStatusChanged?.Invoke(false);
        }
    }

    public void ToggleSound() => SetSoundOn(IsSoundOff());
}
