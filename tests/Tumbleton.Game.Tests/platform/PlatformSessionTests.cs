using Tumbleton.Engine;
using Tumbleton.Platform;
using Tumbleton.State;

namespace Tumbleton.Game.Tests.platform;

/// <summary>The stand-in platform is the process's: a reset drops it, with its pump, its overlay and the late answers of its workers.</summary>
public sealed class PlatformSessionTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tumbleton-platform-").FullName;

    public void Dispose()
    {
        ProcessState.Renew();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task A_readiness_check_that_ends_after_the_reset_changes_nothing_and_writes_nothing()
    {
        _ = new HeadlessHost();
        ProcessState.Renew();
        PlatformFiles.Root = folder;
        AppAnalyticsSdk.CheckSeconds = 0.2f;
        // Held from before the second reset, so that the late answer can be looked for on the
        // session that was current when the check began.
        var old = PlatformSession.Current;
        var check = AppAnalyticsSdk.CheckAndFixDependenciesAsync();

        ProcessState.Renew();
        Assert.Equal(DependencyStatus.Available, await check);

        Assert.False(old.Analytics.IsAvailable);
        Assert.False(AppAnalyticsSdk.IsAvailable);
        Assert.False(File.Exists(Path.Combine(folder, "analytics", "app.jsonl")));
    }

    [Fact]
    public void After_a_reset_in_the_same_loop_one_pump_and_one_ad_overlay_are_left()
    {
        var host = new HeadlessHost();
        ProcessState.Renew();
        AdNetworkSdk.Init("", AdNetworkSdk.RewardedVideo);
        host.Step();

        ProcessState.Renew();
        AdNetworkSdk.Init("", AdNetworkSdk.RewardedVideo);
        host.Run(3);

        Assert.Single(EngineObject.FindObjectsOfType<PlatformPump>());
        Assert.Single(EngineObject.FindObjectsOfType<AdOverlay>());
    }
}
