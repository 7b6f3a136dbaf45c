/*
 * Checks that board objects survive storage: settings go through the factory into an object, and
 * GenerateInfo turns the object back into settings. Feeding that output through once more must
 * change nothing. A separate test covers stored directions that are out of range.
 */
using Brookhaul.Core.Rules.Drive;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Stations;
using Brookhaul.Core.Rules.Tiles;

namespace Brookhaul.Core.Tests.Rules;

public class StoredParameterTests
{
    /// <summary>
    /// Each row holds a kind, the settings read and the settings expected back. They differ where
    /// the object normalises its input: a source max of 5 becomes 12, a destination drops its
    /// amount, and an obstacle stored as None gains the default angle 0.
    /// </summary>
    public static TheoryData<TileObjectType, (string, int)[], (string, int)[]> Kinds => new()
    {
        { TileObjectType.WaterSource, new[] { ("max", 2), ("waterType", 4), ("soiled", 1) }, new[] { ("max", 2), ("waterType", 4), ("soiled", 1) } },
        { TileObjectType.WaterSource, new[] { ("max", 5), ("waterType", 2) }, new[] { ("max", 12), ("waterType", 2) } },
        { TileObjectType.WaterDestination, new[] { ("max", 3), ("amount", 1), ("waterType", 1) }, new[] { ("max", 3), ("waterType", 1) } },
        { TileObjectType.UnderpassTile, new[] { ("dirFrom", 2), ("x", 4), ("y", 0) }, new[] { ("dirFrom", 2), ("x", 4), ("y", 0) } },
        { TileObjectType.SwitchTile, new[] { ("x", 1), ("y", 3) }, new[] { ("x", 1), ("y", 3) } },
        { TileObjectType.HarryPotterCurve, new[] { ("dirFrom", 2), ("dirTo", 0) }, new[] { ("dirFrom", 2), ("dirTo", 0) } },
        { TileObjectType.IceRoad, [], [] },
        { TileObjectType.MoveRoadTile, new[] { ("moveDir", 3) }, new[] { ("moveDir", 3) } },
        { TileObjectType.Trampoline, new[] { ("x", 2), ("y", 2) }, new[] { ("x", 2), ("y", 2) } },
        { TileObjectType.Boiler, [], [] },
        { TileObjectType.TrampolineLanding, [], [] },
        { TileObjectType.Obstacle, new[] { ("type", 4), ("angle", 90) }, new[] { ("type", 4), ("angle", 90) } },
        { TileObjectType.None, new[] { ("type", 2) }, new[] { ("type", 2), ("angle", 0) } },
        { TileObjectType.Washer, [], [] },
    };

    [Theory, MemberData(nameof(Kinds))]
    public void EveryKindWritesTheSettingsItReadsInStoredOrder(TileObjectType type, (string, int)[] read, (string, int)[] written)
    {
        var obj = TileObjectFactory.Create(TestBoard.P(type, 1, 2, read));
        var info = obj.GenerateInfo();
        Assert.Equal(new GridPos(1, 2), info.Pos);
        // Compared as a sequence, so a changed order of keys fails just as a changed value does.
        Assert.Equal(written, info.Params.Select(p => (p.Key, p.Value)));
        // The second pass starts from the written form, which must be stable: a max of 12 has to
        // come back as 12. The kind is compared with the first output, not with the one passed in.
        var again = TileObjectFactory.Create(info).GenerateInfo();
        Assert.Equal(info.ObjectType, again.ObjectType);
        Assert.Equal(written, again.Params.Select(p => (p.Key, p.Value)));
    }

    /// <summary>
    /// The values lie just below, just above and well above the valid range 0 to 3. A tunnel
    /// without a valid entry side gives no way on and joins no road.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    [InlineData(9)]
    public void StoredDirectionsOutsideTheFourSidesReadAsNone(int stored)
    {
        var tunnel = (UnderpassTile)TileObjectFactory.Create(TestBoard.P(TileObjectType.UnderpassTile, 1, 1, ("dirFrom", stored)));
        Assert.Equal(RoadDirection.None, tunnel.DirFrom);
        Assert.Equal(RoadDirection.None, tunnel.GetNextDirectionComeFrom(RoadDirection.Left));
        // The road at (0, 1) is a direct neighbour of the tunnel at (1, 1), so distance cannot be
        // the reason for the refusal.
        Assert.False(tunnel.TryConnect(new RoadTile { Pos = new GridPos(0, 1) }));
    }
}
