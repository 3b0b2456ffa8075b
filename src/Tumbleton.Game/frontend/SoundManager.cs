using Corvane.Utils;
using Tumbleton.Engine;

namespace Tumbleton.Frontend;

/// <summary>
/// The process's one audio component: effects with an overlap cap, the music operations, the music and sound
/// switches kept in the preferences, and a spectrum feed reduced to a few bands.
/// </summary>
public sealed partial class SoundManager : Behaviour
{
    public const string MUTE_PREF_KEY = "MutePreference";
    public const int MUTED = 1;
    public const int UN_MUTED = 0;
    public const string MUSIC_PREF_KEY = "MusicPreference";
    public const int MUSIC_OFF = 0;
    public const int MUSIC_ON = 1;
    public const string SOUND_PREF_KEY = "SoundPreference";
    public const int SOUND_OFF = 0;
    public const int SOUND_ON = 1;

    /// <summary>State of the music source as far as the four music operations know.</summary>
    public enum PlayingState
    {
        Playing = 0,
        Paused = 1,
        Stopped = 2,
    }

    public delegate void MusicStatusChangedHandler(bool isOn);

    public delegate void SoundStatusChangedHandler(bool isOn);

    private static SoundManager? instance;

    /// <summary>The surviving sound manager.</summary>
    public static SoundManager? Instance => instance;

    /// <summary>Forgets the instance and the listeners of the static events (the process reset).</summary>
    internal static void ClearStatics()
    {
        instance = null;
        UpdateFFT = null;
        MusicStatusChanged = null;
        SoundStatusChanged = null;
    }

    /// <summary>Raised after each spectrum reduction.</summary>
    public static event Action? UpdateFFT;

    public int maxSimultaneousSounds = 7;
    public Sound? background;
    public Sound? button;
    public Sound? coin;
    public Sound? gameOver;
    public Sound? tick;
    public Sound? rewarded;
    public Sound? unlock;
    public Sound? jump;
    public Sound? score;
    public float[]? spectrum;
    public float[]? sampleDownData;
    public int numberOfSample = 8;
    public float maxVol;
    public int FFTsamplePerSecond = 30;
    public float powerFactor = 1f;

    /// <summary>Raised when the music switch changes.</summary>
    public static event MusicStatusChangedHandler? MusicStatusChanged;

    /// <summary>Raised when the sound switch changes.</summary>
    public static event SoundStatusChangedHandler? SoundStatusChanged;

    /// <summary>The music source; other components set its clip and position directly.</summary>
    public AudioSource? bgmSource;
    public AudioSource? sfxSource;
    public AudioSource? specialSfxSource;
    public PlayingState musicState = PlayingState.Stopped;

    protected override void Awake()
    {
        SingletonRules.KeepFirst(ref instance, this);
    }

    protected override void Start()
    {
        powerFactor = Mathx.Log(SpectrumSize, numberOfSample);
        SetMusicOn(!IsMusicOff());
        SetSoundOn(!IsSoundOff());
        GameSettings.ApplySound();
        spectrum = new float[SpectrumSize];
        sampleDownData = new float[numberOfSample];
    }

    protected override void OnDestroy()
    {
        SingletonRules.Release(ref instance, this);
    }

    /// <summary>Does nothing; buttons play <see cref="button"/> themselves.</summary>
    public void playSoundClickBtn()
    {
    }
}
