using Corvane.Content;
using Corvane.CrossPromotion;
using Corvane.Services;
using Corvane.Utils;
using Tumbleton.Assets;
using Tumbleton.Autoplay;
using Tumbleton.Frontend;
using Tumbleton.Gameplay;
using Tumbleton.State;

namespace Tumbleton.Boot;

/// <summary>The one call that puts the game's process-wide state back as a fresh process has it.</summary>
public static class GameProcess
{
    /// <summary>
    /// Drops the <see cref="ProcessState"/> (the stand-in platform, the back end's work, the console, the runs and
    /// their results, the catalogue, the music jobs and the content watcher, the made art and clips, the materials)
    /// for a fresh one, and clears every static the game's design names: instances, static event listeners, the
    /// shared values of a run, the main-thread queue, the toolkit's caches; then the entry's statics, not yet moved
    /// into the state. A fresh loop (a new headless run, a test, a benchmark) starts with it, so nothing of an
    /// earlier loop is kept alive or leaks into the next.
    /// </summary>
    public static void Reset()
    {
        ProcessState.Renew();
        UIManager.ForgetInstance();
        GameManager.ClearStatics();
        LevelSpawner.ForgetInstance();
        PlayerController.ClearEvents();
        BottomTrigger.ClearEvents();
        ScoreManager.ClearStatics();
        CoinManager.ClearStatics();
        SoundManager.ClearStatics();
        Utilities.ResetForProcess();
        SampleReadContents.instance = null;
        CharacterManager.ForgetInstance();
        CharacterScroller.ForgetInstance();
        GameLayers.Name();
        FileUtilities.IS_ENCYPT_GAME = true;
        SystemHelper.Forget();
        GlobalData.cache.Clear();
        ResourceLoaderManager.Forget();
        InHouseEventCallback.Forget();
        GameInitialManager.ForgetInstance();
        FirebaseManager.ClearStatics();
        AnalyticService.ForgetInstance();
        AdHelper.ForgetInstance();
        AdsSettingManager.ForgetInstance();
        AppsFlyerService.ForgetInstance();
        UserPropertiesTracker.ForgetInstance();
        DoOnMainThread.ForgetInstance();
        MessageBus.ForgetInstance();
        DownloadFileUtil.ForgetInstance();
        InHouseCrossPromotionHelper.ForgetInstance();
        lock (DoOnMainThread.tasks)
        {
            DoOnMainThread.tasks.Clear();
        }

        MessageBus.isInitialize = false;
        Development.SetActiveLog(true);
    }
}
