using Tumbleton.Gameplay;
using Tumbleton.Game.Tests.Support;

namespace Tumbleton.Game.Tests.lanes;

/// <summary>The game's namespaces use each other in one direction, read from the compiled code.</summary>
public sealed class NamespaceCycleTests
{
    // the run controller and the in-game screens call each other by their given names
    private static readonly HashSet<string> AllowedPair = ["Tumbleton.Gameplay", "Tumbleton.Frontend"];

    private static readonly NamespaceGraph Game = NamespaceGraph.Read(typeof(GameManager).Assembly.Location, "Tumbleton.", "Corvane.");

    [Fact]
    public void No_namespace_cycle_but_the_run_controller_and_the_screens()
    {
        var edges = Game.Edges.Keys.ToList();
        var found = new List<string>();
        foreach (var group in NamespaceGraph.Cycles(edges))
        {
            if (group.SetEquals(AllowedPair))
            {
                continue;
            }

            // one shortest cycle through each namespace of the group but the pair
            foreach (string start in group.Where(n => !AllowedPair.Contains(n)).Order(StringComparer.Ordinal))
            {
                var cycle = NamespaceGraph.CycleThrough(start, group, edges);
                var uses = cycle.Zip(cycle.Skip(1), (a, b) => "  " + Game.Edges[(a, b)]);
                found.Add(string.Join(" -> ", cycle) + "\n" + string.Join("\n", uses));
            }
        }

        Assert.True(found.Count == 0, "namespace cycles:\n" + string.Join("\n", found));
    }

    [Fact]
    public void The_graph_sees_a_cycle_of_three_and_names_it()
    {
        (string, string)[] edges = [("A", "B"), ("B", "C"), ("C", "A"), ("C", "D")];
        var group = Assert.Single(NamespaceGraph.Cycles(edges));
        Assert.Equal(["A", "B", "C"], group.Order(StringComparer.Ordinal));
        Assert.Equal(["B", "C", "A", "B"], NamespaceGraph.CycleThrough("B", group, edges));
    }
}
