/*
 * Runs ProcessStateReach over the small classes of ReachFixtures, one for each kind of route, and
 * checks the way it reports. A null expectation means that no route may be found.
 */
namespace Tumbleton.Engine.Tests.Isolation;

/// <summary>The reader that keeps the pure collection pure: it follows calls, delegates and overrides to the process state.</summary>
[Collection(Pure.Name)]
public sealed class ProcessStateReachTests
{
    /// <summary>
    /// The Log case gives only a prefix, so any static of that class will do as the end of the way.
    /// </summary>
    [Theory]
    [InlineData(typeof(ReachFixtures.Arithmetic), null)]
    [InlineData(typeof(ReachFixtures.MakesAnObject), "Tumbleton.Engine.GameLoop.<Current>k__BackingField")]
    [InlineData(typeof(ReachFixtures.Logs), "Tumbleton.Engine.Log.")]
    [InlineData(typeof(ReachFixtures.SetsTheEnvironment), "System.Environment.SetEnvironmentVariable")]
    [InlineData(typeof(ReachFixtures.ThroughADelegate), "Tumbleton.Engine.Time.<FrameCount>k__BackingField")]
    [InlineData(typeof(ReachFixtures.ThroughWhatItMakes), "Tumbleton.Engine.Time.<DeltaTime>k__BackingField")]
    public void A_way_to_the_process_state_is_found_and_named(Type code, string? reached)
    {
        using var reach = new ProcessStateReach(typeof(ProcessStateReachTests).Assembly);

        string? way = reach.From(code);

        if (reached is null)
        {
            Assert.Null(way);
        }
        else
        {
            Assert.NotNull(way);
            Assert.Contains(reached, way, StringComparison.Ordinal);
            // A way lists methods from the start to the one that touches the state, so it must
            // begin in the fixture itself.
            Assert.StartsWith(code.Name + ".", way, StringComparison.Ordinal);
        }
    }
}
