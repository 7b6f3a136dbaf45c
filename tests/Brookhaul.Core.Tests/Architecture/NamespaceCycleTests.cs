using Brookhaul.Architecture;
using Xunit.Abstractions;

namespace Brookhaul.Core.Tests.Architecture;

public sealed class NamespaceCycleTests(ITestOutputHelper output)
{
    [Fact]
    public void CoreNamespacesDependOneWay()
    {
        // The rules are one subsystem: the drive and the tile kinds, stations and records under it use each other.
        var graph = new NamespaceGraph(typeof(Brookhaul.Core.Stage.MapSerializer).Assembly, "Brookhaul.Core.Rules");
        var cycles = graph.Cycles();
        foreach (var cycle in cycles)
        {
            output.WriteLine($"cycle of {cycle.Count}: {string.Join(", ", cycle)}");
            foreach (var line in graph.Describe(cycle)) output.WriteLine("  " + line);
        }
        Assert.True(cycles.Count == 0, string.Join("\n", cycles.Select(c => string.Join(" <-> ", c)).Concat(cycles.SelectMany(graph.Describe))));
    }
}
