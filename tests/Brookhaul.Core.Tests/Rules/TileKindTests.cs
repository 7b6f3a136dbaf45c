using Brookhaul.Core.Rules.Drive;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Tiles;

namespace Brookhaul.Core.Tests.Rules;

/// <summary>Each kind's facts agree with the object its class makes, so a reader of the facts sees what the board does.</summary>
public class TileKindTests
{
    public static TheoryData<TileObjectType> StoredKinds()
    {
        var data = new TheoryData<TileObjectType>();
        foreach (var type in Enum.GetValues<TileObjectType>()) data.Add(type);
        data.Add((TileObjectType)42);
        return data;
    }

    [Theory, MemberData(nameof(StoredKinds))]
    public void EveryStoredKindsObjectDeclaresTheKindTheTableGives(TileObjectType type)
    {
        var obj = TileObjectFactory.Create(TestBoard.P(type, 1, 1));
        // A road stored as an object has no object of its own; the board lays drawn pieces itself.
        var expected = type == TileObjectType.Road ? TileObjectDummy.Definition : TileKinds.Of(type);
        Assert.Same(expected, obj.Kind);
        Assert.Equal(obj.Kind.Serves, obj.InteractType);
        Assert.Equal(obj.Kind.ServesAroundWhenOn, obj.AllowInteractOtherOn);
    }

    [Fact]
    public void TheTableHoldsEachKindOnceUnderItsOwnStoredKind()
    {
        Assert.Equal(TileKinds.All.Count, TileKinds.All.Select(k => k.Type).Distinct().Count());
        foreach (var kind in TileKinds.All) Assert.Same(kind, TileKinds.Of(kind.Type));
        Assert.Same(TileKinds.Of(TileObjectType.Obstacle), TileKinds.Of(TileObjectType.None));
    }

    [Theory, MemberData(nameof(StoredKinds))]
    public void KindsThatCarryADrawnRoadAreTheObjectsThatJumpIt(TileObjectType type)
    {
        var obj = TileObjectFactory.Create(TestBoard.P(type, 1, 1));
        Assert.Equal(obj is TeleportableObject, obj.Kind.CarriesDrawnRoad);
        // A kind that takes no road neither joins nor starts one.
        if (!obj.Kind.TakesRoad) Assert.False(obj.IsConnectable() || obj.IsDrawable());
    }

    [Fact]
    public void ObjectsNameTheCellTheirKindLinksTo()
    {
        foreach (var kind in TileKinds.All)
        {
            var obj = TileObjectFactory.Create(TestBoard.P(kind.Type, 1, 1, ("x", 3), ("y", 2)));
            Assert.Equal(kind.Link == CellLink.None ? GridPos.None : new GridPos(3, 2), obj.LinkedCell);
        }
    }
}
