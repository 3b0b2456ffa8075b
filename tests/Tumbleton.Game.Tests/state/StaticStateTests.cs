/*
 * Guards the resets of the process and the loop by reflection. One test compares the static fields
 * found with the lists, so a new static fails until someone says who clears it. The others share a
 * pattern: take a snapshot of fresh values, run the game and change what it left clean, check that
 * everything really changed, reset, and compare with the snapshot. Slot gives statics and fields
 * of state parts one way of reading and writing, Look and LookAtParts take the snapshots, and
 * Dirty and DirtyPart make the changes.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Corvane.Content;
using Corvane.CrossPromotion;
using Corvane.Services;
using Corvane.Utils;
using Tumbleton.Autoplay;
using Tumbleton.Boot;
using Tumbleton.Console;
using Tumbleton.Engine.Tests.Isolation;
using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Gameplay;
using Tumbleton.Platform;
using Tumbleton.State;

namespace Tumbleton.Game.Tests.state;

/// <summary>
/// Every static of the engine, the content library and the game is on one of the lists below, and what the resets
/// are said to clear they are seen to clear: the statics are dirtied (a headless run with its services, an ad on
/// screen, the console, the cross promotion, and each value, text, handler and collection by hand), the reset runs,
/// and each must be back at the value a fresh process has.
/// </summary>
public sealed class StaticStateTests : IDisposable
{
    // named by the game's design; the process reset clears them
    private static readonly string[] Given =
    [
        "Corvane.Content.SampleReadContents.instance",
        "Corvane.CrossPromotion.InHouseEventCallback.instance",
        "Corvane.CrossPromotion.InHouseEventCallback.Cpro_init_fail",
        "Corvane.CrossPromotion.InHouseEventCallback.Cpro_loaded",
        "Corvane.CrossPromotion.InHouseEventCallback.Cpro_error",
        "Corvane.CrossPromotion.InHouseEventCallback.Cpro_Request",
        "Corvane.CrossPromotion.InHouseEventCallback.fullads_init",
        "Corvane.CrossPromotion.InHouseEventCallback.fullads_show",
        "Corvane.CrossPromotion.InHouseEventCallback.fullads_click",
        "Corvane.CrossPromotion.InHouseEventCallback.fullads_close",
        "Corvane.CrossPromotion.InHouseEventCallback.fullads_end",
        "Corvane.CrossPromotion.InHouseEventCallback.fullads_error",
        "Corvane.CrossPromotion.InHouseEventCallback.videoads_init",
        "Corvane.CrossPromotion.InHouseEventCallback.videoads_show",
        "Corvane.CrossPromotion.InHouseEventCallback.videoads_click",
        "Corvane.CrossPromotion.InHouseEventCallback.videoads_close",
        "Corvane.CrossPromotion.InHouseEventCallback.videoads_end",
        "Corvane.CrossPromotion.InHouseEventCallback.videoads_error",
        "Corvane.CrossPromotion.InHouseEventCallback.bannerads_show",
        "Corvane.CrossPromotion.InHouseEventCallback.bannerads_click",
        "Corvane.CrossPromotion.InHouseEventCallback.bannerads_close",
        "Corvane.Services.AdHelper.instance",
        "Corvane.Services.AdsSettingManager.instance",
        "Corvane.Services.AppsFlyerService.instance",
        "Corvane.Services.UserPropertiesTracker.instance",
        "Corvane.Services.FirebaseManager.onCheckFirebaseDependencyFinish",
        "Corvane.Services.FirebaseManager.onRemoteConfigFetchComplete",
        "Corvane.Utils.Development.isActiveLog",
        "Corvane.Utils.DoOnMainThread.tasks",
        "Corvane.Utils.FileUtilities.IS_ENCYPT_GAME",
        "Corvane.Utils.GlobalData.cache",
        "Corvane.Utils.MessageBus.isInitialize",
        "Corvane.Utils.Singleton`1.singleton",
        "Corvane.Utils.SingletonMono`1.singleton",
        "Corvane.Utils.SystemHelper._deviceUniqueID",
        "Corvane.Utils.SystemHelper._networkUniqueID",
        "Tumbleton.Gameplay.BottomTrigger.PlayerGotStuck",
        "Tumbleton.Gameplay.CoinManager.instance",
        "Tumbleton.Gameplay.CoinManager.CoinsUpdated",
        "Tumbleton.Gameplay.GameManager.instance",
        "Tumbleton.Gameplay.GameManager.GameStateChanged",
        "Tumbleton.Gameplay.GameManager.PlayerHasBeenSpawned",
        "Tumbleton.Gameplay.LevelSpawner.instance",
        "Tumbleton.Gameplay.PlayerController.PlayerDied",
        "Tumbleton.Gameplay.ScoreManager.instance",
        "Tumbleton.Gameplay.ScoreManager.ScoreUpdated",
        "Tumbleton.Gameplay.ScoreManager.HighscoreUpdated",
        "Tumbleton.Gameplay.Utilities.newLevels",
        "Tumbleton.Gameplay.Utilities.index",
        "Tumbleton.Gameplay.Utilities.indexOld",
        "Tumbleton.Gameplay.Utilities.sore",
        "Tumbleton.Gameplay.Utilities.timeSong",
        "Tumbleton.Gameplay.Utilities.firtRun",
        "Tumbleton.Gameplay.Utilities.rankMusic",
        "Tumbleton.Gameplay.Utilities.countShowAdContinue",
        "Tumbleton.Frontend.CharacterManager.instance",
        "Tumbleton.Frontend.CharacterScroller.instance",
        "Tumbleton.Frontend.SoundManager.instance",
        "Tumbleton.Frontend.SoundManager.UpdateFFT",
        "Tumbleton.Frontend.SoundManager.MusicStatusChanged",
        "Tumbleton.Frontend.SoundManager.SoundStatusChanged",
        "Tumbleton.Frontend.UIManager.instance",
    ];

    // the game's own: the one holder of the process's state, which the process reset replaces
    private static readonly string[] OwnClearedByTheReset =
    [
        "Tumbleton.State.ProcessState.current",
    ];

    // hooks that tests and tools watch across resets, each subscriber unsubscribing itself: after the process reset
    // no handler of the game's (the console's log view) is left
    private static readonly string[] WatchHooks =
    [
        "Tumbleton.Engine.Log.LineWritten",
        "Tumbleton.Platform.JsonLineFile.LineWritten",
    ];

    // the engine's state of the running loop: a new loop (GameLoop.Reset, which every host makes) starts it afresh
    private static readonly string[] ResetWithTheLoop =
    [
        "Tumbleton.Engine.GameLoop.<Current>k__BackingField",
        "Tumbleton.Engine.Time.<DeltaTime>k__BackingField",
        "Tumbleton.Engine.Time.<UnscaledDeltaTime>k__BackingField",
        "Tumbleton.Engine.Time.<FixedDeltaTime>k__BackingField",
        "Tumbleton.Engine.Time.<TimeSinceStart>k__BackingField",
        "Tumbleton.Engine.Time.<PreciseTime>k__BackingField",
        "Tumbleton.Engine.Time.<UnscaledTime>k__BackingField",
        "Tumbleton.Engine.Time.<FixedTime>k__BackingField",
        "Tumbleton.Engine.Time.<FrameCount>k__BackingField",
        "Tumbleton.Engine.Time.<TimeScale>k__BackingField",
        "Tumbleton.Engine.Time.<MaximumDeltaTime>k__BackingField",
        "Tumbleton.Engine.Time.<TargetFrameRate>k__BackingField",
        "Tumbleton.Engine.Time.<InFixedTimeStep>k__BackingField",
        "Tumbleton.Engine.Input.current",
        "Tumbleton.Engine.Input.previous",
        "Tumbleton.Engine.Input.<Source>k__BackingField",
        "Tumbleton.Engine.Input.<PointerWentDown>k__BackingField",
        "Tumbleton.Engine.Input.pointerOwner",
        "Tumbleton.Engine.Input.keyOwners",
        "Tumbleton.Engine.Input.keysDownCount",
        "Tumbleton.Engine.Input.pointerTaps",
        "Tumbleton.Engine.Input.keyTaps",
    ];

    // set by the host for the process, or with each loop it makes; no game state
    private static readonly Dictionary<string, string> HostConfiguration = new()
    {
        ["Tumbleton.Engine.Time.<RealClock>k__BackingField"] = "the host's real-time clock, set with each loop it makes (simulated headless)",
        ["Tumbleton.Engine.Rand.s0"] = "the random numbers, seeded by the host with each loop (a replay records where they stood)",
        ["Tumbleton.Engine.Rand.s1"] = "the random numbers",
        ["Tumbleton.Engine.Rand.s2"] = "the random numbers",
        ["Tumbleton.Engine.Rand.s3"] = "the random numbers",
        ["Tumbleton.Engine.Folders.writable"] = "the writable folder, chosen once at start (tests give their own)",
        ["Tumbleton.Engine.Folders.assets"] = "the shipped content folder, chosen once at start",
        ["Tumbleton.Engine.Folders.<ProductFolderName>k__BackingField"] = "the product's folder name, given by the host",
        ["Tumbleton.Engine.Folders.<EnvironmentPrefix>k__BackingField"] = "the product's environment prefix, given by the host",
        ["Tumbleton.Engine.Log.file"] = "the log file, opened by the launcher for the process",
        ["Tumbleton.Engine.Log.filePath"] = "the log file's path",
        ["Tumbleton.Engine.Log.<MinimumLevel>k__BackingField"] = "the lowest level logged, set by the launcher or a benchmark",
        ["Tumbleton.Engine.Log.<ToConsole>k__BackingField"] = "whether the log also goes to the host's console",
        ["Tumbleton.Engine.Prefs.store"] = "the preferences store, opened once in the writable folder (tests give their own)",
        ["Tumbleton.Engine.Screen.<HeadlessWidth>k__BackingField"] = "the screen's size without a window",
        ["Tumbleton.Engine.Screen.<HeadlessHeight>k__BackingField"] = "the screen's size without a window",
        ["Tumbleton.Engine.Screen.<Window>k__BackingField"] = "the window the game may change, given by the host with each loop (none headless)",
        ["Tumbleton.Engine.AudioClip.<Decoder>k__BackingField"] = "the audio decoder the desktop host installs",
        ["Tumbleton.Engine.WebRequest.<DefaultMaxResponseBytes>k__BackingField"] = "the largest response a request takes, an engine setting",
        ["Corvane.Utils.Development.<LogSink>k__BackingField"] = "where the content library writes, pointed at the engine log at start",
    };

    // the same for every process: tables by type, boxed values, one warm-up, scratch lists and pools between calls
    private static readonly Dictionary<string, string> Shared = new()
    {
        ["Tumbleton.Engine.PhysicsWarmUp.running"] = "the one warm-up of the physics library's code in the process",
        ["Tumbleton.Boot.TumbletonGame.servicesWarmUp"] = "the one warm-up compile of the services' code in the process",
        ["Tumbleton.Boot.TumbletonGame.engineWarmUp"] = "the one warm-up compile of the first frame's code in the process",
        ["Tumbleton.Engine.GameLoop.masks"] = "which callbacks each component type has",
        ["Tumbleton.Engine.Cloner.fieldCache"] = "each component type's fields",
        ["Tumbleton.Engine.ComponentCopier.copiers"] = "each component type's generated copier",
        ["Tumbleton.Engine.Cloner.mapPool"] = "a pool of clone maps, each emptied when it is given back",
        ["Tumbleton.Engine.Cloner.listPool"] = "a pool of component lists, emptied when given back",
        ["Tumbleton.Engine.Cloner.originPool"] = "a pool of component lists, emptied when given back",
        ["Tumbleton.Engine.Physics.overlapBuffer"] = "scratch space of one overlap query",
        ["Tumbleton.Engine.PhysicsSystem.contactTargets"] = "scratch list of one contact's receivers",
        ["Corvane.Services.FirebaseManager.SpareParameters"] = "parameter arrays by length, overwritten for each event",
        ["Corvane.Synth.BinaryContent.BoxCache.bytes"] = "the reader's boxed byte values",
        ["Corvane.Synth.BinaryContent.BoxCache.pitchBends"] = "the reader's boxed pitch-bend values",
    };

    // what the loaded scenes hold and the game finds there: a new loop starts without them
    private static readonly (string Name, Func<object?> Read)[] FoundInTheScenes =
    [
        ("Tumbleton.Frontend.SettingsPanel.Open", () => SettingsPanel.Open),
        ("Tumbleton.Frontend.CalibrationPanel.Open", () => CalibrationPanel.Open),
    ];

    // every part of the process state the game has
    private static readonly Type[] PartTypes =
    [
        .. typeof(GameManager).Assembly.GetTypes()
            .Where(t => t.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IProcessPart<>)))
            .OrderBy(t => t.FullName, StringComparer.Ordinal),
    ];

    /// <summary>
    /// Fourteen rising numbers separated by "#", given to the only song of the catalogue that Play
    /// builds.
    /// </summary>
    private const string Beats = "1.2#2.1#3#3.9#4.8#5.7#6.6#8.1#9#9.9#10.8#11.7#12.6#13.5";

    /// <summary>
    /// Maps a name written as in the lists above to its field. A generic type has one entry for its
    /// definition, such as Singleton`1.singleton, which Slots later expands into its closed types.
    /// </summary>
    private static readonly SortedDictionary<string, FieldInfo> All =
        StaticFields.Of(typeof(Time), typeof(Development), typeof(Tumbleton.Synth.SongRenderer), typeof(GameManager));

    private readonly string folder = Directory.CreateTempSubdirectory("tumbleton-statics-").FullName;

    public void Dispose()
    {
        // Leaves an empty state and a new loop to whichever test runs next in this process, before
        // the folder the run used is deleted.
        GameProcess.Reset();
        _ = new HeadlessHost();
        Directory.Delete(folder, true);
    }

    [Fact]
    public void Every_static_is_on_a_list_and_every_listed_one_exists()
    {
        // FoundInTheScenes is left out because its entries are read through delegates and looked
        // at by the test of the parts.
        var listed = Given.Concat(OwnClearedByTheReset).Concat(WatchHooks).Concat(ResetWithTheLoop).Concat(HostConfiguration.Keys).Concat(Shared.Keys).ToList();

        // A name on two lists would have two different answers to who clears it.
        Assert.Empty(listed.GroupBy(n => n).Where(g => g.Count() > 1).Select(g => g.Key));
        // A static added anywhere in the scanned code ends up here until it is put on a list or
        // moved into the process state.
        var unlisted = All.Keys.Except(listed).ToList();
        Assert.True(unlisted.Count == 0, "statics on no list (move them into the process state, or say who clears them): " + string.Join(", ", unlisted));
        // The other direction: a renamed or removed static must not leave its old name behind,
        // where the tests below would look it up in vain.
        var gone = listed.Except(All.Keys).ToList();
        Assert.True(gone.Count == 0, "listed statics that are no longer there: " + string.Join(", ", gone));
    }

    [Trait("Speed", "Slow")]
    [Fact]
    public void The_process_reset_puts_back_every_static_it_is_said_to_clear()
    {
        // Only these are changed by hand. The watch hooks are compared but not dirtied, because
        // the reset leaves a watcher's own handler in place and a handler added here would be
        // reported as left over.
        var dirtied = Slots(Given);
        var checkedFields = Slots(Given.Concat(WatchHooks));
        Fresh();
        // The baseline is measured after a reset and not written down as constants, so a changed
        // default needs no change here.
        var fresh = Look(checkedFields);

        Play();
        // Taken after Play, because an earlier reference would be to the state which the start of
        // the run has already replaced.
        var oldState = ProcessState.Current; // the run's own: a headless run starts from a reset
        foreach (var slot in dirtied)
        {
            Dirty(slot);
        }

        // A second look before the reset, used to prove that there was something to clear.
        var dirty = Look(dirtied);
        Fresh();
        var after = Look(checkedFields);

        // A static still at its fresh value would pass the comparison below even if the reset
        // ignored it, so it fails the test here.
        var untouched = dirtied.Where(s => SameValue(fresh[s.Name], dirty[s.Name])).Select(s => s.Name).ToList();
        Assert.True(untouched.Count == 0, "the test did not dirty (make it, so the reset is seen to clear them): " + string.Join(", ", untouched));
        // The message gives the name and the value left behind, which points to the missing line
        // in the reset.
        var kept = checkedFields.Where(s => !SameValue(fresh[s.Name], after[s.Name])).Select(s => s.Name + " = " + Show(after[s.Name])).ToList();
        Assert.True(kept.Count == 0, "the process reset left: " + string.Join(", ", kept));
        Assert.NotSame(oldState, ProcessState.Current);
        Assert.True(oldState.Disposed);
        // The new state must be empty as well: no part may be made during the reset itself or
        // carried over from the old state.
        Assert.Empty(ProcessState.Current.Parts);
    }

    [Trait("Speed", "Slow")]
    [Fact]
    public void The_process_reset_drops_every_part_of_the_state_and_what_the_scenes_held()
    {
        // A state apart from the current one, used only to read what newly made parts start with.
        // It is read before it is disposed, since disposal may change the fields.
        var probe = new ProcessState();
        var fresh = LookAtParts(PartSlots(probe));
        probe.Dispose();
        Fresh();
        var freshFound = FoundInTheScenes.ToDictionary(f => f.Name, f => f.Read());

        Play();
        var oldState = ProcessState.Current; // the run's own: a headless run starts from a reset
        // The run opens neither panel, so both are shown here to give the scene lookups something
        // to find.
        SettingsPanel.Show();
        CalibrationPanel.Show();
        RunLog.Replaying = true; // a finished record below is not saved
        // Gives the run history and the run results content of their own, which changing fields by
        // hand would not do as faithfully.
        RunHistory.Current.Finish(new RunRecord());
        ProcessState.Current.Get<RunResults>().All.Add(new RunResult(0, "victory", 1, 2, 3, 4));
        // Makes any part the run did not use, so that every part type is examined and not just
        // those the game happened to touch.
        var parts = PartSlots(oldState);
        var leftClean = LookAtParts(parts);
        // Only fields still at their fresh value are changed. Changing all of them could undo the
        // run's work: a flag it turned from false to true would be flipped back to false and count
        // as untouched.
        foreach (var slot in parts.Where(s => SameValue(fresh[s.Name], leftClean[s.Name])))
        {
            DirtyPart(slot);
        }

        var dirty = LookAtParts(parts);
        var dirtyFound = FoundInTheScenes.ToDictionary(f => f.Name, f => f.Read());
        Fresh();
        // Has to come before the next line, because PartSlots makes every part in the state it is
        // given.
        Assert.Empty(ProcessState.Current.Parts);
        var after = LookAtParts(PartSlots(ProcessState.Current));

        // The disposed state still lists its parts. Both sides are sorted by full name, so this
        // compares the kinds of part and not the order in which they were made.
        Assert.Equal(PartTypes, oldState.Parts.Select(p => p.GetType()).OrderBy(t => t.FullName, StringComparer.Ordinal));
        // Fields that hold an object for the part's whole life are excused, as LookAtParts sees
        // only their type and that does not change.
        var untouched = parts.Where(s => !Constant(s) && SameValue(fresh[s.Name], dirty[s.Name])).Select(s => s.Name).ToList();
        Assert.True(untouched.Count == 0, "the test did not dirty these fields of the parts: " + string.Join(", ", untouched));
        var kept = parts.Where(s => !SameValue(fresh[s.Name], after[s.Name])).Select(s => s.Name + " = " + Show(after[s.Name])).ToList();
        Assert.True(kept.Count == 0, "a new state's parts start with: " + string.Join(", ", kept));
        // Shows that both panels were open before the reset; otherwise their absence afterwards
        // would prove nothing.
        Assert.All(FoundInTheScenes, f => Assert.NotNull(dirtyFound[f.Name]));
        Assert.All(FoundInTheScenes, f => Assert.Equal(freshFound[f.Name], f.Read()));
    }

    [Fact]
    public void A_new_loop_puts_back_the_engine_statics_of_the_old_one()
    {
        // The lists differ in who clears them: these fields are put back by making a host alone,
        // so GameProcess.Reset is not called in this test.
        var loopFields = Slots(ResetWithTheLoop);
        // The loop is kept so that the end of the test can show that the current one is a
        // different object.
        var freshLoop = new HeadlessHost().Loop;
        var fresh = Look(loopFields);

        var host = new HeadlessHost(1f / 60f, 3);
        // A source of another type than a new host gives, so that the input source counts as
        // changed.
        Input.Source = new NoInput();
        Time.TimeScale = 0.5f;
        // Thirty frames move the clocks and the frame count away from zero before the remaining
        // fields are changed by hand.
        host.Run(30);
        foreach (var slot in loopFields)
        {
            Dirty(slot);
        }

        var dirty = Look(loopFields);
        // The host is made for its effect on the statics, and kept to compare its loop at the end.
        var next = new HeadlessHost();
        var after = Look(loopFields);

        // Values and the input source must differ from the baseline before the new loop is made.
        // Collections and the loop itself are not held to this, since Dirty cannot change every
        // kind of them.
        var values = loopFields.Where(s => s.Field.FieldType.IsValueType || s.Field.FieldType == typeof(IInputSource)).ToList();
        Assert.Empty(values.Where(s => SameValue(fresh[s.Name], dirty[s.Name])).Select(s => s.Name));
        // The current loop is left out because each host brings its own object, so it can never
        // equal the baseline. The two checks below cover it.
        var kept = loopFields.Where(s => s.Name != LoopSlot && !SameValue(fresh[s.Name], after[s.Name])).Select(s => s.Name + " = " + Show(after[s.Name])).ToList();
        Assert.True(kept.Count == 0, "a new loop kept: " + string.Join(", ", kept));
        Assert.NotSame(freshLoop, GameLoop.Current);
        Assert.Same(next.Loop, GameLoop.Current);
    }

    /// <summary>
    /// The one field of the loop list that is expected to differ after a new loop.
    /// </summary>
    private const string LoopSlot = "Tumbleton.Engine.GameLoop.<Current>k__BackingField";

    // a fresh process as every loop starts one: a new loop, then the process reset
    private static void Fresh()
    {
        // The loop comes first and the process reset second, so the reset acts on the new loop and
        // nothing of the old run is current when the baseline is read.
        _ = new HeadlessHost();
        GameProcess.Reset();
    }

    // a run with its services, an ad on screen, the console with effects off, a promotion on screen
    private void Play()
    {
        var host = new HeadlessHost(1f / 60f, 7);
        // The preferences go into the test's own folder, and the delay is so long that no
        // automatic save comes due during the run.
        Prefs.Store = new PrefsStore(Path.Combine(folder, "prefs.json")) { AutoSaveDelay = double.MaxValue };
        Folders.Assets = Support.ShippedContent.Folder;
        // The song's id is 0, which is the song the options below ask for.
        var catalogue = new DataSong { songs = [new Song { id = 0, s_Name = "Zero", s_TimeBeat = Beats }] };
        var run = HeadlessRun.Start(host, new GameOptions { Autoplay = true, Song = 0 }, catalogue);
        // Set after the start of the run, because that start resets the process state and would
        // drop a root chosen earlier.
        PlatformFiles.Root = folder;
        Assert.True(run.WaitForSong());
        // Two more seconds of play let the services get ready, which the next line checks.
        host.RunSeconds(2f);
        // Without a video available the show call would put nothing on screen, and the ad's fields
        // would stay clean.
        Assert.True(AdNetworkSdk.IsRewardedVideoAvailable());
        AdNetworkSdk.ShowRewardedVideo();
        var console = TumbletonGame.AttachConsole(enabled: true).GetComponentInChildren<DeveloperConsole>()!;
        // Leaves the console with an executed command and a setting away from its default.
        console.Model.Run("effects off");
        // Reading Instance is what creates each of these singletons, so the values are thrown
        // away. A run of the game does not reach all of them by itself.
        _ = InHouseEventCallback.Instance;
        _ = ResourceLoaderManager.Instance;
        _ = MessageBus.Instance;
        _ = DownloadFileUtil.Instance;
        _ = InHouseCrossPromotionHelper.Instance;
        // Reading the property fills the cached identifier behind it.
        _ = SystemHelper.deviceNetworkUniqueID;
        // Added as a component to an object of its own, since it is not among the singletons made
        // through Instance.
        new SceneObject("Kept").AddComponent<GlobalData>();
        // The callback does nothing, as only the overlay's presence matters.
        PromotionOverlay.Show(PromotionKind.Banner, _ => { });
        host.RunSeconds(1f);
        // The ad must still be on screen when the test looks. Had it closed by now, its state
        // could already be clean without any reset.
        Assert.NotEmpty(AdNetworkSdk.Showing);
    }

    // values, texts, handlers and collections by hand; objects are left to the run
    private static void Dirty(Slot slot)
    {
        var field = slot.Field;
        var type = field.FieldType;
        object? value = slot.Get();
        // Picks a value that is sure to differ: true becomes false, 3 becomes 4, "a" becomes
        // "a-dirty", and a null text becomes "dirty". A delegate gains one handler. A type not
        // named here keeps its value, which leaves it to the run to change it.
        object? changed = value switch
        {
            bool b => !b,
            int i => i + 1,
            float f => f + 1f,
            double d => d + 1.0,
            string s => s + "-dirty",
            Delegate d => Delegate.Combine(d, Handler(type)),
            null when type == typeof(string) => "dirty",
            null when typeof(Delegate).IsAssignableFrom(type) => Handler(type),
            _ => value,
        };
        // Collections are changed in place, which also works when the field is readonly. Texts are
        // enumerable too but are already dealt with above.
        if (value is IEnumerable items and not string)
        {
            Add(items);
        }
        else if (value is null && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            // A list that was never made is created and given an item, because an absent
            // collection cannot be changed in place.
            var list = (IList)Activator.CreateInstance(type)!;
            Add(list);
            changed = list;
        }

        // When nothing was chosen the result is the very same reference and no write is needed.
        // Readonly fields are skipped since reflection refuses to set an initialised static one.
        if (!ReferenceEquals(changed, value) && !field.IsInitOnly)
        {
            slot.Set(changed);
        }
    }

    private static void Add(IEnumerable items)
    {
        // The kind of collection decides how an item gets in. One that fits no branch, such as a
        // HashSet, is left as it is.
        var type = items.GetType();
        var args = type.IsGenericType ? type.GetGenericArguments() : [typeof(object)];
        // Arrays have to be tested before IList, which they also implement, because Add throws on
        // a collection of fixed size.
        if (items is Array array)
        {
            // a fixed table: its first slot changes
            array.SetValue(Item(type.GetElementType()!), 0);
        }
        else if (items is IDictionary map)
        {
            // an entry with nothing in it could trip its owner's clean-up: what can't be made is left to the run
            if (Item(args[^1]) is { } item)
            {
                // A dictionary's last type argument is its value type and its first the key type.
                // For a map from text to int the new entry is "dirty" with the value 0.
                map[Item(args[0])!] = item;
            }
        }
        else if (items is IList list)
        {
            // When no item can be made for the element type, the list stays as the run left it.
            if (Item(args[0]) is { } item)
            {
                list.Add(item);
            }
        }
        else if (type.GetMethod("Enqueue") is { } enqueue)
        {
            lock (items)
            {
                enqueue.Invoke(items, [Item(args[0])]);
            }
        }
    }

    /// <summary>
    /// Gives something to put into a collection of the type, or null when it does not know how to
    /// make one. A value type gives its default, such as 0 for int, which is enough where an added
    /// entry alone makes the difference.
    /// </summary>
    private static object? Item(Type type) =>
        type == typeof(string) ? "dirty"
        : typeof(Delegate).IsAssignableFrom(type) ? Handler(type)
        : type == typeof(SceneObject) ? new SceneObject("dirty")
        : type == typeof(Canvas) ? new SceneObject("dirty").AddComponent<Canvas>()
        : type.IsValueType ? Activator.CreateInstance(type) : null;

    // every field of every part of the state, made now when it is not there yet
    private static List<Slot> PartSlots(ProcessState state)
    {
        // The type of the part is known only at run time, so the generic Get is closed over it by
        // reflection for each part.
        var get = typeof(ProcessState).GetMethod(nameof(ProcessState.Get))!;
        var slots = new List<Slot>();
        foreach (var type in PartTypes)
        {
            object part = get.MakeGenericMethod(type).Invoke(state, null)!;
            // Private fields and the hidden fields behind automatic properties are included, so a
            // part cannot hold state that goes unnoticed. Statics are left to the tests of the
            // static lists.
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                // The field is given twice because a part needs no closed version of it; the part
                // itself is the target that Get and Set work on.
                slots.Add(new Slot(type.FullName + "." + field.Name, field, field, part));
            }
        }

        return slots;
    }

    // a part's values, texts, handlers and collections, and its materials' colours; its other objects by their kind
    private static Dictionary<string, object?> LookAtParts(IEnumerable<Slot> slots) =>
        slots.ToDictionary(s => s.Name, s => s.Get() switch
        {
            Material m => m.Color,
            GameOptions options => options, // a record: compared by value
            var v and (null or ValueType or string or Delegate or ICollection) => Snapshot(v),
            var v => v.GetType(),
        });

    // an object a part made for itself for good (its records, its lock) is the part's, not state to clear
    private static bool Constant(Slot slot) => slot.Field.IsInitOnly && slot.Get() is not (null or ValueType or string or Delegate or ICollection or Material);

    // what the run left clean: as the statics, and objects by hand (a new one where there is none, a material recoloured)
    private static void DirtyPart(Slot slot)
    {
        var type = slot.Field.FieldType;
        // The order of the cases matters: the special ones come first, and what none of them takes
        // goes to Dirty, which knows plain values, texts, handlers and filled collections.
        switch (slot.Get())
        {
            case Material m:
                // Changed in place, because the snapshot looks at a material's colour and not at
                // which object it is.
                m.Color = new Color(0.1f, 0.2f, 0.3f, 1f);
                return;
            case GameOptions options:
                // The copy differs in its seed alone, which is enough as records compare by value.
                // A missing seed becomes 1, and 4 becomes 5.
                slot.Set(options with { Seed = (options.Seed ?? 0) + 1 });
                return;
            case Array { Length: 0 } when !slot.Field.IsInitOnly:
                // An empty array has no first slot that Add could change, so it is replaced by one
                // with a single element.
                slot.Set(Array.CreateInstance(type.GetElementType()!, 1));
                return;
            case null when type.IsArray:
                // One element holding its default is already different from null in the
                // comparison.
                slot.Set(Array.CreateInstance(type.GetElementType()!, 1));
                return;
            case null when Nullable.GetUnderlyingType(type) is { } inner:
                // The default of the inner type is enough: a null int? becomes 0, which is not
                // equal to null.
                slot.Set(Activator.CreateInstance(inner));
                return;
            case null when type.IsClass && type != typeof(string) && !typeof(Delegate).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) is not null:
                // Texts and delegates are left out by the condition as Dirty has its own way with
                // them, and a class without a public parameterless constructor cannot be made
                // here.
                slot.Set(Activator.CreateInstance(type));
                return;
            default:
                Dirty(slot);
                return;
        }
    }

    // a handler that does nothing, of any delegate type that returns nothing
    private static Delegate Handler(Type type)
    {
        // The Invoke method of a delegate type carries its signature, which gives the parameters
        // the handler must accept.
        var invoke = type.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
        // The body is empty and returns nothing, so a delegate type with a result would throw
        // here. Each call compiles a new delegate, which therefore never equals a handler already
        // subscribed.
        return Expression.Lambda(type, Expression.Empty(), parameters).Compile();
    }

    /// <summary>
    /// Keeps copies of collections and not references to them. A live list cleared by the reset
    /// would otherwise be the same object in both snapshots and look unchanged.
    /// </summary>
    private static Dictionary<string, object?> Look(IEnumerable<Slot> slots) => slots.ToDictionary(s => s.Name, s => Snapshot(s.Get()));

    // what a value is worth comparing: a collection's items, a handler list's handlers, else the value itself
    private static object? Snapshot(object? value) => value switch
    {
        Delegate d => d.GetInvocationList(),
        string => value,
        ICollection items => Items(items),
        _ => value,
    };

    private static object?[] Items(ICollection items)
    {
        // a concurrent collection takes no lock and gives a moment's copy
        if (items.GetType().Namespace == typeof(ConcurrentDictionary<,>).Namespace)
        {
            // Asking such a collection for its SyncRoot throws NotSupportedException, which is why
            // it must not reach the lock below. The namespace covers dictionaries, queues and bags
            // alike.
            return items.Cast<object?>().ToArray();
        }

        // Holds off other code that locks the same object while the items are copied, since a
        // change during the enumeration would throw.
        lock (items.SyncRoot)
        {
            return items.Cast<object?>().ToArray();
        }
    }

    /// <summary>
    /// Copied collections are equal when they hold equal items in the same order, and handler lists
    /// are compared in the same way because any array of references fits the pattern. Null and an
    /// empty collection count as different, so a reset that leaves an empty list where a fresh
    /// process has null is reported.
    /// </summary>
    private static bool SameValue(object? a, object? b) => (a, b) switch
    {
        (null, null) => true,
        (object?[] x, object?[] y) => x.SequenceEqual(y),
        _ => Equals(a, b),
    };

    /// <summary>
    /// Collections are shown by their size alone, so a long one does not swamp the failure message.
    /// </summary>
    private static string Show(object? value) => value switch
    {
        null => "null",
        object?[] items => "[" + items.Length + " items]",
        _ => value.ToString() ?? "?",
    };

    // a static of a generic type is one static per type the game closes it with
    private static List<Slot> Slots(IEnumerable<string> names)
    {
        var slots = new List<Slot>();
        foreach (string name in names)
        {
            // Throws for a name that does not exist; the test of the lists reports such a name in
            // a clearer way.
            var field = All[name];
            var owner = field.DeclaringType!;
            if (!owner.IsGenericTypeDefinition)
            {
                // An ordinary static is both the declared field and the one to read, and needs no
                // target.
                slots.Add(new Slot(name, field, field));
                continue;
            }

            foreach (var closed in Closings(owner))
            {
                // The field of the open definition cannot be read, as it has no storage. The same
                // name is looked up again on the closed type, which has a static of its own.
                var closedField = closed.GetField(field.Name, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)!;
                // The type argument goes into the name, so that the slots of two closings stay
                // apart as keys of the snapshots: Singleton`1.singleton[X] for the closing over a
                // type X.
                slots.Add(new Slot(name + "[" + closed.GetGenericArguments()[0].Name + "]", field, closedField));
            }
        }

        return slots;
    }

    /// <summary>
    /// Finds the closings from the base classes of the types in the game's assembly. A base that
    /// still has an open type parameter is dropped as it has no static to read, and Distinct
    /// removes the repeats that arise when several classes share a base.
    /// </summary>
    private static IEnumerable<Type> Closings(Type definition) =>
        typeof(GameManager).Assembly.GetTypes()
            .SelectMany(t => Bases(t))
            .Where(b => b.IsConstructedGenericType && b.GetGenericTypeDefinition() == definition && !b.ContainsGenericParameters)
            .Distinct();

    /// <summary>
    /// Goes from the direct base up to object. The type itself is not returned, so a closing is
    /// found only through a class that derives from it.
    /// </summary>
    private static IEnumerable<Type> Bases(Type t)
    {
        for (var b = t.BaseType; b is not null; b = b.BaseType)
        {
            yield return b;
        }
    }

    /// <summary>
    /// Used for its type alone: it differs from the source of a new host and leaves the sampled
    /// state untouched.
    /// </summary>
    private sealed class NoInput : IInputSource
    {
        public void Sample(InputState state)
        {
        }
    }

    // a static (no target) or a field of one part
    private sealed record Slot(string Name, FieldInfo Field, FieldInfo Closed, object? Target = null)
    {
        /// <summary>
        /// Reads through the closed field, while Field is kept for its declared type and its
        /// readonly flag. The target is null for a static, as reflection expects.
        /// </summary>
        public object? Get() => Closed.GetValue(Target);

        public void Set(object? value) => Closed.SetValue(Target, value);
    }
}
