/*
 * Collects the classes marked for the pure collection, asks ProcessStateReach for a way from each
 * to process state, and fails with every way found, so one run lists all offenders.
 */
using System.Reflection;

namespace Tumbleton.Engine.Tests.Isolation;

/// <summary>The test classes that run beside the rest reach no process state, read from their compiled code.</summary>
[Collection(Pure.Name)]
public sealed class PureCollectionTests
{
    [Fact]
    public void Every_class_of_the_pure_collection_reaches_no_process_state()
    {
        var assembly = typeof(PureCollectionTests).Assembly;
        var pure = assembly.GetTypes().Where(InPure).ToList();
        using var reach = new ProcessStateReach(assembly);

        var reaching = pure.Select(t => (t.Name, Way: reach.From(t))).Where(r => r.Way is not null).Select(r => r.Name + ": " + r.Way).ToList();

        // Guards against an empty pass: if the filter matched nothing, there would be no offenders
        // either. This class is marked itself, so it must be found.
        Assert.Contains(typeof(PureCollectionTests), pure);
        Assert.True(reaching.Count == 0, "in the pure collection but reaching the process state (move them out of it):\n" + string.Join("\n", reaching));
    }

    private static bool InPure(Type type) =>
        type.GetCustomAttributesData().Any(a => a.AttributeType == typeof(CollectionAttribute) && a.ConstructorArguments is [{ Value: Pure.Name }]);
}
