using Corvane.Services;
using Tumbleton.Engine;
using Tumbleton.Game.Tests.Support;
using Tumbleton.Platform;

namespace Tumbleton.Game.Tests.services;

/// <summary>The app-analytics back end: readiness, module switches, remote-configuration fetches, push and tokens.</summary>
public sealed class FirebaseManagerTests
{
    [Fact]
    public void An_unavailable_back_end_writes_one_error_raises_no_readiness_fetches_nothing_and_drops_events()
    {
        using var world = new ServiceWorld();
        // Set before Services, whose start-up runs the check that this status answers.
        AppAnalyticsSdk.SimulatedStatus = DependencyStatus.UnavailableMissing;
        int ready = 0;
        FirebaseManager.onCheckFirebaseDependencyFinish += _ => ready++;
        world.Services();

        Assert.True(world.RunUntil(() => !FirebaseManager.HasPendingWork && world.Logged("Could not resolve")));
        // Further frames give a readiness event or a fetch that should not come the time to show
        // up, so the zero counts below mean something.
        world.Run(0.5f);
        SendEventFirebase.sendEvent1Param("button_click", "btnPlayClick", "success");

        Assert.Single(world.Lines, l => l is { Level: LogLevel.Error } && l.Text == "Could not resolve all Firebase dependencies: UnavailableMissing");
        Assert.Equal(0, ready);
        Assert.Empty(world.App("fetch"));
        Assert.Empty(world.App("event"));
        // The event is dropped by the app back end alone and still reaches the engine's analytics.
        Assert.Contains("button_click", world.EngineEvents);
    }

    [Fact]
    public void With_every_module_off_readiness_is_raised_but_events_are_dropped_and_nothing_is_fetched()
    {
        using var world = new ServiceWorld();
        // The handler records the thread it runs on, to show that readiness is raised on the
        // thread that runs the frames and not on a worker.
        int mainThread = Environment.CurrentManagedThreadId;
        var raisedOn = new List<int>();
        FirebaseManager.onCheckFirebaseDependencyFinish += _ => raisedOn.Add(Environment.CurrentManagedThreadId);
        world.Services(modules: false);

        Assert.True(world.RunUntil(() => raisedOn.Count == 1));
        SendEventFirebase.sendEvent1Param("button_click", "btnPlayClick", "success");

        Assert.Equal([mainThread], raisedOn);
        Assert.False(FirebaseManager.IsFirebaseAnalyticInitSuccess);
        Assert.Empty(world.App("event"));
        Assert.Empty(world.App("fetch"));
        Assert.Empty(world.App("subscribe"));
    }

    [Trait("Speed", "Slow")]
    [Fact]
    public void A_throttled_fetch_writes_the_throttled_line_activates_nothing_and_reports_true()
    {
        using var world = new ServiceWorld();
        RemoteConfigSdk.Mode = RemoteConfigMode.Throttled;
        var outcomes = new List<bool>();
        FirebaseManager.onRemoteConfigFetchComplete += outcomes.Add;
        world.Services();

        Assert.True(world.RunUntil(() => outcomes.Count == 1));

        // True here means only that the fetch did not fail. Nothing was activated, and the text
        // value read below is still the default.
        Assert.Equal([true], outcomes);
        Assert.True(world.Logged("RemoteConfig Fetch throttled until "));
        Assert.Empty(world.App("activate"));
        Assert.Equal("default value", FirebaseManager.Instance.GetStringValueRemoteConfig("vek_test_value"));
    }

    [Trait("Speed", "Slow")]
    [Fact]
    public void A_failed_fetch_reports_false_and_the_defaults_stay()
    {
        using var world = new ServiceWorld();
        RemoteConfigSdk.Mode = RemoteConfigMode.Fail;
        var outcomes = new List<bool>();
        FirebaseManager.onRemoteConfigFetchComplete += outcomes.Add;
        world.Services();

        Assert.True(world.RunUntil(() => outcomes.Count == 1));

        Assert.Equal([false], outcomes);
        Assert.True(world.Logged("RemoteConfig Fetch encountered an error."));
        Assert.True(world.Logged("Firebase RemoteConfig Fetch Error"));
        // Both numbers are the built-in defaults, 1 and 2; a successful fetch would turn the first
        // into 3.
        Assert.Equal(1, FirebaseManager.Instance.GetIntValueRemoteConfig("default_max_games_between_interstitial_ads"));
        Assert.Equal(2f, FirebaseManager.Instance.GetFloatValueRemoteConfig("delay_in_seconds_between_interstitial_ads"));
    }

    [Trait("Speed", "Slow")]
    [Fact]
    public void A_successful_fetch_activates_the_remote_values_and_lists_every_key()
    {
        using var world = new ServiceWorld();
        world.Services();

        Assert.True(world.RunUntil(() => world.Logged("RemoteConfig Remote data loaded and ready (last fetch time ")));
        FirebaseManager.Instance.DisplayAllKeys();

        // The default is 1, so 3 proves that the fetched values were activated and not only
        // downloaded.
        Assert.Equal(3, FirebaseManager.Instance.GetIntValueRemoteConfig("default_max_games_between_interstitial_ads"));
        // The remote side has no value for this key, so its default shows through even after
        // activation.
        Assert.Equal("not setup variable", FirebaseManager.Instance.GetStringValueRemoteConfig("variable_not_setup_in_remote_config"));
        // A key with neither a remote value nor a default gives an empty text, or false when read
        // as a flag, and does not throw.
        Assert.Equal("", FirebaseManager.Instance.GetStringValueRemoteConfig("no_such_key"));
        Assert.False(FirebaseManager.Instance.GetBoolValueRemoteConfig("no_such_key"));
        Assert.True(world.Logged("Firebase Remotes Key:vek_test_value"));
    }

    [Trait("Speed", "Slow")]
    [Fact]
    public void A_dropped_push_message_is_logged_once_and_removed_and_the_token_is_never_written()
    {
        using var world = new ServiceWorld();
        world.Services();
        // Waits until messaging has its registration token before a message is dropped into the
        // folder.
        Assert.True(world.RunUntil(() => world.Logged("Received Registration Token")));
        string push = Path.Combine(world.Folder, "push");
        Directory.CreateDirectory(push);
        string file = Path.Combine(push, "hello.json");
        File.WriteAllText(file, "{\"title\":\"Hello\",\"body\":\"A new song\",\"from\":\"tester\",\"link\":\"https://example.org/song\",\"data\":{\"song\":\"3\"}}");

        Assert.True(world.RunUntil(() => world.Logged("title: Hello")));
        // A second more of frames would show the message again if the file were read twice.
        world.Run(1f);

        Assert.False(File.Exists(file));
        Assert.Equal(1, world.LoggedCount("title: Hello"));
        Assert.True(world.Logged("body: A new song"));
        Assert.True(world.Logged("from: tester"));
        Assert.True(world.Logged("link: https://example.org/song"));
        Assert.True(world.Logged("  song: 3"));
        // The record shows that a token arrived, while the checks around it make sure that its
        // text is in neither the record file nor the log.
        var token = Assert.Single(world.App("token"));
        Assert.DoesNotContain(File.ReadAllText(PlatformFiles.App.FullPath), "synthetic-token-", StringComparison.Ordinal);
        Assert.DoesNotContain(world.Lines, l => l.Text.Contains("synthetic-token-", StringComparison.Ordinal));
        Assert.Equal("registration", token.Name);
    }

    /// <summary>
    /// Each space or hyphen becomes one underscore, with no trimming or merging: the three
    /// characters of " - " give three underscores.
    /// </summary>
    [Theory]
    [InlineData("a b-c", "a_b_c")]
    [InlineData("song_end", "song_end")]
    [InlineData(" - ", "___")]
    public void Names_are_normalised(string name, string expected) => Assert.Equal(expected, FirebaseManager.ValidateFirebaseName(name));
}
