using System.Net;
using Corvane.CrossPromotion;
using Tumbleton.Boot;
using Tumbleton.Engine;
using Tumbleton.Game.Tests.toolkit;
using Tumbleton.Platform;

namespace Tumbleton.Game.Tests.toolkit.CrossPromotion;

public sealed class CrossPromotionTests
{
    private const string Plugin = InHouseCrossPromotionAndroid.PackageClassName;
    private const string Secret = "s3cr3t-key-XYZ";
    private readonly HeadlessHost host;

    /// <summary>
    /// The helper, device facts and bridge calls are reached through static members, so
    /// GameProcess.Reset runs for each test. The facts are assigned after it, and they are the
    /// values that the expected activation text spells out.
    /// </summary>
    public CrossPromotionTests()
    {
        host = new HeadlessHost();
        GameProcess.Reset();
        DeviceFacts.AdvertisingIdentifier = "ad-id-1";
        DeviceFacts.ApplicationIdentifier = "com.example.game";
        DeviceFacts.ApplicationVersion = "2.3";
        DeviceFacts.ProductName = "Game";
        DeviceFacts.DeviceModel = "Model X";
        DeviceFacts.DeviceName = "Phone";
        DeviceFacts.DeviceType = "Handheld";
        DeviceFacts.OperatingSystem = "Android OS 14";
        DeviceFacts.SystemLanguage = "English";
        DeviceFacts.HostAddresses = () => [IPAddress.IPv6Loopback, IPAddress.Parse("192.168.1.20"), IPAddress.Parse("10.0.0.1")];
    }

    /// <summary>
    /// Looks the instance up on each use, so no test keeps its own reference to the helper.
    /// </summary>
    private static InHouseCrossPromotionHelper Helper => InHouseCrossPromotionHelper.Instance;

    [Fact]
    public void Activation_sends_the_twelve_facts_and_never_logs_the_secret_key()
    {
        Helper.androidSecretKey = Secret;
        Helper.iosSecretKey = "ios-key";
        var lines = EncryptionTests.Capture(() =>
        {
            Helper.Initialize();
            host.Run(3);
        });

        // Twelve facts joined by semicolons, with the secret fifth and the address last. Eleven
        // separators between the facts plus three trailing ones give the 14 counted below.
        string expected = "ad-id-1;com.example.game;2.3;Game;" + Secret + ";True;Model X;Phone;Handheld;Android OS 14;English;192.168.1.20;;;";
        var active = Assert.Single(JavaBridge.Calls, c => c.Method == "ActiveEngine");
        Assert.Equal(Plugin, active.ClassName);
        Assert.Equal([expected], active.Arguments);
        Assert.Equal(14, expected.Count(c => c == ';'));

        // The logged copy keeps the secret's position but leaves it blank, hence the two adjacent
        // semicolons after Game.
        Assert.Contains(lines, l => l.Text == "[CrossPromotion: ] params 2 ad-id-1;com.example.game;2.3;Game;;True;Model X;Phone;Handheld;Android OS 14;English;192.168.1.20;;;");
        Assert.Contains(lines, l => l.Text.StartsWith("[CrossPromotion: ] active engine  ad-id-1;", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Text.Contains(Secret, StringComparison.Ordinal));

        // Compares the whole call sequence, so an extra, missing or reordered bridge call fails
        // here. It also lets the next two assertions use fixed indexes.
        Assert.Equal(["ActiveEngine", "SetAdsId", "InitialAds"], JavaBridge.Calls.Select(c => c.Method));
        Assert.Equal(["ad-id-1"], JavaBridge.Calls[1].Arguments);
        Assert.Equal([Secret], JavaBridge.Calls[2].Arguments);
        Assert.True(Helper.IsAdsProviderInitialized("Crosspromotion"));
        Assert.False(Helper.IsAdsProviderInitialized("Other"));
    }

    [Fact]
    public void The_iphone_build_uses_its_own_key()
    {
        Helper.androidSecretKey = "android";
        Helper.iosSecretKey = "ios";
        // The constructor does not set Platform, so this relies on the starting platform selecting
        // the Android key. The key is chosen at call time: changing Platform afterwards is enough
        // to switch it.
        Assert.Equal("android", Helper.GetSecretKey());
        DeviceFacts.Platform = "IPhonePlayer";
        Assert.Equal("ios", Helper.GetSecretKey());
    }

    [Fact]
    public void Initialize_twice_creates_the_provider_once()
    {
        Helper.Initialize();
        host.Run(2);
        var provider = Helper.GetAdsProvider("Crosspromotion");
        Helper.Initialize();
        host.Run(2);
        // Checks identity as well as count, because replacing the provider with a new one would
        // still leave a single entry.
        Assert.Same(provider, Helper.GetAdsProvider("Crosspromotion"));
        Assert.Single(Helper.interstitialProviders);
        Assert.IsType<InHouseCrossPromotionAndroid>(provider);
    }

    [Fact]
    public void Without_an_advertising_id_or_an_ipv4_address_the_plugin_is_never_activated()
    {
        DeviceFacts.AdvertisingIdentifier = "";
        Helper.Initialize();
        host.Run(3);
        Assert.DoesNotContain(JavaBridge.Calls, c => c.Method == "ActiveEngine");
        Assert.False(Helper.IsAdsProviderInitialized("Crosspromotion"));

        // Starts again from fresh state for the address case. The advertising id no longer matters
        // here, since GetLocalIPAddress is called directly.
        GameProcess.Reset();
        new HeadlessHost();
        DeviceFacts.HostAddresses = () => [IPAddress.IPv6Loopback];
        var error = Assert.Throws<InvalidOperationException>(IPManager.GetLocalIPAddress);
        Assert.Equal("No network adapters with an IPv4 address in the system!", error.Message);
    }

    [Fact]
    public void A_show_before_initialize_fails_with_an_index_error()
    {
        // Initialize is what adds the provider, so a show without it fails with an exception
        // instead of reporting false to a callback.
        Assert.Throws<ArgumentOutOfRangeException>(() => Helper.ShowIntertitialAds());
    }

    [Fact]
    public void An_end_then_a_close_complete_a_rewarded_video_once_and_a_newer_callback_replaces_the_older()
    {
        Helper.Initialize();
        host.Run(3);
        var heard = new List<string>();
        // Both shows reach the plugin, but only one callback is kept, so the first is dropped
        // without being told anything.
        Helper.ShowRewardVideoAds(ok => heard.Add("first " + ok));
        Helper.ShowRewardVideoAds(ok => heard.Add("second " + ok));
        Helper.LogEvent(InHouseEventCallback.videoads_end);
        // The end text has already completed the video with True; the close that follows must not
        // call the callback a second time.
        Helper.LogEvent(InHouseEventCallback.videoads_close);
        Assert.Equal(["second True"], heard);
        Assert.Equal(2, JavaBridge.Calls.Count(c => c.Method == "ShowRewardAds" && c.Arguments.Count == 0));
    }

    /// <summary>
    /// An outcome of null means the callback must stay uncalled, which differs from being called
    /// with false. The error row carries extra text after the event name, so it also shows that an
    /// exact match is not required.
    /// </summary>
    [Theory]
    [InlineData("fullads_error: no fill", false, true)]
    [InlineData("fullads_close", true, false)]
    [InlineData("fullads_end", true, false)]
    [InlineData("fullads_click", null, false)]
    [InlineData("videoads_close", null, false)]
    [InlineData("Cpro_loaded", null, false)]
    public void Interstitial_event_texts_end_the_waiting_callback_as_the_plugin_reports(string text, bool? outcome, bool logged)
    {
        Helper.Initialize();
        host.Run(3);
        var heard = new List<bool>();
        Helper.ShowIntertitialAds(heard.Add);
        var lines = EncryptionTests.Capture(() => Helper.LogEvent(text));
        // Turns the nullable outcome into the expected list: true becomes one entry, null becomes
        // an empty list.
        Assert.Equal(outcome is bool b ? [b] : [], heard);
        Assert.Equal(logged, lines.Contains((LogLevel.Error, "ad request failed to load: " + text)));
    }

    [Fact]
    public void Init_texts_call_the_ready_events_and_the_provider_routes_its_own_texts()
    {
        var heard = new List<string>();
        Helper.OnIntertitialInitEvent = () => heard.Add("interstitial ready");
        Helper.OnRewardVideoInitEvent = () => heard.Add("video ready");
        Helper.LogEvent(InHouseEventCallback.fullads_init);
        Helper.LogEvent(InHouseEventCallback.videoads_init);
        Assert.Equal(["interstitial ready", "video ready"], heard);

        // This provider is created directly and gets its texts through its own LogEvent, so its
        // events are tested apart from the helper's delegates.
        var provider = new InHouseCrossPromotionAndroid();
        provider.OnRewardedVideoAdEnded += () => heard.Add("provider video end");
        provider.OnInterstitialClosed += () => heard.Add("provider interstitial close");
        provider.LogEvent("videoads_end");
        provider.LogEvent("fullads_close");
        provider.LogEvent("fullads_error");
        // The error text adds nothing, as neither subscribed event is raised by it.
        Assert.Equal(["interstitial ready", "video ready", "provider video end", "provider interstitial close"], heard);
    }

    [Fact]
    public void The_stand_in_plugin_shows_an_overlay_and_reports_back_to_the_helper_object()
    {
        InHouseCrossPromotionAndroid.UseStandIn(Helper.SceneObject.Name);
        var ready = new List<string>();
        Helper.OnRewardVideoInitEvent = () => ready.Add("video");
        Helper.Initialize();
        host.Run(4);
        Assert.Equal(["video"], ready);

        var heard = new List<bool>();
        Helper.ShowRewardVideoAds(heard.Add);
        host.Step();
        var overlay = PromotionOverlay.Current;
        Assert.NotNull(overlay);
        Assert.Equal(PromotionKind.Video, overlay!.Kind);
        // Opening the overlay must not settle the callback; that waits for Finish and further host
        // steps.
        Assert.Empty(heard);

        overlay.Finish(true);
        host.Run(2);
        Assert.Equal([true], heard);
        Assert.Null(PromotionOverlay.Current);

        Helper.ShowIntertitialAds(heard.Add);
        host.Step();
        PromotionOverlay.Current!.Finish(false);
        // Capture is used only to absorb log output from the unsuccessful finish; its returned
        // lines are ignored.
        EncryptionTests.Capture(() => host.Run(2));
        // Both shows add to the same list, so true is the video's result and false the
        // interstitial's.
        Assert.Equal([true, false], heard);
    }
}
