/*
 * Gives the board one set of stateless rules for sides, cells and road shapes. The y axis grows
 * towards Up, so Step turns Up into (0, 1), and GetDirectionPosTo goes the other way, from two
 * cells back to a side. RoadTile finds its two sides that way and passes them to GetRoadTypeWith
 * to learn its shape. A direction outside the four sides never throws here; it takes the fallback
 * result of the method it reaches.
 */
using System.Runtime.CompilerServices;
using Brookhaul.Core;

namespace Brookhaul.Core.Rules;

/// <summary>Pure operations on directions and positions. Any value outside Up..Right counts as None.</summary>
public static class RoadDirectionExtension
{
    /// <summary>
    /// The cast to uint tests both bounds at once: -1 becomes 4294967295 and fails, just as None
    /// (4) does.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsValid(this RoadDirection d) => (uint)d <= (uint)RoadDirection.Right;

    /// <summary>A stored direction number; anything outside Up..Right reads as None.</summary>
    public static RoadDirection FromStored(int value) =>
        (uint)value <= (uint)RoadDirection.Right ? (RoadDirection)value : RoadDirection.None;

    public static RoadDirection Opposite(this RoadDirection d) => d switch
    {
        RoadDirection.Up => RoadDirection.Down,
        RoadDirection.Down => RoadDirection.Up,
        RoadDirection.Left => RoadDirection.Right,
        RoadDirection.Right => RoadDirection.Left,
        _ => RoadDirection.None,
    };

    /// <summary>The next direction clockwise.</summary>
    public static RoadDirection GetRight(this RoadDirection d) => d switch
    {
        RoadDirection.Up => RoadDirection.Right,
        RoadDirection.Down => RoadDirection.Left,
        RoadDirection.Left => RoadDirection.Up,
        RoadDirection.Right => RoadDirection.Down,
        _ => RoadDirection.None,
    };

    /// <summary>Model yaw in degrees; presentation only.</summary>
    public static float GetDirAngle(this RoadDirection d) => d switch
    {
        RoadDirection.Up => 180f,
        RoadDirection.Down => 0f,
        RoadDirection.Left => 90f,
        RoadDirection.Right => 270f,
        _ => 45f,
    };

    /// <summary>
    /// None steps by (0, 0), so adding it leaves a position where it is.
    /// RoadTile.GetNextPosComeFrom relies on this when the far side is open.
    /// </summary>
    public static GridPos Step(this RoadDirection d) => d switch
    {
        RoadDirection.Up => new GridPos(0, 1),
        RoadDirection.Down => new GridPos(0, -1),
        RoadDirection.Left => new GridPos(-1, 0),
        RoadDirection.Right => new GridPos(1, 0),
        _ => new GridPos(0, 0),
    };

    /// <summary>The direction in which <paramref name="other"/> lies on the same row or column; None otherwise.</summary>
    public static RoadDirection GetDirectionPosTo(this GridPos pos, GridPos other)
    {
        int dx = other.X - pos.X, dy = other.Y - pos.Y;
        // Past this check at most one difference is non-zero, so the order of the tests below does
        // not matter. Distance is ignored: (2, 2) to (2, 5) is Up, and callers that need a
        // neighbour must also ask IsAdjoin.
        if (dx != 0 && dy != 0) return RoadDirection.None;
        if (dx > 0) return RoadDirection.Right;
        if (dy > 0) return RoadDirection.Up;
        if (dx < 0) return RoadDirection.Left;
        if (dy < 0) return RoadDirection.Down;
        return RoadDirection.None;
    }

    /// <summary>True for the four edge neighbours only.</summary>
    public static bool IsAdjoin(this GridPos pos, GridPos dest)
    {
        int dx = pos.X - dest.X, dy = pos.Y - dest.Y;
        // A diagonal gives 2, the same cell 0 and a cell two steps away 4; only an edge neighbour
        // gives 1.
        return dx * dx + dy * dy == 1;
    }

    /// <summary>The shape of a cell whose road enters through <paramref name="from"/> and leaves through <paramref name="to"/>.</summary>
    public static RoadType GetRoadTypeWith(RoadDirection from, RoadDirection to)
    {
        // Stray numbers must become None before the comparisons at the end, or a pair such as (7,
        // 7) would count as the same side twice and read as End.
        if (!from.IsValid()) from = RoadDirection.None;
        if (!to.IsValid()) to = RoadDirection.None;
        switch (from, to)
        {
            case (RoadDirection.Right, RoadDirection.Left):
            case (RoadDirection.Left, RoadDirection.Right):
            case (RoadDirection.Down, RoadDirection.Up):
            case (RoadDirection.Up, RoadDirection.Down):
                return RoadType.Straight;
            // Turns are named by the heading, not the side: entering through Right means
            // travelling left, and leaving through Down is then a left turn. Swapping the two
            // sides gives the opposite turn.
            case (RoadDirection.Right, RoadDirection.Down):
            case (RoadDirection.Left, RoadDirection.Up):
            case (RoadDirection.Down, RoadDirection.Left):
            case (RoadDirection.Up, RoadDirection.Right):
                return RoadType.TurnLeft;
            case (RoadDirection.Right, RoadDirection.Up):
            case (RoadDirection.Left, RoadDirection.Down):
            case (RoadDirection.Down, RoadDirection.Right):
            case (RoadDirection.Up, RoadDirection.Left):
                return RoadType.TurnRight;
        }
        bool fromNone = from == RoadDirection.None, toNone = to == RoadDirection.None;
        // One open side, or the same side twice, is a dead end: (Up, None) and (Up, Up) give End,
        // while (None, None) gives None.
        if (fromNone != toNone || (!fromNone && from == to)) return RoadType.End;
        return RoadType.None;
    }

    public static bool IsStraight(RoadDirection from, RoadDirection to) => GetRoadTypeWith(from, to) == RoadType.Straight;
    public static bool IsLeft(RoadDirection from, RoadDirection to) => GetRoadTypeWith(from, to) == RoadType.TurnLeft;
    public static bool IsRight(RoadDirection from, RoadDirection to) => GetRoadTypeWith(from, to) == RoadType.TurnRight;
    public static bool IsEnd(RoadDirection from, RoadDirection to) => GetRoadTypeWith(from, to) == RoadType.End;
}
