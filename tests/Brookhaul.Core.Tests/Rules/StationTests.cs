/*
 * Checks how stations load, boil, wash and unload a truck, and which class each stored kind
 * becomes. Single-station rules are tested directly: a station from the factory meets a
 * hand-filled truck through Interactable and Interact. Rules about serving order need a whole
 * drive, so those tests lay a fixed road on a TestBoard, place stations beside it and read the
 * outcome after Run. The last test goes through a loaded stage instead, to see the order of its
 * reset callbacks.
 */
using static Brookhaul.Core.Rules.RoadDirection;
using Brookhaul.Core.Rules.Drive;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Stations;
using Brookhaul.Core.Rules.Tiles;

namespace Brookhaul.Core.Tests.Rules;

public class StationTests
{
    // Stations serve the truck alone; the drive they are handed plays no part.
    private static readonly GameLogic Drive = new();

    /// <summary>
    /// Builds a truck waiting at (-1, 0) outside a 3 by 3 board. The holder is initialised last, so
    /// the capacity, load, colour and boiled flag given here are the ones that stand when a station
    /// looks at it.
    /// </summary>
    private static Truck TruckWith(int max, int amount = 0, WaterType type = 0, bool boiled = false)
    {
        var t = new Truck();
        t.Init(max, new GridPos(-1, 0), 3, 3);
        t.WaterHolder.Init(max, amount, type, boiled);
        return t;
    }

    /// <summary>
    /// Places the station at (1, 1). The cast throws if the factory picks a class that is not a T,
    /// so a wrong mapping fails here and not in a later assertion.
    /// </summary>
    private static T Make<T>(TileObjectType type, params (string, int)[] ps) where T : TileObject =>
        (T)TileObjectFactory.Create(TestBoard.P(type, 1, 1, ps));

    /// <summary>
    /// The amount moved is the smaller of the source's stock and the truck's room. With a stock of
    /// 2 and room for 1, one unit moves, the source keeps 2 - 1 = 1 and is not complete.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 2, 0)] // room for two: the source empties
    [InlineData(2, 1, 1, 1)] // room for one: the source keeps one
    [InlineData(3, 3, 3, 0)]
    public void SourceGivesAsMuchAsTheTruckHasRoomFor(int sourceMax, int truckRoom, int truckGets, int sourceKeeps)
    {
        var source = Make<WaterSource>(TileObjectType.WaterSource, ("max", sourceMax), ("waterType", (int)WaterType.Red));
        // No amount is stored, so a source starts full at its max.
        Assert.Equal(sourceMax, source.Amount);
        var truck = TruckWith(truckRoom);
        Assert.True(source.Interactable(truck));
        Assert.True(source.Interact(truck, Drive));
        Assert.Equal(truckGets, truck.WaterHolder.Amount);
        Assert.Equal(sourceKeeps, source.Amount);
        // A source counts as complete only once it is empty, the reverse of a destination, which
        // must be full.
        Assert.Equal(sourceKeeps == 0, source.IsComplete());
        // Reset refills the source, which lets the same board be driven again.
        source.ResetTileObject();
        Assert.Equal(sourceMax, source.Amount);
    }

    /// <summary>
    /// The class depends on the stored max: 3 stays an ordinary source, while 4 and 5 both become
    /// an oasis. The oasis ignores the exact figure and holds 12, and 12 is also what it writes
    /// back as max.
    /// </summary>
    [Theory]
    [InlineData(3, typeof(WaterSource), 3)]
    [InlineData(4, typeof(WaterOasis), 12)]
    [InlineData(5, typeof(WaterOasis), 12)]
    public void LargeStoredSourceBecomesAnOasisOfTwelve(int max, Type kind, int holds)
    {
        var obj = TileObjectFactory.Create(TestBoard.P(TileObjectType.WaterSource, 0, 0, ("max", max), ("waterType", (int)WaterType.Yellow)));
        Assert.IsType(kind, obj);
        Assert.Equal(holds, obj.Amount);
        Assert.Equal(holds, obj.GenerateInfo().GetParam("max"));
    }

    /// <summary>
    /// The truck holds 1 of 3, so it has room in each row and a refusal can only come from the
    /// colour. Red and Yellow do not mix; Pure and Red do, in either order, and the load ends up
    /// Red.
    /// </summary>
    [Theory]
    [InlineData(WaterType.Red, WaterType.Yellow, false, WaterType.Red)]
    [InlineData(WaterType.Pure, WaterType.Red, true, WaterType.Red)]
    [InlineData(WaterType.Red, WaterType.Pure, true, WaterType.Red)]
    public void TruckLoadsOnlyColoursThatContainEachOther(WaterType truckType, WaterType sourceType, bool loads, WaterType after)
    {
        var source = Make<WaterSource>(TileObjectType.WaterSource, ("max", 1), ("waterType", (int)sourceType));
        var truck = TruckWith(3, 1, truckType);
        Assert.Equal(loads, source.Interactable(truck));
        // Interact is called only after Interactable agrees; in the refused row the truck is left
        // alone and must still show its own colour.
        if (loads) source.Interact(truck, Drive);
        Assert.Equal(after, truck.WaterHolder.WaterType);
    }

    /// <summary>
    /// The boiled flag is put on the water as it is loaded: the truck's holder gets it while the
    /// source's own holder stays unboiled. The setting therefore has to be written back separately
    /// as soiled, or a saved board would lose it.
    /// </summary>
    [Fact]
    public void SoiledSourceLoadsBoiledWaterAndRemembersItWhenStored()
    {
        var source = Make<WaterSource>(TileObjectType.WaterSource, ("max", 1), ("waterType", (int)WaterType.Red), ("soiled", 1));
        var truck = TruckWith(1);
        source.Interact(truck, Drive);
        Assert.True(truck.WaterHolder.IsBoiled);
        Assert.False(source.waterHolder.IsBoiled);
        // The order is part of the check, because the sequences are compared item by item. The 4
        // is the number behind WaterType.Red.
        Assert.Equal(new[] { ("max", 1), ("waterType", 4), ("soiled", 1) }, source.GenerateInfo().Params.Select(p => (p.Key, p.Value)));
        Assert.False(Make<WaterSource>(TileObjectType.WaterSource, ("max", 1), ("soiled", 2)).waterHolder.IsBoiled);
    }

    /// <summary>
    /// The destination starts with 1 of 3 and so lacks 2, exactly what the truck carries: 1 + 2 = 3
    /// completes it and empties the truck. The starting amount is read from storage but is not
    /// written back.
    /// </summary>
    [Fact]
    public void DestinationTakesWhatItLacksAndStoresNoStartingAmount()
    {
        var dest = Make<WaterDestination>(TileObjectType.WaterDestination, ("max", 3), ("amount", 1), ("waterType", (int)WaterType.Red));
        var truck = TruckWith(2, 2, WaterType.Red);
        Assert.True(dest.Interactable(truck));
        Assert.True(dest.Interact(truck, Drive));
        Assert.Equal(3, dest.Amount);
        Assert.True(dest.IsComplete());
        Assert.Equal(0, truck.WaterHolder.Amount);
        Assert.False(dest.GenerateInfo().ExistParam("amount"));
    }

    /// <summary>
    /// A partial delivery is accepted and kept: 0 + 2 = 2 of 3, so the truck is empty but the
    /// destination is still waiting for one more.
    /// </summary>
    [Fact]
    public void DestinationRequiringThreeIsNotCompleteAfterTwo()
    {
        var dest = Make<WaterDestination>(TileObjectType.WaterDestination, ("max", 3), ("waterType", (int)WaterType.Red));
        var truck = TruckWith(2, 2, WaterType.Red);
        dest.Interact(truck, Drive);
        Assert.Equal(2, dest.Amount);
        Assert.False(dest.IsComplete());
        Assert.Equal(0, truck.WaterHolder.Amount);
    }

    /// <summary>
    /// The truck loads at its start cell (-1, 1), from the source at (-1, 2). At (0, 1) it has the
    /// destination on one side and, in the last row, the washer on the other. Delivery in that row
    /// shows that the washer serves first within the same step; were the destination served first,
    /// it would meet boiled water and refuse it.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]  // boiled water, no washer: refused
    [InlineData(true, false, false)]  // plain water: delivered
    [InlineData(false, true, false)]  // boiled but washed in the same step: delivered
    public void BoiledWaterIsDeliveredOnlyAfterAWasher(bool plain, bool washer, bool refused)
    {
        var b = new TestBoard(1, 3, new GridPos(-1, 1), new GridPos(1, 1), 1);
        // The row covers both outer cells, x = -1 and x = 1, so the truck has a road from start to
        // end without any drawing.
        b.Row(1, -1, 1);
        b.Add<WaterSource>(TileObjectType.WaterSource, -1, 2, ("max", 1), ("waterType", (int)WaterType.Red), ("soiled", plain ? 0 : 1));
        var dest = b.Add<WaterDestination>(TileObjectType.WaterDestination, 0, 0, ("max", 1), ("waterType", (int)WaterType.Red));
        if (washer) b.Add<WaterWasher>(TileObjectType.Washer, 0, 2);
        b.Run();
        Assert.Equal(refused ? 0 : 1, dest.Amount);
        // With a single destination, the game is cleared exactly when the delivery happens.
        Assert.Equal(!refused, b.Logic.gameClear);
    }

    /// <summary>
    /// An empty truck is turned away by the boiler. On the board, the truck loads Red at (0, 1) and
    /// reaches (1, 1), where boiler and destination face each other. The boiler goes first, so the
    /// destination is offered boiled water and stays at 0; the opposite order would have filled it.
    /// </summary>
    [Fact]
    public void BoilerBoilsOnlyAFullTruckAndIsServedBeforeTheDestination()
    {
        var boiler = Make<WaterBoiler>(TileObjectType.Boiler);
        Assert.False(boiler.Interactable(TruckWith(1)));
        Assert.Equal(WaterType.Pure, boiler.WaterType);

        var b = new TestBoard(2, 3, new GridPos(-1, 1), new GridPos(2, 1), 1);
        b.Row(1, -1, 2);
        b.Add<WaterSource>(TileObjectType.WaterSource, 0, 2, ("max", 1), ("waterType", (int)WaterType.Red));
        b.Add<WaterBoiler>(TileObjectType.Boiler, 1, 2);
        var dest = b.Add<WaterDestination>(TileObjectType.WaterDestination, 1, 0, ("max", 1), ("waterType", (int)WaterType.Red));
        // Records are left on here because the last assertion looks for the boiler's entry in the
        // log.
        b.Run();
        Assert.Equal(0, dest.Amount);
        Assert.True(b.Truck.WaterHolder.IsBoiled);
        Assert.Contains("Boiler (1, 2) Down", b.Records());
    }

    /// <summary>
    /// Each row gives a stored kind, the class it becomes, how it interacts and whether other
    /// stations may serve a truck standing on it. None shares the obstacle class, while kinds
    /// without a class of their own, including the undefined value 42, fall back to the dummy
    /// instead of failing.
    /// </summary>
    [Theory]
    [InlineData(TileObjectType.None, typeof(ObstacleObject), InteractType.None, true)]
    [InlineData(TileObjectType.Obstacle, typeof(ObstacleObject), InteractType.None, true)]
    [InlineData(TileObjectType.WaterDestination, typeof(WaterDestination), InteractType.Destination, true)]
    [InlineData(TileObjectType.UnderpassTile, typeof(UnderpassTile), InteractType.UnderPass, false)]
    [InlineData(TileObjectType.SwitchTile, typeof(SwitchTileObject), InteractType.OverTruck, true)]
    [InlineData(TileObjectType.HarryPotterCurve, typeof(HarryPotterCurve), InteractType.None, true)]
    [InlineData(TileObjectType.IceRoad, typeof(IceRoad), InteractType.None, true)]
    [InlineData(TileObjectType.MoveRoadTile, typeof(MoveRoadTile), InteractType.PassTruck, false)]
    [InlineData(TileObjectType.Trampoline, typeof(TrampolineTile), InteractType.None, false)]
    [InlineData(TileObjectType.Boiler, typeof(WaterBoiler), InteractType.EtcBfDest, true)]
    [InlineData(TileObjectType.TrampolineLanding, typeof(TrampolineLanding), InteractType.None, true)]
    [InlineData(TileObjectType.Washer, typeof(WaterWasher), InteractType.EtcBfDest, true)]
    [InlineData(TileObjectType.WaterTank, typeof(TileObjectDummy), InteractType.None, true)]
    [InlineData(TileObjectType.Road, typeof(TileObjectDummy), InteractType.None, true)]
    [InlineData((TileObjectType)42, typeof(TileObjectDummy), InteractType.None, true)]
    public void EveryStoredKindBecomesItsObject(TileObjectType type, Type cls, InteractType interact, bool othersOn)
    {
        // No settings are passed, so each kind must also be constructible from its type and cell
        // alone.
        var obj = TileObjectFactory.Create(TestBoard.P(type, 2, 3));
        Assert.IsType(cls, obj);
        Assert.Equal(interact, obj.InteractType);
        Assert.Equal(othersOn, obj.AllowInteractOtherOn);
        Assert.Equal(new GridPos(2, 3), obj.Pos);
    }

    /// <summary>
    /// RunGame must reset the objects before the truck. Both callbacks append to one list, so the
    /// comparison checks their order as well as that each fires once.
    /// </summary>
    [Fact]
    public void TheBoardAnnouncesItsObjectsResetThenItsTrucks()
    {
        var seen = new List<string>();
        var map = Stages.Load(Stages.Make(3, 1, new GridPos(0, 0), new GridPos(2, 0)).With(TileObjectType.Boiler, 1, 0));
        // The callbacks are attached after loading, so the list holds only what RunGame itself
        // announces.
        map.ObjectsResetDel = () => seen.Add("objects");
        map.TruckResetDel = truck => seen.Add("truck " + truck.Pos);
        map.RunGame(new GameLogic(), false);
        Assert.Equal(new[] { "objects", "truck (-1, 0)" }, seen);
        Assert.Equal(TileObjectType.None, new TileObjectDummy().GenerateInfo().ObjectType);
    }
}
