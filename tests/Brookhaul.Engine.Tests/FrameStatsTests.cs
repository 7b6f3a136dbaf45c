/*
 * Checks that frames begun before the measuring start are counted in the total but kept out of the
 * averages.
 */
using Brookhaul.Engine.Backend;

namespace Brookhaul.Engine.Tests;

public class FrameStatsTests
{
    [Fact]
    public void StartUpFramesAreLeftOutOfTheReport()
    {
        var stats = new FrameStats { MeasureFromSeconds = 2 };
        var counters = new DrawCounters { MeshDraws = 3, MergedMeshes = 40, MergedDraws = 2 };
        // Slow frames while the game starts, then steady ones.
        for (int i = 0; i < 20; i++) stats.Add(50, 1, 1, 1, 47, counters, startedAtSeconds: i * 0.1);
        // The first of these frames starts at exactly 2 seconds and must count, so the limit is
        // inclusive; the mean is then 4, untouched by the 50s.
        for (int i = 0; i < 10; i++) stats.Add(4, 1, 1, 1, 1, counters, startedAtSeconds: 2 + i * 0.1);
        Assert.Equal(30, stats.Frames);
        Assert.Equal(10, stats.Measured);
        Assert.Equal(4, stats.Mean, 6);
        Assert.Contains("40.0 still meshes merged into 2.0 of the draws", stats.Summary());
    }
}
