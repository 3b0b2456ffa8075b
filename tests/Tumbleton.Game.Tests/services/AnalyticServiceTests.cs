/*
 * Sends events through AnalyticService, FirebaseManager and SendEventFirebase and checks which
 * record files they reach, under which names and with which parameter types. The constructor
 * starts a ServiceWorld, waits until the back ends are ready and then empties the captured records
 * and lines, so a test sees what it sent itself and not the start-up. xUnit makes a new instance
 * for each test case, so a switch or queue that one test changes on the router is set up afresh
 * for the next.
 */
using Corvane.Services;
using Tumbleton.Engine;
using Tumbleton.Game.Tests.Support;
using Tumbleton.Platform;

namespace Tumbleton.Game.Tests.services;

/// <summary>The analytics router: which back ends each routing value reaches, name normalisation and typed parameters.</summary>
[Trait("Speed", "Slow")]
public sealed class AnalyticServiceTests : IDisposable
{
    private readonly ServiceWorld world = new();

    public AnalyticServiceTests()
    {
        world.Services();
        // Waiting for the pending work as well as for the two ready flags keeps late start-up
        // records from arriving after the lists are cleared. Without the flags an event could miss
        // a back end that is not up yet.
        Assert.True(world.RunUntil(() => FirebaseManager.IsFirebaseAnalyticInitSuccess && AttributionSdk.IsStarted && !FirebaseManager.HasPendingWork));
        world.Records.Clear();
        world.Lines.Clear();
    }

    public void Dispose() => world.Dispose();

    // (engine analytics, app back end, attribution SDK)
    [Theory]
    [InlineData(ANALYTIC_MODULE.ALL, true, true, true)]
    [InlineData(ANALYTIC_MODULE.ENGINE, true, false, false)]
    [InlineData(ANALYTIC_MODULE.FIREBASE, false, true, false)]
    [InlineData(ANALYTIC_MODULE.APPSFLYER, false, false, true)]
    [InlineData(ANALYTIC_MODULE.FACEBOOK, true, true, true)]
    [InlineData(ANALYTIC_MODULE.ENGINE_FIREBASE, true, true, false)]
    [InlineData(ANALYTIC_MODULE.ENGINE_APPFLYER, true, false, true)]
    [InlineData(ANALYTIC_MODULE.ENGINE_FACEBOOK, false, false, false)]
    [InlineData(ANALYTIC_MODULE.ENGINE_FIREBASE_APPSFLYER, true, true, true)]
    [InlineData(ANALYTIC_MODULE.ENGINE_APPFLYER_FACEBOOK, true, false, true)]
    [InlineData(ANALYTIC_MODULE.ENGINE_FACEBOOK_FIREBASE, true, true, false)]
    [InlineData(ANALYTIC_MODULE.ALL_EXCLUDE_APPSFLYER, true, true, false)]
    [InlineData((ANALYTIC_MODULE)42, true, true, true)]
    public void Each_routing_value_reaches_its_back_ends_in_order(ANALYTIC_MODULE type, bool engine, bool app, bool attribution)
    {
        // Two cases are easy to misread: the undefined value 42 goes to all three like ALL, while
        // ENGINE_FACEBOOK reaches none, not even the engine.
        AnalyticService.Instance.LogEvent("routed", new Dictionary<string, object> { ["p"] = "v" }, type);

        var files = world.Records.Where(r => r.Name == "routed").Select(r => r.File).ToList();
        // Filled in the order engine, app, attribution, because the comparison below checks the
        // order of writing as well as the set of files. For ENGINE_APPFLYER it holds the engine
        // file and then the attribution file.
        var expected = new List<JsonLineFile>();
        if (engine)
        {
            expected.Add(PlatformFiles.Engine);
        }

        if (app)
        {
            expected.Add(PlatformFiles.App);
        }

        if (attribution)
        {
            expected.Add(PlatformFiles.Attribution);
        }

        Assert.Equal(expected, files);
    }

    [Fact]
    public void Before_the_attribution_sdk_starts_an_event_for_all_reaches_the_other_two()
    {
        // The constructor waited for the SDK to start, so clearing the flag puts the router back
        // into the state before that.
        AnalyticService.Instance.IsInitAppFlyerSuccess = false;

        AnalyticService.Instance.LogEvent("early", null, ANALYTIC_MODULE.ALL);

        Assert.Equal([PlatformFiles.Engine, PlatformFiles.App], world.Records.Where(r => r.Name == "early").Select(r => r.File));
    }

    [Fact]
    public void Spaces_and_hyphens_become_underscores_in_event_and_parameter_names()
    {
        AnalyticService.Instance.LogEvent("my event-name", null, ANALYTIC_MODULE.FIREBASE);
        // This event bypasses the router and the one above goes through it, so both paths are seen
        // to normalise names. Parameter keys follow the same rule: "a b-c" becomes "a_b_c".
        FirebaseManager.Instance.LogEvent("with params", new Dictionary<string, object> { ["a b-c"] = "x" });

        var events = world.App("event");
        Assert.Equal("my_event_name", events[0].Name);
        Assert.Empty(events[0].Params);
        Assert.Equal("with_params", events[1].Name);
        Assert.Equal(["a_b_c"], events[1].Params.Keys);
    }

    [Fact]
    public void A_32_bit_integer_goes_as_text_a_float_as_a_double_and_a_64_bit_integer_as_an_integer()
    {
        // One value of each kind: 1L << 40 is 1099511627776, too large for 32 bits, and the enum
        // value is expected to go out as its name.
        SendEventFirebase.sendEventManyParams("typed", [new ParamEvent("i", 12), new ParamEvent("f", 1.5f), new ParamEvent("l", 1L << 40), new ParamEvent("e", RewardType.Energy)]);

        var sent = world.App("event").Single(e => e.Name == "typed").Params;
        Assert.Equal("12", sent["i"]);
        Assert.Equal(1.5d, sent["f"]);
        Assert.Equal(1L << 40, sent["l"]);
        Assert.Equal("Energy", sent["e"]);
        // The parameters must keep the order in which they were passed.
        Assert.Equal(["i", "f", "l", "e"], sent.Keys);
        // The file is read as well, since only the written text shows the JSON types: the 32-bit
        // 12 stands in quotes, while 1.5 and the 64-bit number do not.
        string line = File.ReadAllLines(PlatformFiles.App.FullPath).Single(l => l.Contains("\"typed\"", StringComparison.Ordinal));
        Assert.Contains("\"params\":{\"i\":\"12\",\"f\":1.5,\"l\":1099511627776,\"e\":\"Energy\"}", line, StringComparison.Ordinal);
    }

    [Fact]
    public void One_parameter_event_takes_its_parameter_name_from_the_second_argument()
    {
        SendEventFirebase.sendEvent1Param("button_click", "btnShareClick", "success");

        var sent = world.App("event").Single(e => e.Name == "button_click");
        Assert.Equal(new Dictionary<string, object?> { ["btnShareClick"] = "success" }, sent.Params);
        // An event sent through this helper must leave no record at the attribution SDK.
        Assert.DoesNotContain(world.Records, r => r.File == PlatformFiles.Attribution);
    }

    [Fact]
    public void The_debug_log_writes_header_asterisks_each_parameter_and_asterisks()
    {
        AnalyticService.Instance.LogEvent("logged", new Dictionary<string, object> { ["a"] = 1, ["b"] = "two" }, ANALYTIC_MODULE.ENGINE);

        string stars = new('*', 72);
        Assert.Equal(
            ["==========EVENT NAME: logged=========", stars, "PARA NAME: a - PARA VALUE: 1", "PARA NAME: b - PARA VALUE: two", stars],
            world.Lines.Select(l => l.Text));
    }

    // events are sent during play: lines the log would drop must not be built, nor leave strings behind
    [Fact]
    public void The_debug_log_is_not_built_when_the_log_keeps_no_info_lines()
    {
        var table = new Dictionary<string, object> { ["a"] = 1, ["b"] = "two" };
        // The level is a static of the whole process, so it is kept here and put back in the
        // finally block even when the call throws.
        var level = Log.MinimumLevel;
        Log.MinimumLevel = LogLevel.Warning;
        long allocated;
        try
        {
            // The first call takes the one-time costs, such as compiling the methods, out of the
            // measurement. ENGINE_FACEBOOK reaches no back end, so what is measured is the routing
            // and the skipped log lines alone.
            AnalyticService.Instance.LogEvent("quiet", table, ANALYTIC_MODULE.ENGINE_FACEBOOK);
            // Counts the bytes allocated by this thread only, so work on other threads does not
            // disturb the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            AnalyticService.Instance.LogEvent("quiet", table, ANALYTIC_MODULE.ENGINE_FACEBOOK);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        finally
        {
            Log.MinimumLevel = level;
        }

        Assert.Equal(0, allocated);
        Assert.Empty(world.Lines);
    }

    [Fact]
    public void With_analytics_switched_off_nothing_is_sent_or_logged()
    {
        AnalyticService.Instance.isEnableAnalytics = false;

        AnalyticService.Instance.LogEvent("dropped", null, ANALYTIC_MODULE.ALL);

        Assert.Empty(world.Records);
        Assert.Empty(world.Lines);
    }

    [Fact]
    public void The_failed_event_queues_resend_in_order_and_empty()
    {
        var router = AnalyticService.Instance;
        router.Store(new AnalycticEventData { eventName = "first", type = ANALYTIC_MODULE.FIREBASE });
        router.Store(new AnalycticEventData { eventName = "second", type = ANALYTIC_MODULE.FIREBASE });
        router.Store(new AnalycticEventData { eventName = "af", type = ANALYTIC_MODULE.APPSFLYER });
        // Neither resend call below may send this one, as it belongs to the engine.
        router.Store(new AnalycticEventData { eventName = "other", type = ANALYTIC_MODULE.ENGINE });

        router.ReSendEventFailedFirebaseEventQueue();
        router.ReSendEventFailedAppflyerEventQueue();

        Assert.Equal(["first", "second"], world.App("event").Select(e => e.Name));
        Assert.Empty(router.firebaseEventQueue);
        Assert.Empty(router.appFlyerEventQueue);
        // The attribution queue is emptied by its resend call although no record of its event
        // appears.
        Assert.DoesNotContain(world.Records, r => r.Name == "af" || r.Name == "other");
    }
}
