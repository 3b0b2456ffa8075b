using Corvane.Services;
using Tumbleton.Game.Tests.Support;
using Tumbleton.Platform;

namespace Tumbleton.Game.Tests.services;

/// <summary>Work a closed world left on the back end's workers never answers in the next world.</summary>
[Trait("Speed", "Slow")]
public sealed class ServiceWorldIsolationTests
{
    [Fact]
    public void A_world_closed_while_its_fetch_is_in_flight_leaves_no_answer_to_the_next()
    {
        using (var closed = new ServiceWorld())
        {
            closed.Services();
            // ready, and its fetch (0.3 s on a worker) started but not answered
            Assert.True(closed.RunUntil(() => FirebaseManager.Instance.dependencyStatus == DependencyStatus.Available));
        }

        using var world = new ServiceWorld();
        RemoteConfigSdk.Mode = RemoteConfigMode.Fail;
        world.Services();

        Assert.True(world.RunUntil(() => world.Logged("Get Remote Config ==>")), "no outcome");
        Assert.True(world.Logged("GameInitialManager->OnRemoteConfigFetchComplete:False"), string.Join("\n", world.Lines));
        Assert.False(world.Logged("GameInitialManager->OnRemoteConfigFetchComplete:True"));
    }
}
