/*
 * Runs ad commands as typed text and checks their effect on the ad network's static state and in
 * the log. The world supplies the services and the console only the commands, so the services must
 * be ready before an ad is asked for.
 */
using Tumbleton.Console;
using Tumbleton.Game.Tests.Support;
using Tumbleton.Platform;

namespace Tumbleton.Game.Tests.console;

/// <summary>The console's ad commands over the real orchestrator and the stand-in ad network.</summary>
public sealed class ConsoleAdCommandsTests : IDisposable
{
    private readonly ServiceWorld world = new();
    private readonly ConsoleModel console = new();

    public ConsoleAdCommandsTests() => ConsoleCommands.RegisterAll(console);

    public void Dispose()
    {
        console.Dispose();
        world.Dispose();
    }

    [Trait("Speed", "Slow")]
    [Fact]
    public void A_rewarded_video_asked_for_from_the_console_plays_on_the_stand_in_and_pays()
    {
        world.ReadyServices();

        Assert.True(console.Run("ads rewarded").Ok);
        // The showing ad is awaited first, and the reward is then read from the line logged under
        // the console's name.
        Assert.True(world.RunUntil(() => AdNetworkSdk.Showing.Count > 0), "no ad was shown");
        Assert.True(world.RunUntil(() => world.Logged("console: rewarded video rewarded"), 60f), "the video did not pay");
    }

    [Fact]
    public void The_stand_in_mode_set_from_the_console_is_the_network_s_and_a_bad_one_is_refused()
    {
        Assert.True(console.Run("ads mode nofill").Ok);
        Assert.Equal(AdNetworkMode.NoFill, AdNetworkSdk.Mode);
        // An unknown mode must fail without touching the one in force, so NoFill is expected
        // again.
        Assert.False(console.Run("ads mode sometimes").Ok);
        Assert.Equal(AdNetworkMode.NoFill, AdNetworkSdk.Mode);
    }
}
