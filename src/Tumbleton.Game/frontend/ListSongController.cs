using System.Collections;
using System.Globalization;
using System.Numerics;
using Corvane.Content;
using Corvane.Services;
using Tumbleton.Assets;
using Tumbleton.Boot;
using Tumbleton.Engine;

namespace Tumbleton.Frontend;

/// <summary>
/// The song list: one row per song with its disc (preview), play or unlock button, best score, stars and heart; the
/// name of the selected song over a central play button. Before a map opens it makes sure the song has its beat
/// string and its music, behind a waiting panel.
/// </summary>
public sealed class ListSongController : Behaviour
{
    /// <summary>The list's build index.</summary>
    public const int BuildIndex = 1;

    /// <summary>The list's scene name (the map scenes' home button opens it by name).</summary>
    public const string SceneName = "ListSong";

    public DataSong? dataSong;

    /// <summary>Parent of the rows: child 0 is not a row; the row of song i is child i + 1.</summary>
    public SceneObject? content;
    public Text? txtShowNameSong;
    public SceneObject? panelLoadding;
    public Sprite? spPlay;
    public Sprite? spRewars;
    public Sprite? spCD;
    public Sprite? spCdRewars;
    public Sprite? spHeartLike;
    public Sprite? spHeartNolike;
    public Sprite? spStarHl;
    public Sprite? spMusicChose;
    public Sprite? spMusicNoChose;

    /// <summary>Child index of the row being previewed; 0 before the first preview.</summary>
    public int indexOldRound;

    /// <summary>The song last asked to play.</summary>
    public int idSongPlay;

    private int pendingPreview = -1;

    /// <summary>The central play button (the bot presses it where it is drawn).</summary>
    public Button? CenterButton { get; internal set; }

    /// <summary>True while the beat poll waits behind the waiting panel.</summary>
    public bool Polling { get; private set; }

    protected override void Start()
    {
        var songs = Songs;
        for (int i = 0; i < songs.Length; i++)
        {
            setInfoItemSong(i + 1, songs[i]);
        }

        int selected = SelectedSong(songs.Length);
        if (txtShowNameSong is not null)
        {
            txtShowNameSong.Content = songs[selected].s_Name;
        }

        btnPlayMusicClick(selected);
    }

    private Song[] Songs => (dataSong ?? DataSong.Shared).songs;

    /// <summary>The stored "musicplay", or song 0 when it is not a song of the catalogue (an older catalogue, a hand-edited save).</summary>
    public static int SelectedSong(int count)
    {
        int stored = PlayerPrefsController.getMusicPlay();
        return stored >= 0 && stored < count ? stored : 0;
    }

    /// <summary>The row of child index <paramref name="index"/>, filled from <paramref name="song"/>'s stored progress.</summary>
    public void setInfoItemSong(int index, Song song)
    {
        ArgumentNullException.ThrowIfNull(song);
        var row = Row(index);
        bool playable = PlayerPrefsController.getTypeMusic(song.id) == TypeSong.Default;
        SetSprite(row.GetChild(0), playable ? spPlay : spRewars);
        SetSprite(row.GetChild(1), playable ? spCD : spCdRewars);
        row.GetChild(3).SceneObject.SetActive(playable);
        row.GetChild(5).SceneObject.SetActive(!playable);
        if (row.GetChild(2).GetComponent<Text>() is { } name)
        {
            name.Content = song.s_Name;
        }

        var group = row.GetChild(3);
        if (group.GetChild(1).GetComponent<Text>() is { } best)
        {
            best.Content = PlayerPrefsController.getHigScoreMusic(song.id).ToString(CultureInfo.InvariantCulture);
        }

        SetSprite(row.GetChild(4), PlayerPrefsController.getLikeMusic(song.id) ? spHeartLike : spHeartNolike);
        var stars = group.GetChild(2);
        int rank = PlayerPrefsController.getRankMusic(song.id);
        for (int k = 0; k < rank && k < stars.ChildCount; k++)
        {
            SetSprite(stars.GetChild(k), spStarHl);
        }
    }

    /// <summary>A row's disc: previews the song.</summary>
    public void btnPlayMusicClick(int index)
    {
        SendEventFirebase.sendEvent1Param("button_click", "btnPlayMusicClick_idsong_" + index.ToString(CultureInfo.InvariantCulture), "success");
        var old = Row(indexOldRound == 0 ? 1 : indexOldRound);
        if (old.GetChild(1).GetComponent<AutoRound>() is { } oldDisc)
        {
            oldDisc.isRound = false;
            oldDisc.Transform.LocalRotation = Quaternion.Identity;
        }

        SetSprite(old, spMusicNoChose);
        pendingPreview = index;
        StartPreview();
        var row = Row(index + 1);
        if (row.GetChild(1).GetComponent<AutoRound>() is { } disc)
        {
            disc.isRound = true;
        }

        SetSprite(row, spMusicChose);
        indexOldRound = index + 1;
    }

    /// <summary>A row's play button: plays a playable song, asks for a video to unlock a locked one.</summary>
    public void btnPlayClick(int index)
    {
        idSongPlay = index;
        if (PlayerPrefsController.getTypeMusic(index) == TypeSong.Default)
        {
            Log.Info("btnPlayClick =>play game");
            PlayerPrefsController.setMusicPlay(index);
            playGame();
        }
        else
        {
            Log.Info("btnPlayClick =>view video");
            AdsSettingManager.Instance?.ShowRewardVideoAds(RewardType.MultiplyRewards, OnCompleteVideoAds, onCompleteFailed);
        }

        SendEventFirebase.sendEvent1Param("button_click", "btnPlayClick", "success");
    }

    /// <summary>A row's heart: toggles the song's like.</summary>
    public void btnLikeClick(int index)
    {
        PlayerPrefsController.setLikeMusic(index, PlayerPrefsController.getLikeMusic(index) ? 0 : 1);
        setInfoItemSong(index + 1, Songs[index]);
    }

    /// <summary>The central play button: prepares and plays the selected song (the stored "musicplay").</summary>
    public void btnCenterClick()
    {
        SendEventFirebase.sendEvent1Param("button_click", "btnCenterClick", "success");
        // the map plays the stored song, so that is the one to make ready; the last row pressed may be another
        // (a song just unlocked, or none pressed yet in this scene)
        idSongPlay = SelectedSong(Songs.Length);
        playGame();
    }

    /// <summary>The unlock video was watched: the song becomes playable (the player presses play again).</summary>
    public void OnCompleteVideoAds()
    {
        PlayerPrefsController.setTypeMusic(idSongPlay, TypeSong.Default);
        setInfoItemSong(idSongPlay + 1, Songs[idSongPlay]);
    }

    /// <summary>The unlock video failed: the song stays locked.</summary>
    public void onCompleteFailed() => Log.Info("onCompleteFailed");

    private void playGame()
    {
        var song = Songs[idSongPlay];
        if (!string.IsNullOrEmpty(song.s_TimeBeat) && MusicReady(song))
        {
            OpenMap();
            return;
        }

        if (string.IsNullOrEmpty(song.s_TimeBeat))
        {
            SoundManager.Instance?.bgmSource?.Stop();
            var loader = SampleReadContents.instance;
            if (loader is not null)
            {
                loader.stBeat = "";
                loader.Load(song.name_bin);
            }
        }

        if (!Polling)
        {
            StartCoroutine(PollBeats());
        }
    }

    // once a second: the beat string first, then (rendered on this machine) the music
    private IEnumerator PollBeats()
    {
        Polling = true;
        panelLoadding?.SetActive(true);
        yield return new WaitForSeconds(1f);
        var song = Songs[idSongPlay];
        if (string.IsNullOrEmpty(song.s_TimeBeat))
        {
            var beats = SampleReadContents.instance?.stBeat;
            if (string.IsNullOrEmpty(beats))
            {
                StartCoroutine(PollBeats());
                yield break;
            }

            song.s_TimeBeat = beats;
        }

        if (!MusicReady(song))
        {
            StartCoroutine(PollBeats());
            yield break;
        }

        OpenMap();
    }

    private static bool MusicReady(Song song)
    {
        if (song.audio.Clip is not null)
        {
            return true;
        }

        var job = SongMusicCache.Request(song);
        if (!job.IsDone)
        {
            return false;
        }

        if (job.Clip is { } clip)
        {
            song.audio.Clip = clip;
        }
        else
        {
            SongSetup.EnsureMusic(song);
        }

        return true;
    }

    private static void OpenMap() => GameLoop.Current.Scenes.LoadScene(PlayerPrefsController.getMapGame() is MapScene.GalaxyBuildIndex ? MapScene.GalaxyBuildIndex : MapScene.CityBuildIndex);

    protected override void Update()
    {
        // an Escape that closes the settings or the console is theirs, not a quit
        if (Input.GetKey(Key.Escape) && !Input.KeyboardCaptured && !SettingsPanel.HoldsEscape)
        {
            GameLoop.Current.RequestQuit();
        }

        StartPreview();
    }

    // a song's music is made on this machine: its preview starts once it is there
    private void StartPreview()
    {
        if (pendingPreview < 0)
        {
            return;
        }

        var song = Songs[pendingPreview];
        if (song.audio.Clip is null && SongMusicCache.Request(song) is { IsDone: true, Clip: { } made })
        {
            song.audio.Clip = made;
        }

        var source = SoundManager.Instance?.bgmSource;
        if (song.audio.Clip is null || source is null)
        {
            return;
        }

        pendingPreview = -1;
        source.Clip = song.audio.Clip;
        source.Loop = true;
        source.Play();
    }

    private Transform Row(int childIndex) =>
        (content ?? throw new InvalidOperationException("the list has no content")).Transform.GetChild(childIndex);

    private static void SetSprite(Transform target, Sprite? sprite)
    {
        if (target.GetComponent<Image>() is { } image)
        {
            image.Sprite = sprite;
        }
    }
}
