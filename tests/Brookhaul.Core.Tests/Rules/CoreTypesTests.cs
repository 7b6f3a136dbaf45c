/*
 * Pins down the small value types that the board rules rest on: direction arithmetic, the relation
 * between two cells, the shape made by a pair of road sides, and water colours. Each theory is a
 * table of inputs and expected results, with no board or shared state. The rows with undefined
 * enum values, equal cells or None fix what the rules return when there is no proper answer.
 */
using static Brookhaul.Core.Rules.RoadDirection;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Tests.Rules;

public class CoreTypesTests
{
    /// <summary>
    /// Up raises y and Down lowers it. None and the undefined value 9 share one fallback: no step,
    /// no opposite, no right-hand side and an angle of 45.
    /// </summary>
    [Theory]
    [InlineData(Up, 0, 1, Down, Right, 180f)]
    [InlineData(Down, 0, -1, Up, Left, 0f)]
    [InlineData(Left, -1, 0, Right, Up, 90f)]
    [InlineData(Right, 1, 0, Left, Down, 270f)]
    [InlineData(None, 0, 0, None, None, 45f)]
    [InlineData((RoadDirection)9, 0, 0, None, None, 45f)]
    public void DirectionsStepTurnAndFaceAsTheBoardExpects(RoadDirection d, int dx, int dy, RoadDirection opposite,
        RoadDirection right, float angle)
    {
        Assert.Equal(new GridPos(dx, dy), d.Step());
        Assert.Equal(opposite, d.Opposite());
        Assert.Equal(right, d.GetRight());
        Assert.Equal(angle, d.GetDirAngle());
    }

    /// <summary>
    /// Distance does not matter, so (2,2) to (-3,2) is still Left. The same cell and a diagonal
    /// have no single direction and give None.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 5, 0, Right)]
    [InlineData(2, 2, 2, 7, Up)]
    [InlineData(2, 2, -3, 2, Left)]
    [InlineData(2, 2, 2, 1, Down)]
    [InlineData(1, 1, 1, 1, None)]
    [InlineData(0, 0, 1, 1, None)]
    public void DirectionToAnotherCellIsFoundOnlyAlongARowOrColumn(int x, int y, int ox, int oy, RoadDirection expected) =>
        Assert.Equal(expected, new GridPos(x, y).GetDirectionPosTo(new GridPos(ox, oy)));

    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(0, -1, true)]
    [InlineData(1, 1, false)]
    [InlineData(0, 0, false)]
    [InlineData(2, 0, false)]
    public void OnlyEdgeNeighboursAdjoin(int dx, int dy, bool expected) =>
        Assert.Equal(expected, new GridPos(3, 3).IsAdjoin(new GridPos(3 + dx, 3 + dy)));

    /// <summary>
    /// The arguments are the sides a road touches, in travel order. Entering by the Right side
    /// means heading left, so leaving by Down is a left turn, while the reverse trip from Down to
    /// Right is a right turn.
    /// </summary>
    [Theory]
    [InlineData(Right, Left, RoadType.Straight)]
    [InlineData(Up, Down, RoadType.Straight)]
    [InlineData(Right, Down, RoadType.TurnLeft)]
    [InlineData(Left, Up, RoadType.TurnLeft)]
    [InlineData(Down, Left, RoadType.TurnLeft)]
    [InlineData(Up, Right, RoadType.TurnLeft)]
    [InlineData(Right, Up, RoadType.TurnRight)]
    [InlineData(Left, Down, RoadType.TurnRight)]
    [InlineData(Down, Right, RoadType.TurnRight)]
    [InlineData(Up, Left, RoadType.TurnRight)]
    [InlineData(Up, Up, RoadType.End)]
    [InlineData(None, Left, RoadType.End)]
    [InlineData(Down, None, RoadType.End)]
    [InlineData(None, None, RoadType.None)]
    [InlineData((RoadDirection)7, None, RoadType.None)]
    public void ShapeFollowsFromTheTwoSides(RoadDirection from, RoadDirection to, RoadType expected)
    {
        Assert.Equal(expected, RoadDirectionExtension.GetRoadTypeWith(from, to));
        // The four predicates must agree with the shape, so at most one is true, and all are false
        // when the shape is None.
        Assert.Equal(expected == RoadType.Straight, RoadDirectionExtension.IsStraight(from, to));
        Assert.Equal(expected == RoadType.TurnLeft, RoadDirectionExtension.IsLeft(from, to));
        Assert.Equal(expected == RoadType.TurnRight, RoadDirectionExtension.IsRight(from, to));
        Assert.Equal(expected == RoadType.End, RoadDirectionExtension.IsEnd(from, to));
    }

    [Theory]
    [InlineData(WaterType.Purple, WaterType.Yellow)]
    [InlineData(WaterType.Yellow, WaterType.Red)]
    [InlineData(WaterType.Red, WaterType.Pure)]
    [InlineData(WaterType.Pure, WaterType.Purple)]
    public void EditorColourCycleWrapsAround(WaterType type, WaterType next) => Assert.Equal(next, type.Next());

    /// <summary>
    /// Pure contains the bits of Red, so mixing leaves Red. Red and Yellow share no bit and give 0,
    /// which is none of the named colours used here.
    /// </summary>
    [Theory]
    [InlineData(WaterType.Pure, WaterType.Red, WaterType.Red)]
    [InlineData(WaterType.Red, WaterType.Yellow, (WaterType)0)]
    [InlineData(WaterType.Purple, WaterType.Purple, WaterType.Purple)]
    public void ColoursMixByAnd(WaterType a, WaterType b, WaterType mixed) => Assert.Equal(mixed, a.Mix(b));
}
