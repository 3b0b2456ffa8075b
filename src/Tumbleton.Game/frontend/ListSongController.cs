using System.Globalization;
using System.Numerics;
using Corvane.Services;
using Tumbleton.Engine;

namespace Tumbleton.Frontend;

/// <summary>
/// The song list: one row per song with its disc (preview), play or unlock button, best score, stars and heart; the
/// name of the selected song over a central play button. A map opens through the song setup, behind the list's
/// waiting panel.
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

    private readonly SongPreview preview = new();
    private SongSetup? setup;

    /// <summary>The central play button (the bot presses it where it is drawn).</summary>
    public Button? CenterButton { get; internal set; }

    /// <summary>True while the song to play is being made ready behind the waiting panel.</summary>
    public bool Polling => setup is { Done: false };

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
        preview.Play(Songs[index], looping: true);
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
        if (setup is { Done: false } pending)
        {
            if (pending.songIndex == idSongPlay)
            {
                return; // on its way already
            }

            pending.Cancel();
        }

        if (string.IsNullOrEmpty(Songs[idSongPlay].s_TimeBeat))
        {
            SoundManager.Instance?.bgmSource?.Stop(); // the preview stops while the song's beats are built
        }

        // the list looks at the song once a second; a song that cannot be played leaves the list as it was
        setup = SongSetup.OpenMap(idSongPlay, StoredMap, panelLoadding, pollSeconds: 1f, backLabel: "Back to the list", back: static () => { });
    }

    private static int StoredMap => PlayerPrefsController.getMapGame() is MapBuildIndex.Galaxy ? MapBuildIndex.Galaxy : MapBuildIndex.City;

    protected override void Update()
    {
        // an Escape an overlay took (the settings, the console) is theirs until released, not a quit
        if (Input.GetKey(Key.Escape))
        {
            GameLoop.Current.RequestQuit();
        }

        preview.Update();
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
