/*
 * Searches stage files found beside the test assembly and requires the exact road count, a
 * completed search and the stage's stored solution among the results.
 */
using Brookhaul.Core.Rules;
using Brookhaul.Core.Solver;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Tests.Solver;

public class ShippedStageSearchTests
{
    [Theory]
    [InlineData("begin_1", 1)]
    [InlineData("begin_2", 1)]
    [InlineData("begin_3", 1)]
    [InlineData("begin_4", 1)]
    [InlineData("begin_prime_1", 1)]
    public void SearchFindsEveryClearingRoadOfAShippedStageAmongThemItsStoredSolution(string stage, int roads)
    {
        var info = StageXml.ReadFile(Path.Combine(AppContext.BaseDirectory, "content", "Stage", stage + ".xml"));

        var found = RoadSearch.FromStage(info).Search();

        Assert.Equal((roads, true), (found.Count, found.Complete));
        // Roads are compared as text, since two separate lists with equal cells are not equal
        // objects.
        var stored = string.Join(" ", info.SolutionList!);
        Assert.Contains(stored, found.Solutions.ConvertAll(r => string.Join(" ", r)));
    }
}
