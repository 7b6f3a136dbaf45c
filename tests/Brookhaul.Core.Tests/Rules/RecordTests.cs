using static RoadDirection;

public class RecordTests
{
    [Fact]
    public void ServingASwitchLogsThatSwitchesMakeNoRecordOfTheirOwn()
    {
        var b = RoutingTileTests.SwitchBoard(out _);
        var lines = RecordLog.Capture(() => b.Run());
        Assert.Contains("Not Implemented at Type SwitchTile", lines);
        Assert.Single(b.Sink.Actions, a => a is GameAction_RotateHarryPotter);
    }

    [Fact]
    public void SilentDriveLogsNothingForTheSwitch()
    {
        var b = RoutingTileTests.SwitchBoard(out _);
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
        var kind = station is WaterSource ? TileObjectType.WaterSource
            : station is WaterDestination ? TileObjectType.WaterDestination
            : station.ObjectType;
        var record = GameAction.MakeTileInteractAction(kind, new Truck(), new ActionInfo(WaterType.Red, 1), station,
            new ActionInfo(WaterType.Red, 0), Left);
        Assert.IsType(recordType, record);
    }

    [Fact]
    public void RecordAllowsTheNextOnlyOnceItsShowHasEnded()
    {
        var move = new GameAction_TruckMove(new Truck(), Up);
        var run = move.Run();
        Assert.False(move.AllowNextAction);
        while (run.MoveNext()) { }
        Assert.True(move.AllowNextAction);
    }
}
