using static Brookhaul.Core.Rules.RoadDirection;
using Brookhaul.Core.Board;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Tests.Board;

/// <summary>What the board tells a drag before it draws: the input asks these and re-checks nothing itself.</summary>
public class DragQuestionTests
{
    // 5 × 3, start (0, 1), end (4, 1): ice in the middle, ice on the top edge, a wall, a trampoline throwing onto a landing.
    private static TileMap Board() => Stages.Load(Stages.Make(5, 3, new GridPos(0, 1), new GridPos(4, 1))
        .With(TileObjectType.IceRoad, 2, 1)
        .With(TileObjectType.IceRoad, 2, 2)
        .With(TileObjectType.Obstacle, 3, 2)
        .With(TileObjectType.Trampoline, 1, 0, ("x", 2), ("y", 0))
        .With(TileObjectType.TrampolineLanding, 2, 0));

    public static TheoryData<(int X, int Y), (int X, int Y), bool> Steps => new()
    {
        // Ice carries the road on across to an open cell.
        { (1, 1), (2, 1), true },
        // Ice whose far side is off the board takes no road across.
        { (2, 1), (2, 2), false },
        // Nothing is drawn onto or from an outer cell.
        { (-1, 1), (0, 1), false },
        { (4, 1), (5, 1), false },
        // A trampoline throws over its landing onto the cell beyond; thrown back onto itself it leads nowhere.
        { (0, 0), (1, 0), true },
        { (2, 0), (1, 0), false },
        // A plain cell needs no carrying on.
        { (1, 1), (1, 2), true },
    };

    [Theory, MemberData(nameof(Steps))]
    public void TheBoardSaysWhetherAStepMayBeDrawn((int X, int Y) from, (int X, int Y) to, bool allowed) =>
        Assert.Equal(allowed, Board().CanDrawInto(new GridPos(to.X, to.Y), new GridPos(from.X, from.Y)));

    [Fact]
    public void TheBoardSaysWhatEachCellTakes()
    {
        var map = Board();
        Assert.True(map.CarriesDrawnRoad(new GridPos(2, 1)));
        Assert.True(map.CarriesDrawnRoad(new GridPos(2, 0)));
        Assert.False(map.CarriesDrawnRoad(new GridPos(3, 2)));
        Assert.False(map.CarriesDrawnRoad(new GridPos(1, 1)));
        Assert.False(map.CanJoinAt(new GridPos(3, 2)));
        Assert.True(map.CanJoinAt(new GridPos(1, 2)));
        // The start's inner piece is a road tip to pick up and draw on from; a wall is neither.
        Assert.True(map.IsRoadTip(new GridPos(0, 1)));
        Assert.True(map.CanDrawFrom(new GridPos(0, 1), Right));
        Assert.False(map.IsRoadTip(new GridPos(3, 2)));
        Assert.False(map.CanDrawFrom(new GridPos(3, 2), Left));
        Assert.False(map.CanDrawFrom(new GridPos(1, 2), Up));
    }
}
