/*
 * Binds the typed console commands to the game's own operations. RegisterAll hands the console's
 * registry to one method per group; a handler later reads its arguments by name, acts, and returns
 * the reply or throws ConsoleException to refuse. The coin manager, the run and the ad components
 * are looked up when a command runs, so the commands can be registered before a map is open. Ad
 * and promotion commands answer twice: the reply at once, the outcome as a log line when the
 * callback comes. The effects command keeps the values it overwrites in ConsoleSession, so that
 * switching effects back on can restore them.
 */
using System.Globalization;
using System.Numerics;
using Corvane.CrossPromotion;
using Corvane.Services;
using Tumbleton.Assets;
using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Gameplay;
using Tumbleton.Platform;

namespace Tumbleton.Console;

/// <summary>
/// The console's commands. Each goes through the game's own operations (the coin manager, the progress store, the run
/// controller, the scene flow), so a tester sees what a player would, and no rule is skipped.
/// </summary>
public static partial class ConsoleCommands
{
    /// <summary>
    /// The log show handler has cases for error and warning and lets its default branch take plain,
    /// so a word added here also needs a case there, or it would change the plain lines.
    /// </summary>
    private static readonly string[] levels = ["error", "warning", "plain"];
    /// <summary>
    /// The promo show handler matches the first two words and sends the rest to the banner, so a
    /// new kind needs its own case.
    /// </summary>
    private static readonly string[] promotions = ["interstitial", "video", "banner"];
    /// <summary>
    /// OpenMap tests for list and galaxy and opens City for any other word; a map added here must
    /// be added there too.
    /// </summary>
    private static readonly string[] maps = ["city", "galaxy", "list"];

    /// <summary>The console's own commands and the game's: view, frame rate, coins, songs, quality, time, scenes, run, saves, cross promotion, ads, reward panel, the scene tree and the physics overlay.</summary>
    public static void RegisterAll(ConsoleModel console)
    {
        ArgumentNullException.ThrowIfNull(console);
        RegisterView(console);
        RegisterGame(console.Registry);
        RegisterPromotion(console.Registry);
        // These two groups receive their operations as delegates, which keeps their registration
        // free of the ad and panel singletons; the adapters below look those up at each call.
        RegisterAds(console.Registry, ShowInterstitial, ShowRewardedVideo, ShowBanner, AdNetworkSettings.ModeNames, SetAdMode);
        RegisterRewardPanel(console.Registry, RewardPanel.Open);
        RegisterInspection(console.Registry);
    }

    // the ad commands go through the orchestrator and the pacing component, as the game's own calls do
    private static void ShowInterstitial(Action<bool> done)
    {
        if (AdHelper.Instance is not { } ads)
        {
            // Without an orchestrator the callback is still answered, so the log says the
            // interstitial failed instead of leaving the "asked for" reply without an outcome.
            done(false);
            return;
        }

        ads.ShowInterstitial(() => done(true), () => done(false), ClickShowAdsType.IntertitialAds);
    }

    /// <summary>
    /// Goes through the pacing component, not straight to AdHelper as the interstitial does; when
    /// that component is missing, the video is reported as not rewarded.
    /// </summary>
    private static void ShowRewardedVideo(Action<bool> done)
    {
        if (AdsSettingManager.Instance is not { } pacing)
        {
            done(false);
            return;
        }

        pacing.ShowRewardVideoAds(RewardType.Custom, () => done(true), () => done(false));
    }

    private static void ShowBanner(bool visible)
    {
        if (visible)
        {
            AdHelper.Instance?.ShowBannerAds(RewardType.Custom, AdsBannerPosition.BOTTOM);
        }
        else
        {
            AdHelper.Instance?.HideBannerAds();
        }
    }

    /// <summary>
    /// A word that ParseMode does not know gives null, and the mode then stays as it was; the
    /// start-up option throws in the same case.
    /// </summary>
    private static void SetAdMode(string mode) => AdNetworkSdk.Mode = AdNetworkSettings.ParseMode(mode) ?? AdNetworkSdk.Mode;

    /// <summary>
    /// The ad test commands, once the ad orchestrator exists: show an interstitial, a rewarded video or a banner through
    /// it, and set the ad stand-in's mode. Each delegate is the orchestrator's (or the stand-in's) own operation; the
    /// show operations report through their callback whether the ad completed.
    /// </summary>
    public static void RegisterAds(
        CommandRegistry registry,
        Action<Action<bool>> showInterstitial,
        Action<Action<bool>> showRewardedVideo,
        Action<bool> showBanner,
        string[] standInModes,
        Action<string> setStandInMode)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(showInterstitial);
        ArgumentNullException.ThrowIfNull(showRewardedVideo);
        ArgumentNullException.ThrowIfNull(showBanner);
        ArgumentNullException.ThrowIfNull(standInModes);
        ArgumentNullException.ThrowIfNull(setStandInMode);
        registry.Register("ads interstitial", "shows an interstitial through the ad orchestrator", _ =>
        {
            // The callback may come after the handler has returned, so the reply says only that
            // the ad was asked for and the result goes to the log.
            showInterstitial(ok => Log.Info("console: interstitial " + (ok ? "completed" : "failed")));
            return "interstitial asked for";
        });
        registry.Register("ads rewarded", "shows a rewarded video through the ad orchestrator", _ =>
        {
            showRewardedVideo(ok => Log.Info("console: rewarded video " + (ok ? "rewarded" : "not rewarded")));
            return "rewarded video asked for";
        });
        registry.Register("ads banner", "shows or hides the banner", a =>
        {
            showBanner(a.Bool("visible"));
            return "banner " + (a.Bool("visible") ? "shown" : "hidden");
        }, ConsoleParameter.Bool("visible", true));
        // The accepted words are the caller's standInModes, so the names offered and the names
        // setStandInMode understands must come from the same list, as they do in RegisterAll.
        registry.Register("ads mode", "sets how the ad stand-in answers", a =>
        {
            setStandInMode(a.Text("mode"));
            return "ad stand-in mode: " + a.Text("mode");
        }, ConsoleParameter.Choice("mode", standInModes));
    }

    /// <summary>The reward panel command, once the reward panel exists: opens it with the given amount.</summary>
    public static void RegisterRewardPanel(CommandRegistry registry, Action<int> open)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(open);
        registry.Register("reward", "opens the reward panel with an amount", a =>
        {
            open(a.Int("amount"));
            return "reward panel opened with " + a.Int("amount");
        }, ConsoleParameter.Int("amount", 1, 1_000_000));
    }

    private static void RegisterView(ConsoleModel console)
    {
        var r = console.Registry;
        // The handlers capture this view and console at registration, so they act on them and not
        // on whichever console is current when a command is typed.
        var view = console.View;
        r.Register("clear", "empties the log view", _ =>
        {
            view.Clear();
            return "";
        });
        r.Register("log show", "shows or hides one level of lines", a =>
        {
            bool on = a.Bool("visible");
            // The level picks one flag and leaves the other two alone: "log show warning off"
            // changes ShowWarnings only.
            switch (a.Text("level"))
            {
                case "error":
                    view.ShowErrors = on;
                    break;
                case "warning":
                    view.ShowWarnings = on;
                    break;
                default:
                    view.ShowPlain = on;
                    break;
            }

            return a.Text("level") + " lines " + (on ? "shown" : "hidden");
        }, ConsoleParameter.Choice("level", levels), ConsoleParameter.Bool("visible"));
        r.Register("log only", "shows one level of lines and hides the others", a =>
        {
            string level = a.Text("level");
            // The three flags are set from one comparison each, so exactly one ends up true: "log
            // only warning" gives errors false, warnings true, plain false.
            view.ShowErrors = level == "error";
            view.ShowWarnings = level == "warning";
            view.ShowPlain = level == "plain";
            return "only " + level + " lines";
        }, ConsoleParameter.Choice("level", levels));
        r.Register("log all", "shows every level", _ =>
        {
            view.ShowErrors = view.ShowWarnings = view.ShowPlain = true;
            return "all lines";
        });
        r.Register("log find", "shows only lines holding a text (none: every line)", a =>
        {
            view.Search = a.Text("text");
            return view.Search.Length == 0 ? "search cleared" : "lines holding '" + view.Search + "'";
        }, ConsoleParameter.Text("text", "", rest: true));
        r.Register("log collapse", "shows repeated lines once, with their count", a =>
        {
            view.Collapse = a.Bool("on");
            return "repeats " + (view.Collapse ? "collapsed" : "shown");
        }, ConsoleParameter.Bool("on"));
        r.Register("log page", "goes to a page of the log view (the last follows new lines)", a =>
        {
            // Pages are typed from 1 but the view counts from 0: "log page 3" asks for index 2,
            // and PageText adds the 1 back. The reply reads the view afterwards, so it names the
            // page the view is really on.
            view.GoToPage(a.Int("page") - 1);
            return PageText(view);
        }, ConsoleParameter.Int("page", 1));
        r.Register("log next", "the next page", _ =>
        {
            view.NextPage();
            return PageText(view);
        });
        r.Register("log prev", "the previous page", _ =>
        {
            view.PreviousPage();
            return PageText(view);
        });
        r.Register("log stack", "shows the formatted stack of a line on this page (0: the newest failure; -1 closes)", a =>
        {
            // One number carries three meanings: below zero closes the stack, zero (the default)
            // picks the newest failure, and a positive number picks that line of the current page.
            int number = a.Int("line");
            if (number < 0)
            {
                view.CloseSelection();
                return "stack closed";
            }

            bool found = number == 0 ? view.SelectLatestStack() : view.Select(number);
            if (!found)
            {
                throw new ConsoleException(number == 0 ? "no failure with a stack in the log" : "no line " + number + " on this page");
            }

            // Selected can be used here because a failed selection has already thrown. A line
            // picked by number need not be a failure, hence the answer for one without a stack.
            return view.Selected!.HasStack ? "stack of: " + view.Selected.Summary : "that line has no stack";
        }, ConsoleParameter.Int("line", -1, 1000, 0));
        r.Register("log sample", "writes a plain line, a warning, an error and a caught failure with its stack, to check the view and the log file", _ =>
        {
            Log.Info("console sample: a plain line");
            Log.Warning("console sample: a warning");
            Log.Error("console sample: an error");
            // Log.Exception gets a caught exception, which gives "log stack" something to show
            // right after this command.
            Log.Exception(SampleFailure());
            return "four sample lines written (log stack shows the failure's stack)";
        });
        r.Register("fps", "shows or hides the frame-rate window", a =>
        {
            console.ShowFrameRate = a.Bool("visible");
            return "frame-rate window " + (console.ShowFrameRate ? "shown" : "hidden");
        }, ConsoleParameter.Bool("visible", true));
    }

    private static void RegisterGame(CommandRegistry r)
    {
        r.Register("coins add", "adds coins to the balance (stored and announced)", a =>
        {
            // The range reaches below zero, so "coins add -50" takes coins away; the reply reads
            // the balance after the change.
            Coins().AddCoins(a.Int("amount"));
            return "coins: " + Coins().Coins;
        }, ConsoleParameter.Int("amount", -1_000_000, 1_000_000));
        r.Register("coins set", "sets the balance (stored and announced)", a =>
        {
            var coins = Coins();
            // The balance is set by adding the difference, so it takes the same path as any other
            // change of coins. With 120 coins, "coins set 50" calls AddCoins(-70).
            coins.AddCoins(a.Int("amount") - coins.Coins);
            return "coins: " + coins.Coins;
        }, ConsoleParameter.Int("amount", 0, 100_000_000));
        r.Register("songs unlock", "unlocks one song (as watching its video does), or all", a =>
        {
            var songs = DataSong.Shared.songs;
            string which = a.Text("song");
            // This word must be tested before SongNumber, which would refuse it as not a number.
            // The comparison is exact, so "All" is refused.
            if (which == "all")
            {
                for (int i = 0; i < songs.Length; i++)
                {
                    PlayerPrefsController.setTypeMusic(i, TypeSong.Default);
                }

                return "all " + songs.Length + " songs unlocked";
            }

            int id = SongNumber(which, songs.Length);
            PlayerPrefsController.setTypeMusic(id, TypeSong.Default);
            return "song " + id + " (" + songs[id].s_Name + ") unlocked";
        }, ConsoleParameter.Text("song"));
        r.Register("songs stars", "sets a song's star rank", a =>
        {
            // The number is turned back into text only to share SongNumber's range check; the
            // parameter itself has no upper limit, as the catalogue's length is known only when
            // the command runs. With 20 songs, 20 is refused and 19 is the last.
            int id = SongNumber(a.Int("song").ToString(CultureInfo.InvariantCulture), DataSong.Shared.songs.Length);
            PlayerPrefsController.setRankMusic(id, a.Int("stars"));
            return "song " + id + ": " + a.Int("stars") + " stars";
        }, ConsoleParameter.Int("song", 0), ConsoleParameter.Int("stars", 0, 3));
        // The index printed before each name is the number that "songs unlock" and "songs stars"
        // take.
        r.Register("songs list", "lists the songs with their lock, stars and best score", _ =>
            string.Join('\n', DataSong.Shared.songs.Select((s, i) =>
                i + " " + s.s_Name + ": " + PlayerPrefsController.getTypeMusic(i) + ", " + PlayerPrefsController.getRankMusic(i) + " stars, best " + PlayerPrefsController.getHigScoreMusic(i))));
        r.Register("quality fps", "sets the target frame rate (-1: the host's own)", a =>
        {
            Time.TargetFrameRate = a.Int("rate");
            return "target frame rate " + a.Int("rate");
        }, ConsoleParameter.Int("rate", -1, 240));
        r.Register("quality scale", "sets the share of the window's pixels the 3D picture is drawn with (the UI stays sharp)", a =>
        {
            RenderSystem.Current.ResolutionScale = a.Float("scale");
            // The reply reads the scale back from the renderer instead of repeating the argument,
            // so it shows the value in force.
            return "resolution scale " + RenderSystem.Current.ResolutionScale.ToString(CultureInfo.InvariantCulture);
        }, ConsoleParameter.Float("scale", RenderSystem.MinimumResolutionScale, 1f));
        r.Register("quality effects", "turns the map's fog and the jelly's splash droplets on or off", a => Effects(a.Bool("on")), ConsoleParameter.Bool("on"));
        r.Register("timescale", "sets how fast game time runs (1: normal)", a =>
        {
            Time.TimeScale = a.Float("scale");
            return "time scale " + a.Float("scale").ToString(CultureInfo.InvariantCulture);
        }, ConsoleParameter.Float("scale", 0f, 10f));
        r.Register("map", "opens a map with the selected song, or the song list", a => OpenMap(a.Text("map")), ConsoleParameter.Choice("map", maps));
        r.Register("settings", "opens the settings screen, as its gear button does", _ =>
        {
            SettingsPanel.Show();
            return "settings opened";
        });
        r.Register("jelly kill", "kills the jelly as a deadly surface does", _ =>
        {
            // Playing throws when there is no run or the run is not in play, so nothing below is
            // reached in those cases.
            var game = Playing();
            var player = game.playerController;
            // The null-forgiving call to Die below relies on this test having turned away a
            // missing player.
            if (!EngineObject.IsAlive(player))
            {
                throw new ConsoleException("no jelly in this run");
            }

            player!.Die();
            return "the jelly died";
        });
        r.Register("run win", "ends the run as a victory, as passing the last beat does", _ =>
        {
            Playing().GameVictory();
            return "victory";
        });
        r.Register("saves clear", "deletes every saved value (coins, scores, stars, unlocks); needs 'yes'", a =>
        {
            // A bare "saves clear" arrives here with the parameter's default and is refused before
            // anything is deleted; only the exact word yes goes on.
            if (a.Text("confirm") != "yes")
            {
                throw new ConsoleException("this deletes every saved value: type 'saves clear yes' to go ahead");
            }

            Prefs.DeleteAll();
            Prefs.Save();
            // The live coin manager is reset last, once the stored values are gone; when there is
            // none, only the store is cleared.
            CoinManager.Instance?.Reset();
            return "saves cleared";
        }, ConsoleParameter.Text("confirm", ""));
    }

    private static void RegisterPromotion(CommandRegistry r)
    {
        r.Register("promo init", "activates cross promotion (its plug-in stand-in) with the synthetic advertising id", _ =>
        {
            var helper = InHouseCrossPromotionHelper.Instance;
            InHouseCrossPromotionAndroid.UseStandIn(helper.SceneObject.Name);
            helper.Initialize();
            return "cross promotion initialising with advertising id " + DeviceFacts.AdvertisingIdentifier;
        });
        r.Register("promo show", "shows a cross promotion", a =>
        {
            var helper = InHouseCrossPromotionHelper.Instance;
            // An empty provider list is taken to mean that cross promotion was not initialised,
            // and the tester is told which command to run first.
            if (helper.interstitialProviders.Count == 0)
            {
                throw new ConsoleException("run 'promo init' first");
            }

            string kind = a.Text("kind");
            // Captures kind, so the later log line still names the promotion this call asked for,
            // even if another has been requested since.
            void Done(bool ok) => Log.Info("console: promotion " + kind + " " + (ok ? "completed" : "failed"));
            switch (kind)
            {
                case "interstitial":
                    helper.ShowIntertitialAds(Done);
                    break;
                case "video":
                    helper.ShowRewardVideoAds(Done);
                    break;
                default:
                    helper.ShowRewardBannerAds(Done);
                    break;
            }

            return "promotion " + kind + " asked for";
        }, ConsoleParameter.Choice("kind", promotions));
    }

    /// <summary>
    /// Turns a missing manager into a refusal the tester can read, so callers can use the result
    /// without a null check.
    /// </summary>
    private static CoinManager Coins() => CoinManager.Instance ?? throw new ConsoleException("no coin manager yet (open a map first)");

    /// <summary>
    /// Gives the run only while its state is Playing. A missing run and a run in another state are
    /// refused with different messages, the second naming the state.
    /// </summary>
    private static GameManager Playing()
    {
        var game = GameManager.Instance ?? throw new ConsoleException("no run here (open a map first)");
        if (game.GameState != GameState.Playing)
        {
            throw new ConsoleException("the run is not playing (it is " + game.GameState + ")");
        }

        return game;
    }

    /// <summary>
    /// Reads a song number for the unlock and stars commands. What it returns is a valid index, 0
    /// to count - 1, so callers can index the catalogue with it directly.
    /// </summary>
    private static int SongNumber(string text, int count)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
        {
            throw new ConsoleException("'" + text + "' is neither a song number nor all");
        }

        // The integer style accepts a leading sign, so "-1" parses and is stopped here, not above.
        // With an empty catalogue every number is refused.
        if (id < 0 || id >= count)
        {
            throw new ConsoleException("songs are 0 to " + (count - 1) + ", not " + id);
        }

        return id;
    }

    private static string OpenMap(string map)
    {
        var scenes = GameLoop.Current.Scenes;
        // The list is a scene of its own, opened by name; this branch returns before the stored
        // map is touched.
        if (map == "list")
        {
            try
            {
                scenes.LoadScene("ListSong");
            }
            catch (ArgumentException)
            {
                // An ArgumentException from the scene manager is reworded as a console refusal, so
                // the tester gets a reply and not a failure.
                throw new ConsoleException("this build has no song list scene yet");
            }

            return "opening the song list";
        }

        int index = map == "galaxy" ? MapBuildIndex.Galaxy : MapBuildIndex.City;
        // The map is stored as the player's choice as well as opened, so the stored map and the
        // running one agree. With song 4 selected, "map galaxy" stores Galaxy's build index and
        // opens song 4 there.
        PlayerPrefsController.setMapGame(index);
        int song = PlayerPrefsController.getMusicPlay();
        SongSetup.OpenMap(song, index);
        return "opening " + map + " with song " + song;
    }

    /// <summary>
    /// Off saves the current fog range and splash counts in the console session and then zeroes
    /// them; on puts the saved values back. Saved values of null mean that nothing is switched off.
    /// </summary>
    private static string Effects(bool on)
    {
        var game = GameManager.Instance;
        var kept = ConsoleSession.Current;
        if (on)
        {
            // With nothing saved, "quality effects on" leaves the fog as it is, so typing it
            // without an earlier off changes nothing.
            if (kept.FogBeforeOff is { } fog)
            {
                Shader.SetGlobalVector("_FogRange", fog);
            }

            // The splash counts belong to the run's GameManager, so they can be written back only
            // while there is one; the fog is a global shader value and needs no run.
            if (game is not null && kept.SplashesBeforeOff is { } splashes)
            {
                (game.minNumberOfSplash, game.maxNumberOfSplash) = splashes;
            }

            // Both must be emptied here: the off branch saves only into an empty slot, so a value
            // left behind would stop the next off from saving the settings of that moment.
            kept.FogBeforeOff = null;
            kept.SplashesBeforeOff = null;
            return "effects on";
        }

        // Only the first off saves. If a second one in a row saved again, it would store the zero
        // written below, and on could no longer bring the fog back.
        kept.FogBeforeOff ??= Shader.GetGlobalVector("_FogRange");
        Shader.SetGlobalVector("_FogRange", Vector4.Zero);
        if (game is not null)
        {
            // Saved as minimum then maximum, the order in which the on branch unpacks them. Counts
            // of 3 and 6 are kept as (3, 6) before both become 0, and a repeated off leaves that
            // pair alone.
            kept.SplashesBeforeOff ??= (game.minNumberOfSplash, game.maxNumberOfSplash);
            game.minNumberOfSplash = 0;
            game.maxNumberOfSplash = 0;
        }

        return "effects off (fog and splash droplets)";
    }

    // a real throw, so the failure carries a stack as one from game code does
    private static InvalidOperationException SampleFailure()
    {
        try
        {
            throw new InvalidOperationException("console sample: a failure thrown on purpose");
        }
        catch (InvalidOperationException e)
        {
            return e;
        }
    }

    /// <summary>
    /// Page counts from 0 and is shown from 1: index 0 of 5 pages reads "page 1 of 5".
    /// </summary>
    private static string PageText(LogView view) => "page " + (view.Page + 1) + " of " + view.PageCount;
}
