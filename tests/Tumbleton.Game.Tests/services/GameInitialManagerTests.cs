/*
 * Starts the services from settings texts that are missing, broken, empty or complete and checks
 * what GameInitialManager switches on from them. Services receives the text, the start-up acts on
 * it a tenth of a second into the run, and the tests let frames pass beyond that point before they
 * look. What they read is the parsed record, the started flags of the ad and attribution services,
 * the developer console's visibility and the log lines, including those written when a
 * remote-configuration fetch ends.
 */
using Corvane.Services;
using Corvane.Utils;
using Tumbleton.Engine;
using Tumbleton.Game.Tests.Support;
using Tumbleton.Platform;

namespace Tumbleton.Game.Tests.services;

/// <summary>The start-up of the services from the settings record, and the remote-configuration outcome lines.</summary>
[Trait("Speed", "Slow")]
public sealed class GameInitialManagerTests
{
    private const string Missing = "GameInitialManager->" + GameInitialManager.SettingsMissingLine;

    /// <summary>
    /// A null or empty text gives the missing-settings line alone, while the text cut off in the
    /// middle of "true" gives an exception line as well. All three leave the record null.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("{ \"enable_gm_tool\": tru", true)]
    public void Settings_that_cannot_be_read_start_no_ad_or_attribution_service_but_the_analytics_back_end(string? text, bool parseError)
    {
        using var world = new ServiceWorld();
        world.Services(text);

        world.Run(0.5f);

        Assert.Equal(1, world.LoggedCount(Missing));
        Assert.Equal(parseError, world.Logged("Vek GameInitialManager Exception:"));
        Assert.Null(GameInitialManager.Instance.InitSettingData);
        // Without a record to switch it off, the log stays on.
        Assert.True(GameInitialManager.Instance.IsCanShowLog);
        Assert.False(AdHelper.Instance!.initialized);
        Assert.False(AttributionSdk.IsStarted);
        // The analytics back end does not depend on the record, so its check must still finish.
        Assert.True(world.RunUntil(() => FirebaseManager.Instance.dependencyStatus == DependencyStatus.Available), "the back end's check did not run");
    }

    [Fact]
    public void An_empty_record_keeps_every_default_and_starts_the_services_with_empty_keys()
    {
        using var world = new ServiceWorld();
        world.Services("{}");

        // This look at 0.05 s falls before the start-up, and the next at 0.15 s falls after it.
        world.Run(0.05f);
        Assert.False(AdHelper.Instance!.initialized); // not before a tenth of a second
        world.Run(0.1f);

        var data = GameInitialManager.Instance.InitSettingData!;
        Assert.True(data.is_banner_active);
        Assert.True(data.is_intertitial_reward_active);
        Assert.Equal("1.0.0", data.ios_build_version);
        Assert.Equal("BuildGame", data.android_project_android_name);
        Assert.False(data.enable_gm_tool);
        Assert.True(AdHelper.Instance.initialized);
        Assert.True(AttributionSdk.IsStarted);
        // An empty record has no developer key, so the SDK is told one was not given but is
        // started all the same.
        Assert.Contains(world.Records, r => r.Kind == "setDevKey" && Equals(r.Params["given"], false));
        Assert.False(world.Logged(Missing));
    }

    [Fact]
    public void The_console_is_hidden_at_start_and_shown_when_the_record_asks()
    {
        using var world = new ServiceWorld();
        var services = world.Services("{\"enable_gm_tool\": true}");
        var console = services.GetComponent<GameInitialManager>()!.gmCommand!;

        // One frame is enough for the console to be hidden, and too little for the start-up that
        // shows it again.
        world.Host.Step();
        Assert.False(console.ActiveSelf);
        world.Run(0.2f);

        Assert.True(console.ActiveSelf);
    }

    [Fact]
    public void With_the_log_switch_off_neither_the_start_up_nor_the_service_code_writes_a_line()
    {
        using var world = new ServiceWorld();
        world.Services("{\"enable_log_analytics\": false}");
        world.Run(0.2f);
        // Emptied so that the check below looks at the three calls that follow, one through
        // ShowLog and two through Development.Log.
        world.Lines.Clear();

        GameInitialManager.Instance.ShowLog("anything");
        Development.Log("a service line");
        Development.Log("a service warning", LogType.Warning);

        Assert.False(GameInitialManager.Instance.IsCanShowLog);
        Assert.DoesNotContain(world.Lines, l => l.Text.Contains("anything", StringComparison.Ordinal) || l.Text.StartsWith("a service", StringComparison.Ordinal));
    }

    [Fact]
    public void An_assertion_line_is_never_written_even_with_the_switch_on()
    {
        using var world = new ServiceWorld();
        // The switch is turned on by hand, so a missing assertion line can only come from its log
        // type. The plain line after it proves that the log is writing.
        Development.SetActiveLog(true);

        Development.Log("an assertion", LogType.Assert);
        Development.Log("a plain line");

        Assert.False(world.Logged("an assertion"));
        Assert.True(world.Logged("a plain line"));
    }

    /// <summary>
    /// The values are a text, a whole number, a number of seconds and a key the remote side lacks.
    /// A failed fetch reads back the defaults 1 and 2, a successful one 3 and 30, and the last
    /// value is the same in both.
    /// </summary>
    [Theory]
    [InlineData(RemoteConfigMode.Fail, "False", "default value,1,2,not setup variable")]
    [InlineData(RemoteConfigMode.Ok, "True", "value from the stand-in back end,3,30,not setup variable")]
    public void Every_fetch_ends_in_the_outcome_line_and_the_values_read_back(RemoteConfigMode mode, string outcome, string values)
    {
        using var world = new ServiceWorld();
        RemoteConfigSdk.Mode = mode;
        world.Services();

        Assert.True(world.RunUntil(() => world.Logged("Get Remote Config ==>")), "no outcome");

        Assert.True(world.Logged("GameInitialManager->OnRemoteConfigFetchComplete:" + outcome));
        // The line must be a warning and match exactly, so the order of the four values and the
        // commas between them count.
        Assert.Contains(world.Lines, l => l is { Level: LogLevel.Warning } && l.Text == "Get Remote Config ==>" + values);
        Assert.True(world.Logged("GameInitialManager->SetDefaultValueForRemoteConfig"));
    }
}
