using System.Collections;
using System.Globalization;
using Corvane.Content;
using Corvane.Services;
using Tumbleton.Engine;
using Tumbleton.Gameplay;

namespace Tumbleton.Frontend;

// The end of a run: the continue offer's countdown and video, the game-over panel, and the new-song offer with its
// unlock video.
public sealed partial class UIManager
{
    /// <summary>The game-over panel: score, best, stars, like, the song's name and the first locked song to unlock.</summary>
    public void ShowGameOverUI()
    {
        OfferOpenedAt = -1f;
        int current = CurrentScore;
        SetText(youScore, Number(current));
        if (current > PlayerPrefsController.getHigScoreMusic(SongId))
        {
            PlayerPrefsController.setHigScoreMusic(SongId, current);
        }

        SetText(bestScore, "Best score: " + PlayerPrefsController.getHigScoreMusic(SongId).ToString(CultureInfo.InvariantCulture));
        if (groupStar is not null)
        {
            var stars = groupStar.Transform;
            for (int k = 0; k < stars.ChildCount; k++)
            {
                if (stars.GetChild(k).GetComponent<Image>() is { } star)
                {
                    star.Sprite = k < Utilities.rankMusic ? spStarChose : spStarNo;
                }
            }
        }

        if (imgLike is not null)
        {
            imgLike.Sprite = PlayerPrefsController.getLikeMusic(SongId) ? spLike : spNoLike;
        }

        SetText(txtNameSong, song?.s_Name ?? "");
        title?.SetActive(false);
        score?.SceneObject.SetActive(false);
        gameOver?.SetActive(true);
        playBtn?.SetActive(false);
        restartBtn?.SetActive(true);
        OfferNewSong();
    }

    // the first song still locked, if any, is offered for a video
    private void OfferNewSong()
    {
        if (groupNewSong is null)
        {
            return;
        }

        foreach (var s in Catalogue.songs)
        {
            if (PlayerPrefsController.getTypeMusic(s.id) == TypeSong.Ad)
            {
                groupNewSong.SetActive(true);
                SetImage(groupNewSong.Transform.GetChild(2), spViewVideo);
                idsongReward = s.id;
                SetText(groupNewSong.Transform.GetChild(3), s.s_Name);
                return;
            }

            groupNewSong.SetActive(false);
        }
    }

    /// <summary>One second of the continue offer: stores the score and the best, and after the step at 0 ends the run unless a video is on its way.</summary>
    public IEnumerator CountDownTimeContinue(int counttime)
    {
        int current = CurrentScore;
        Utilities.sore = current;
        if (preGameOver is not null)
        {
            var panel = preGameOver.Transform;
            SetText(panel.GetChild(1), Number(current));
            if (current > PlayerPrefsController.getHigScoreMusic(SongId))
            {
                PlayerPrefsController.setHigScoreMusic(SongId, current);
            }

            SetText(panel.GetChild(2).GetChild(0), Number(PlayerPrefsController.getHigScoreMusic(SongId)));
            if (counttime == 3)
            {
                panel.GetChild(5).SceneObject.SetActive(true);
            }
        }

        yield return new WaitForSeconds(1f);
        if (preGameOver is not { ActiveSelf: true })
        {
            yield break;
        }

        if (counttime >= 1)
        {
            StartCoroutine(CountDownTimeContinue(counttime - 1));
            yield break;
        }

        if (!viewVideoContineu)
        {
            preGameOver.SetActive(false);
            GameManager.Instance?.GameOver();
        }
    }

    /// <summary>The offer's continue button: asks for one rewarded video (further presses wait for its answer).</summary>
    public void btnContinueClick()
    {
        if (viewVideoContineu)
        {
            return;
        }

        viewVideoContineu = true;
        ButtonEvent("btnContinueClick");
        ButtonSound();
        AdsSettingManager.Instance?.ShowRewardVideoAds(RewardType.MultiplyRewards, OnCompleteVideoAds, onCompleteFailed);
    }

    /// <summary>The offer's decline: the run ends at once.</summary>
    public void btnNoThankClick()
    {
        ButtonEvent("btnNoThankClick");
        ButtonSound();
        preGameOver?.SetActive(false);
        GameManager.Instance?.GameOver();
    }

    /// <summary>The game-over panel's restart: back to the start screen with the character selection.</summary>
    public void btnRestartGame()
    {
        ButtonEvent("btnRestartGame");
        ButtonSound();
        ScoreManager.Instance?.setScore(0);
        ShowCharacterSelectionScene(false);
    }

    /// <summary>The game-over panel's home: the song list.</summary>
    public void btnHomeClick()
    {
        ButtonEvent("btnHomeClick");
        ButtonSound();
        GameLoop.Current.Scenes.LoadScene(ListSongController.SceneName);
    }

    /// <summary>The game-over panel's share: only the event (there is nothing to share to on this platform).</summary>
    public void btnShareClick()
    {
        ButtonEvent("btnShareClick");
        ButtonSound();
    }

    /// <summary>The game-over panel's heart: toggles the song's like.</summary>
    public void btnLikeClick()
    {
        ButtonSound();
        bool liked = PlayerPrefsController.getLikeMusic(SongId);
        PlayerPrefsController.setLikeMusic(SongId, liked ? 0 : 1);
        if (imgLike is not null)
        {
            imgLike.Sprite = liked ? spNoLike : spLike;
        }
    }

    /// <summary>The new-song offer's disc: plays the offered song, as soon as its music is made.</summary>
    public void btnPlayMusicClick()
    {
        ButtonEvent("btnPlayMusicClick_idsong_" + idsongReward.ToString(CultureInfo.InvariantCulture));
        if (groupNewSong?.Transform.GetChild(1).GetComponent<AutoRound>() is { } disc)
        {
            disc.isRound = true;
        }

        preview.Play(Catalogue.songs[idsongReward], looping: null);
    }

    /// <summary>The new-song offer's action: a video unlocks the song; once unlocked, the next run plays it.</summary>
    public void btnViewVideoClick()
    {
        if (PlayerPrefsController.getTypeMusic(idsongReward) != TypeSong.Default)
        {
            viewVideoUnlockSong = true;
            AdsSettingManager.Instance?.ShowRewardVideoAds(RewardType.MultiplyRewards, OnCompleteVideoAds, onCompleteFailed);
            return;
        }

        song = Catalogue.songs[idsongReward];
        PlayerPrefsController.setMusicPlay(idsongReward);
        ButtonSound();
        ScoreManager.Instance?.setScore(0);
        ShowCharacterSelectionScene(false);
    }

    /// <summary>A rewarded video was watched: it unlocks the offered song, or continues the dead run.</summary>
    public void OnCompleteVideoAds()
    {
        if (viewVideoUnlockSong)
        {
            viewVideoUnlockSong = false;
            var loader = SongPreparation.Loader;
            loader.stBeat = "";
            loader.Load(Catalogue.songs[idsongReward].name_bin);
            StartCoroutine(UnlockPoll());
            return;
        }

        var gm = GameManager.Instance;
        if (!viewVideoContineu || gm is not { GameState: GameState.PreGameOver })
        {
            return;
        }

        Utilities.countShowAdContinue++;
        viewVideoContineu = false;
        preGameOver?.SetActive(false);
        gameOver?.SetActive(false);
        score?.SceneObject.SetActive(true);
        gm.ContinueGame();
    }

    /// <summary>A rewarded video was not shown or not finished: both requests are forgotten.</summary>
    public void onCompleteFailed()
    {
        Log.Info("onCompleteFailed");
        viewVideoUnlockSong = false;
        viewVideoContineu = false;
    }

    /// <summary>True while the unlocked song's beats are being built behind the waiting panel.</summary>
    public bool Unlocking { get; private set; }

    private IEnumerator UnlockPoll()
    {
        Unlocking = true;
        panelLoaddingReward?.SetActive(true);
        yield return new WaitForSeconds(1f);
        string beats = SongPreparation.Loader.stBeat;
        if (string.IsNullOrEmpty(beats))
        {
            StartCoroutine(UnlockPoll());
            yield break;
        }

        Unlocking = false;
        panelLoaddingReward?.SetActive(false);
        var offered = Catalogue.songs[idsongReward];
        offered.s_TimeBeat = beats;
        viewVideoUnlockSong = false;
        PlayerPrefsController.setTypeMusic(idsongReward, TypeSong.Default);
        if (groupNewSong is not null)
        {
            SetImage(groupNewSong.Transform.GetChild(2), spPlay);
        }

        Log.Info("unlock idsongReward=" + idsongReward.ToString(CultureInfo.InvariantCulture) + " " + beats);
    }

    private static int CurrentScore => ScoreManager.Instance?.Score ?? 0;

    private static void ButtonEvent(string parameter) => SendEventFirebase.sendEvent1Param("button_click", parameter, "success");

    private static void ButtonSound()
    {
        var sound = SoundManager.Instance;
        if (IsAlive(sound))
        {
            sound!.PlaySound(sound.button, false, true, 1);
        }
    }

    private static void SetText(Text? text, string content)
    {
        if (text is not null)
        {
            text.Content = content;
        }
    }

    private static void SetImage(Transform target, Sprite? sprite)
    {
        if (target.GetComponent<Image>() is { } image)
        {
            image.Sprite = sprite;
        }
    }

    // the offer's timer bar: the share of the countdown's six seconds still to go
    private void UpdateOfferTimer()
    {
        if (OfferOpenedAt < 0f || preGameOver is not { ActiveSelf: true } || preGameOver.Transform.ChildCount < 5)
        {
            return;
        }

        if (preGameOver.Transform.GetChild(4).GetComponent<Image>() is { } bar)
        {
            bar.FillAmount = Mathx.Clamp01(1f - (Time.TimeSinceStart - OfferOpenedAt) / (ContinueCountdown + 1f));
        }
    }
}
