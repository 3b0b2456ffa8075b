using Tumbleton.Engine.Tests.Isolation;
using Tumbleton.Game.Tests.Support;
using Tumbleton.Gameplay;

namespace Tumbleton.Game.Tests.lanes;

/// <summary>The game's namespaces use each other in one direction, read from the compiled code.</summary>
[Collection(Pure.Name)]
public sealed class NamespaceCycleTests
{
    // the run controller and the in-game screens call each other by their given names
    private static readonly HashSet<string> AllowedPair = ["Tumbleton.Gameplay", "Tumbleton.Frontend"];

    private static readonly NamespaceGraph Game = ReadGame();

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

    // the compiled game, and its sources for what the compiled code does not keep (a constant is copied into its user)
    private static NamespaceGraph ReadGame()
    {
        var graph = NamespaceGraph.Read(typeof(GameManager).Assembly.Location, "Tumbleton.", "Corvane.");
        graph.AddSources(Path.Combine(Repository.Root, "src", "Tumbleton.Game"));
        return graph;
    }

    // a using line or a namespace named in the code is a use; names in comments and texts, and members, are not
    [Theory]
    [InlineData("using Tumbleton.Assets;\nnamespace Tumbleton.Frontend;\nclass A { }", "Tumbleton.Assets")]
    [InlineData("using static Tumbleton.Assets.Tuning;\nusing T = Tumbleton.State.ProcessState;\nnamespace Tumbleton.Frontend;", "Tumbleton.Assets Tumbleton.State")]
    [InlineData("namespace Tumbleton.Gameplay;\nclass A { int x = Assets.MapScene.City; }", "Tumbleton.Assets")]
    [InlineData("namespace Tumbleton.Gameplay\n{\n    class A { float g = global::Tumbleton.Assets . Tuning.Gap; }\n}", "Tumbleton.Assets")]
    [InlineData("namespace Tumbleton.Gameplay;\n// Assets.MapScene\n/* using Tumbleton.Assets; */\nclass A { string s = \"Tumbleton.Assets.X\"; string r = @\"Assets.\"\"x\"\"\"; string w = \"\"\"\n Assets.Y \"\"\"; char c = '\"'; }", "")]
    [InlineData("namespace Tumbleton.Gameplay;\nclass A { void M() { Rand.State = seed; rand.State = x; using var f = Open(); } }", "")]
    public void The_sources_show_the_uses_the_compiled_code_drops(string source, string used)
    {
        var known = new HashSet<string> { "Tumbleton.Frontend", "Tumbleton.Gameplay", "Tumbleton.Assets", "Tumbleton.State" };

        var uses = NamespaceGraph.SourceUses(source, known).Select(u => u.To).Order(StringComparer.Ordinal);

        Assert.Equal(used.Split(' ', StringSplitOptions.RemoveEmptyEntries), uses);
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
