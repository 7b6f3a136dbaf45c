using Brookhaul.Architecture;
using Xunit.Abstractions;

namespace Brookhaul.Game.Tests;

public sealed class NamespaceCycleTests(ITestOutputHelper output)
{
    [Fact]
    public void GameNamespacesDependOneWay()
    {
        var graph = new NamespaceGraph(typeof(Brookhaul.Game.App.Services.GameRun).Assembly);
        var cycles = graph.Cycles();
        foreach (var cycle in cycles)
        {
            output.WriteLine($"cycle of {cycle.Count}: {string.Join(", ", cycle)}");
            foreach (var line in graph.Describe(cycle)) output.WriteLine("  " + line);
        }
        Assert.True(cycles.Count == 0, string.Join("\n", cycles.Select(c => string.Join(" <-> ", c)).Concat(cycles.SelectMany(graph.Describe))));
    }
}
