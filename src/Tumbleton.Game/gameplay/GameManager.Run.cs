using Corvane.Services;
using System.Collections;
using Tumbleton.Engine;
using Tumbleton.Frontend;

namespace Tumbleton.Gameplay;

public sealed partial class GameManager
{
    private const float DeathPause = 2f;
    private const float SlowWaterSeconds = 3f;
    private const int MaxContinues = 5;
    private static readonly Action NoAction = static () => { };

    /// <summary>Starts a run: the state goes live, the water starts slow and the song plays.</summary>
    public void StartGame()
    {
        GameState = GameState.Playing;
        Utilities.rankMusic = 0;
        StartCoroutine(delaySpeedWarter());
        playSong();
    }

    /// <summary>Resumes a continued run on the player's tap; the same as <see cref="StartGame"/>.</summary>
    public void _StartContinueGame() => StartGame();

    private IEnumerator delaySpeedWarter()
    {
        waterSpeed = 8f;
        yield return new WaitForSeconds(SlowWaterSeconds);
        waterSpeed = 17f;
    }

    /// <summary>Puts the current song on the music source and plays it from the source's position.</summary>
    public void playSong()
    {
        song = Catalogue.songs[idSong];
        if (Sound is { bgmSource: { } music } sound)
        {
            music.Clip = SoundManager.LoadSongClip(song.audio);
            music.Loop = false;
            sound.StopMusic();
            sound.PlayMusic(SoundManager.LoadSongClip(song.audio), true);
        }

        SendEventFirebase.sendEventManyParams(AnalyticsEventConst.song_start, SongParams(song));
    }

    // the character spawn: every entry into Playing clones a fresh character
    private void OnGameStateChanged(GameState newState, GameState oldState)
    {
        if (newState != GameState.Playing)
        {
            return;
        }

        ScoreManager.Instance?.Reset();
        DestroyCharacterPreview();
        var template = ChosenTemplate();
        if (!IsAlive(template))
        {
            template = playerPrefab;
        }
        else
        {
            playerPrefab = template;
        }

        if (!IsAlive(template))
        {
            return; // nothing authored to spawn
        }

        var character = Instantiate(template!);
        StartCoroutine(WaitToGetPlayerController(character));
    }

    // the catalogue's entry for the chosen character; a scene without a catalogue, or an index outside it, has none
    private static SceneObject? ChosenTemplate()
    {
        var manager = CharacterManager.Instance;
        if (manager is null)
        {
            return null;
        }

        int chosen = manager.CurrentCharacterIndex;
        return chosen >= 0 && chosen < manager.characters.Length ? manager.characters[chosen] : null;
    }

    // the selection's still copy of the chosen character goes as soon as the run (or a clean scene) replaces it
    private static void DestroyCharacterPreview()
    {
        var scroller = CharacterScroller.Instance;
        if (scroller is not null && IsAlive(scroller.playerTemp))
        {
            DestroyImmediate(scroller.playerTemp!);
        }
    }

    private IEnumerator WaitToGetPlayerController(SceneObject character)
    {
        yield return WaitForEndOfFrame.Instance;
        playerController = character.GetComponentInChildren<PlayerController>();
        if (playerController is not null)
        {
            PlayerHasBeenSpawned?.Invoke(playerController.Transform);
        }
    }

    /// <summary>The music has passed the last beat: the song plays out and the run is won.</summary>
    public void GameVictory()
    {
        var current = CurrentSong;
        SendEventFirebase.sendEventManyParams(AnalyticsEventConst.song_end, SongParams(current));
        if (Music is { } music)
        {
            music.Loop = false;
        }

        GameState = GameState.GameVictory;
    }

    private void PlayerController_PlayerDied()
    {
        Music?.Stop();
        GameState = GameState.Prepare;

        // the choice is made at the death: five continues per run, the sixth death ends it
        if (Utilities.countShowAdContinue >= MaxContinues)
        {
            Invoke(GameOver, DeathPause);
        }
        else
        {
            Invoke(PreGameOver, DeathPause);
        }
    }

    /// <summary>Stores the run's star rank and resume point and opens the continue offer.</summary>
    public void PreGameOver()
    {
        playtime = MusicTime;
        int n = timesBit.Length;
        int k = n / 3;
        if (k < n && playtime >= timesBit[k])
        {
            Utilities.rankMusic = 1;
            if (PlayerPrefsController.getRankMusic(idSong) <= 0)
            {
                PlayerPrefsController.setRankMusic(idSong, 1);
            }
        }

        if (k < n && playtime >= 2f * timesBit[k])
        {
            Utilities.rankMusic = 2;
            if (PlayerPrefsController.getRankMusic(idSong) <= 1)
            {
                PlayerPrefsController.setRankMusic(idSong, 2);
            }
        }

        GameState = GameState.PreGameOver;

        // a continue resumes two beats before the last spawning beat
        var resume = Schedule.ResumeFrom(indexOld);
        Utilities.index = resume.Index;
        Utilities.indexOld = resume.Reference;
        Utilities.timeSong = resume.Time;
    }

    /// <summary>Ends the run and prepares the scene's beat list for the next one.</summary>
    public void GameOver()
    {
        var current = CurrentSong;
        int score = ScoreManager.Instance?.Score ?? 0;
        SendEventFirebase.sendEventManyParams(AnalyticsEventConst.song_end,
        [
            new ParamEvent("name", current.s_Name),
            new ParamEvent("level", idSong),
            new ParamEvent("unlock", current.typeSong),
            new ParamEvent("progress", "%"),
            new ParamEvent("score", score),
            new ParamEvent("currency", scorePerLevel),
            new ParamEvent("challenge", "null"),
            new ParamEvent("obstacle", "platfrom_name"),
        ]);
        GameState = GameState.GameOver;
        if (Music is { } music)
        {
            music.Time = 0f;
            music.Stop();
        }

        Utilities.countShowAdContinue = 0;
        AdsSettingManager.Instance!.ShowFullScreenVideoAds(score, NoAction, NoAction, ClickShowAdsType.IntertitialAds);
        startBit();
    }

    /// <summary>After a watched continue video: cleans the scene, restores score and resume point, waits for the tap.</summary>
    public void ContinueGame()
    {
        Music?.Stop();
        CleanScene();
        ScoreManager.Instance?.setScore(Utilities.sore);
        CharacterScroller.Instance?.SelectCharacter();
        var resume = new ResumePoint(Utilities.index, Utilities.indexOld, Utilities.timeSong).Restored();
        index = resume.Index;
        indexOld = resume.Reference;
        if (Music is { } music)
        {
            music.Time = Utilities.timeSong;
        }

        UIManager.Instance?.ShowStartContinue();
    }

    private static SoundManager? Sound => IsAlive(SoundManager.Instance) ? SoundManager.Instance : null;

    // the sound manager's music source, used directly; absent without a sound manager (no music: position 0)
    private static AudioSource? Music => Sound?.bgmSource;

    /// <summary>
    /// The clock of the run: the music source's position less the audio offset in force when the run started (a
    /// replay's own); without a run controller the source's own position.
    /// </summary>
    public static SongClock Clock => Instance?.clock ?? NoRun;

    /// <summary>
    /// The music position in seconds that the schedule follows: the music source's, less the player's audio offset
    /// (what the player hears at this moment, on a device that plays late); with no offset exactly the source's; 0
    /// without music.
    /// </summary>
    public static float MusicTime => Clock.Time;

    /// <summary>The music source's own position (what a player hears the offset later); 0 without music.</summary>
    public static float SoundTime => Clock.SoundTime;

    // the offset is read once, as a run starts from the start screen (a continue keeps its run's)
    private static SongClock ClockForRun() => new(static () => Music, GameSettings.AudioOffsetMs);

    private DataSong Catalogue => dataSong ?? throw new InvalidOperationException("GameManager has no song catalogue (dataSong)");

    private Song CurrentSong => song ?? Catalogue.songs[idSong];

    private ParamEvent[] SongParams(Song s) =>
    [
        new ParamEvent("name", s.s_Name),
        new ParamEvent("level", idSong),
        new ParamEvent("unlock", s.typeSong),
    ];
}
