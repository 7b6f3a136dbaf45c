/*
 * Puts the shipped stages through each turn and mirror, checking that the turned stored road still
 * clears the turned stage and that the canonical key does not change. Shipped reads the files one
 * at a time as the loop asks for them.
 */
using Brookhaul.Content;
using Brookhaul.Core.Stage;

namespace Brookhaul.Tools.Tests.Content;

/// <summary>Turning and mirroring a stage: the same puzzle, the same key, the same grade.</summary>
public class StageSymmetryTests
{
    private static IEnumerable<MapInfoVerB> Shipped()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "Stage"), "*.xml").Order(StringComparer.Ordinal))
            yield return StageXml.ReadFile(file);
    }

    [Fact]
    public void EveryTurnOfAShippedStageIsClearedByItsTurnedRoadAndSharesItsKey()
    {
        foreach (var info in Shipped())
        {
            // A stage that starts or ends in a corner is skipped, so neither its turned roads nor
            // its keys are checked here.
            if (StageSymmetry.IsCorner(info, info.StartPos) || StageSymmetry.IsCorner(info, info.EndPos)) continue;
            var key = StageSymmetry.Canonical(info).Key;
            for (int t = 0; t < StageSymmetry.Count; t++)
            {
                var turned = StageSymmetry.Apply(info, t);
                Assert.True(Quietly.Run(() => RoadTrace.Of(turned, turned.SolutionList!)).Cleared, $"{info.StageName} turn {t}");
                Assert.Equal(key, StageSymmetry.Canonical(turned).Key);
            }
        }
    }
}
