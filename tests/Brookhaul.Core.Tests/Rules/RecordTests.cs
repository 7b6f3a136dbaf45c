/*
 * Covers the records a drive hands out for display: which record type each station kind produces,
 * how each is described, and how records compare. Two tests run the switch board borrowed from
 * RoutingTileTests, with RecordLog catching the log lines. The others build records directly, from
 * bare stations or with no station at all.
 */
using static Brookhaul.Core.Rules.RoadDirection;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Actions;
using Brookhaul.Core.Rules.Stations;

namespace Brookhaul.Core.Tests.Rules;

public class RecordTests
{
    [Fact]
    public void ServingASwitchLogsThatSwitchesMakeNoRecordOfTheirOwn()
    {
        var b = RoutingTileTests.SwitchBoard(out _);
        var lines = RecordLog.Capture(() => b.Run());
        Assert.Contains("Not Implemented at Type SwitchTile", lines);
        // The switch is logged as having no record, but the curve it turns still produces exactly
        // one.
        Assert.Single(b.Sink.Actions, a => a is GameAction_RotateHarryPotter);
    }

    [Fact]
    public void SilentDriveLogsNothingForTheSwitch()
    {
        var b = RoutingTileTests.SwitchBoard(out _);
        // With records off, no interaction record is asked for, so the log line does not appear
        // either.
        Assert.Empty(RecordLog.Capture(() => b.Run(records: false)));
    }

    public static TheoryData<TileObject, Type> InteractionKinds => new()
    {
        { new WaterSource(), typeof(GameAction_WaterSourceInteract) },
        { new WaterOasis(), typeof(GameAction_WaterSourceInteract) },
        { new WaterDestination(), typeof(GameAction_WaterDestinationInteract) },
        { new WaterBoiler(), typeof(GameAction_WaterBoilerInteract) },
        { new WaterWasher(), typeof(GameAction_WaterWasherInteract) },
    };

    [Theory, MemberData(nameof(InteractionKinds))]
    public void EachStationKindGetsItsOwnInteractionRecord(TileObject station, Type recordType)
    {
        // The record type is chosen by the kind passed in. Sources and destinations get theirs by
        // hand here, and the other stations supply their own ObjectType.
        var kind = station is WaterSource ? TileObjectType.WaterSource
            : station is WaterDestination ? TileObjectType.WaterDestination
            : station.ObjectType;
        var record = GameAction.MakeTileInteractAction(kind, new Truck(), new ActionInfo(WaterType.Red, 1), station,
            new ActionInfo(WaterType.Red, 0), Left);
        Assert.IsType(recordType, record);
    }

    /// <summary>
    /// The station is null in several rows, so its position prints as nothing. That explains the
    /// double space in "Source  Red/1".
    /// </summary>
    public static TheoryData<GameAction, string> EveryKind()
    {
        var truck = new Truck();
        var info = new ActionInfo(WaterType.Red, 1);
        return new()
        {
            { new GameAction_TruckMove(truck, Up), "Move Up" },
            { new GameAction_TruckTeleport(truck, new GridPos(2, 1)), "Teleport (2, 1)" },
            { new GameAction_TruckTrampoline(truck, new GridPos(0, 3)), "Trampoline (0, 3)" },
            { new GameAction_TruckTunnel(truck, true), "Tunnel True" },
            { new GameAction_WaterSourceInteract(truck, null, info, info, Left), "Source  Red/1 Red/1 Left" },
            { new GameAction_WaterDestinationInteract(truck, null, info, info, None), "Dest  Red/1 Red/1 None" },
            { new GameAction_WaterBoilerInteract(truck, null, info, info, Down), "Boiler  Down" },
            { new GameAction_WaterWasherInteract(truck, null, info, info, Right), "Washer  Right" },
            { new GameAction_RotateHarryPotter(new RoadTile { Pos = new GridPos(1, 1) }, Up, Left), "Rotate (1, 1) Up Left" },
        };
    }

    [Theory, MemberData(nameof(EveryKind))]
    public void EveryRecordKindReachesItsOwnVisit(GameAction record, string described) =>
        Assert.Equal(described, TestBoard.Describe(record));

    [Fact]
    public void RecordsAreDataThatCompareByValue()
    {
        // One truck is shared, so the direction alone decides whether the moves are equal.
        var truck = new Truck();
        Assert.Equal(new GameAction_TruckMove(truck, Up), new GameAction_TruckMove(truck, Up));
        Assert.NotEqual(new GameAction_TruckMove(truck, Up), new GameAction_TruckMove(truck, Down));
        // The Left given here is the side of the interaction, which the washer's description
        // prints. The dir member is a different value and stays None.
        Assert.Equal(None, new GameAction_WaterWasherInteract(truck, null, default, default, Left).dir);
        Assert.Null(new GameAction_TruckMove(truck, Up).source);
    }
}
