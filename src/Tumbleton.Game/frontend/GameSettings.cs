using System.Globalization;
using Tumbleton.Engine;
using Tumbleton.Gameplay;

namespace Tumbleton.Frontend;

/// <summary>
/// The player's settings, kept in the preferences store: each takes effect when set and again at every launch. The
/// music and sound switches are the sound manager's own keys; switching the music off here also mutes the music
/// source at once (the sound manager's switch alone only stores it).
/// </summary>
public static class GameSettings
{
    /// <summary>The audio offset in whole milliseconds: how late the player hears the music.</summary>
    public const string AudioOffsetKey = "audio_offset_ms";

    public const string MusicVolumeKey = "music_volume";

    public const string SoundVolumeKey = "sound_volume";

    public const string FullScreenKey = "full_screen";

    /// <summary>The window's size as "WIDTHxHEIGHT".</summary>
    public const string WindowSizeKey = "window_size";

    /// <summary>The testers' bot: "off", "perfect", "beat" or "random".</summary>
    public const string BotModeKey = "tester_bot";

    /// <summary>The largest offset either way, in milliseconds.</summary>
    public const int MaxAudioOffsetMs = 500;

    /// <summary>The window sizes offered (portrait and landscape).</summary>
    public static readonly (int Width, int Height)[] WindowSizes = [(720, 1280), (1280, 720), (1600, 900), (1920, 1080)];

    /// <summary>The bot modes offered to testers.</summary>
    public static readonly string[] BotModes = ["off", "perfect", "beat", "random"];

    /// <summary>An offset in force instead of the stored one (a replay plays with the offset it was played with); the process's <see cref="RunHistory"/> holds it.</summary>
    public static int? OffsetForRun
    {
        get => RunHistory.Current.OffsetForRun;
        set => RunHistory.Current.OffsetForRun = value;
    }

    /// <summary>How late the player hears the music, in milliseconds; a run reads the music this much earlier (its clock takes it as it starts).</summary>
    public static int AudioOffsetMs
    {
        get => Math.Clamp(OffsetForRun ?? Prefs.GetInt(AudioOffsetKey, 0), -MaxAudioOffsetMs, MaxAudioOffsetMs);
        set => Prefs.SetInt(AudioOffsetKey, Math.Clamp(value, -MaxAudioOffsetMs, MaxAudioOffsetMs));
    }

    /// <summary>The music's volume, 0 to 1.</summary>
    public static float MusicVolume
    {
        get => Volume(MusicVolumeKey);
        set
        {
            Prefs.SetFloat(MusicVolumeKey, Math.Clamp(value, 0f, 1f));
            ApplySound();
        }
    }

    /// <summary>The sound effects' volume, 0 to 1.</summary>
    public static float SoundVolume
    {
        get => Volume(SoundVolumeKey);
        set
        {
            Prefs.SetFloat(SoundVolumeKey, Math.Clamp(value, 0f, 1f));
            ApplySound();
        }
    }

    /// <summary>The music switch; off mutes the music at once.</summary>
    public static bool MusicOn
    {
        get => Prefs.GetInt(SoundManager.MUSIC_PREF_KEY, SoundManager.MUSIC_ON) != SoundManager.MUSIC_OFF;
        set
        {
            Switch(SoundManager.MUSIC_PREF_KEY, value ? SoundManager.MUSIC_ON : SoundManager.MUSIC_OFF, sound => sound.SetMusicOn(value));
            ApplySound();
        }
    }

    /// <summary>The sound effects' switch.</summary>
    public static bool SoundOn
    {
        get => Prefs.GetInt(SoundManager.SOUND_PREF_KEY, SoundManager.SOUND_ON) != SoundManager.SOUND_OFF;
        set => Switch(SoundManager.SOUND_PREF_KEY, value ? SoundManager.SOUND_ON : SoundManager.SOUND_OFF, sound => sound.SetSoundOn(value));
    }

    /// <summary>Full screen (stored; the window follows at once when there is one).</summary>
    public static bool FullScreen
    {
        get => Prefs.GetInt(FullScreenKey, 0) == 1;
        set
        {
            Prefs.SetInt(FullScreenKey, value ? 1 : 0);
            if (Screen.Window is { } window)
            {
                window.FullScreen = value;
            }
        }
    }

    /// <summary>The stored window size, or null while none was chosen.</summary>
    public static (int Width, int Height)? WindowSize
    {
        get => ParseSize(Prefs.GetString(WindowSizeKey, ""));
        set
        {
            if (value is not { } size)
            {
                Prefs.SetString(WindowSizeKey, "");
                return;
            }

            Prefs.SetString(WindowSizeKey, size.Width.ToString(CultureInfo.InvariantCulture) + "x" + size.Height.ToString(CultureInfo.InvariantCulture));
            Screen.Window?.Resize(size.Width, size.Height);
        }
    }

    /// <summary>The testers' bot mode ("off" unless one was chosen).</summary>
    public static string BotMode
    {
        get => Prefs.GetString(BotModeKey, "off") is var mode && Array.IndexOf(BotModes, mode) >= 0 ? mode : "off";
        set => Prefs.SetString(BotModeKey, Array.IndexOf(BotModes, value) >= 0 ? value : "off");
    }

    /// <summary>At launch: the window as stored (unless the command line chose it).</summary>
    public static void ApplyWindow()
    {
        if (Screen.Window is not { SizeChosenByLauncher: false } window)
        {
            return;
        }

        if (WindowSize is { } size && !FullScreen)
        {
            window.Resize(size.Width, size.Height);
        }

        if (FullScreen)
        {
            window.FullScreen = true;
        }
    }

    /// <summary>The volumes and the music's mute on the sound manager's sources.</summary>
    public static void ApplySound()
    {
        if (Sound is not { } sound)
        {
            return;
        }

        if (sound.bgmSource is { } music)
        {
            music.Volume = MusicVolume;
            music.Mute = !MusicOn;
        }

        if (sound.sfxSource is { } effects)
        {
            effects.Volume = SoundVolume;
        }
    }

    /// <summary>"1280x720" as (1280, 720); null for anything else.</summary>
    public static (int Width, int Height)? ParseSize(string text)
    {
        var parts = (text ?? "").Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w >= 320 && h >= 240 && w <= 16384 && h <= 16384
            ? (w, h)
            : null;
    }

    // through the sound manager's own switch when there is one (it raises its events), else straight to its key
    private static void Switch(string key, int stored, Action<SoundManager> set)
    {
        if (Sound is { } sound)
        {
            set(sound);
        }
        else
        {
            Prefs.SetInt(key, stored);
        }
    }

    private static float Volume(string key) => Prefs.GetFloat(key, 1f) is var v && float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    private static SoundManager? Sound => EngineObject.IsAlive(SoundManager.Instance) ? SoundManager.Instance : null;
}
