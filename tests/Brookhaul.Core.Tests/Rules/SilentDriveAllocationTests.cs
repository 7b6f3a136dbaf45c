/*
 * Warms a switch board with two drives that keep no records, then checks that a hundred more
 * allocate nothing on this thread.
 */
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Stations;

namespace Brookhaul.Core.Tests.Rules;

public class SilentDriveAllocationTests
{
    [Fact]
    public void SilentDriveAllocatesNothingOnceWarm()
    {
        var b = RoutingTileTests.SwitchBoard(out _);
        b.Add<WaterSource>(TileObjectType.WaterSource, 0, 1, ("max", 1), ("waterType", (int)WaterType.Red));
        b.Add<WaterDestination>(TileObjectType.WaterDestination, 2, 1, ("max", 1), ("waterType", (int)WaterType.Red));
        b.Run(records: false);
        b.Run(records: false);
        // The baseline comes after the warm-up, so one-time costs such as JIT compilation stay out
        // of the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) b.Run(records: false);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotEmpty(b.Logic.IndicatorDataDic);
    }
}
