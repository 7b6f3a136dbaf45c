using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Tiles;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Board;

/// <summary>
/// A clearing road as the bare cells it runs through, start cell to end cell in the order of a stored
/// solution (object cells left out), and back to the stored form with the sides each cell is entered and
/// left by. The cell form is what a clear is reported in: it cannot say anything the board does not.
/// </summary>
public static class RoadCells
{
    /// <summary>The cells of a stored road, in order.</summary>
    public static List<GridPos> Of(IReadOnlyList<SolutionRoad> road)
    {
        var cells = new List<GridPos>(road.Count);
        foreach (var r in road) cells.Add(r.pos);
        return cells;
    }

    /// <summary>
    /// The stored road through <paramref name="cells"/> on a board loaded with the stage, or null with the
    /// sentence that says why the cells are not a road on it. A cell leads to the next directly or over the objects
    /// between them (see <see cref="Toward"/>).
    /// </summary>
    public static List<SolutionRoad>? ToSolution(TileMap map, IReadOnlyList<GridPos> cells, out string? problem)
    {
        problem = null;
        var start = map.StartPos;
        var end = map.GetEndPos();
        if (cells.Count == 0) { problem = "the road has no cells"; return null; }
        if (cells[0] != start) { problem = $"the road must begin on the start cell {start}"; return null; }
        if (cells[^1] != end) { problem = $"the road must end on the end cell {end}"; return null; }
        var seen = new HashSet<GridPos>();
        foreach (var c in cells)
        {
            if (c.X < 0 || c.Y < 0 || c.X >= map.Width || c.Y >= map.Height) { problem = $"the cell {c} is outside the board"; return null; }
            if (map.GetTileObjectAt(c) is not null and not RoadTile) { problem = $"the cell {c} holds an object; list road cells only"; return null; }
            if (!seen.Add(c)) { problem = $"the road passes the cell {c} twice"; return null; }
        }
        var road = new List<SolutionRoad>(cells.Count);
        var from = start.GetDirectionPosTo(map.StartOuterTilePos);
        for (int i = 0; i < cells.Count - 1; i++)
        {
            if (!Toward(map, cells[i], cells[i + 1], out var leave, out var arrive))
            {
                problem = $"the road cannot go from {cells[i]} to {cells[i + 1]}";
                return null;
            }
            road.Add(new SolutionRoad(cells[i], from, leave));
            from = arrive;
        }
        road.Add(new SolutionRoad(end, from, end.GetDirectionPosTo(map.EndOuterTilePos)));
        return road;
    }

    /// <summary>
    /// The side the road leaves <paramref name="a"/> by and the side it enters <paramref name="b"/> by: the
    /// first way out of <paramref name="a"/> that reaches <paramref name="b"/> over objects only, carried on as
    /// tunnels, trampolines and ice carry a drawn road, on or round over switches and curves. The drive then says whether the truck really goes so.
    /// </summary>
    private static bool Toward(TileMap map, GridPos a, GridPos b, out RoadDirection leave, out RoadDirection arrive)
    {
        // Neighbours join directly, whatever a tunnel beside them might also reach.
        if (a.IsAdjoin(b))
        {
            leave = a.GetDirectionPosTo(b);
            arrive = leave.Opposite();
            return true;
        }
        foreach (var d in Sides)
        {
            if (Reaches(map, a + d.Step(), d, b, MaxObjects) is { } last)
            {
                leave = d;
                arrive = last.Opposite();
                return true;
            }
        }
        leave = arrive = RoadDirection.None;
        return false;
    }

    // A road runs over a handful of objects between two of its cells; more is no road.
    private const int MaxObjects = 16;

    /// <summary>The direction the road is heading as it reaches <paramref name="target"/>, or null when it does not.</summary>
    private static RoadDirection? Reaches(TileMap map, GridPos p, RoadDirection dir, GridPos target, int budget)
    {
        for (; budget > 0; budget--)
        {
            if (p == target) return dir;
            switch (map.GetMovableTileAt(p))
            {
                case TeleportableObject t:
                    p = t.GetNextDestPosition(dir);
                    break;
                case RoadTile or MoveRoadTile when map.GetTileObjectAt(p) != null:
                    // A switch or a curve: the road goes on straight or turns, as the drive will have it.
                    foreach (var way in new[] { dir, dir.GetRight(), dir.GetRight().Opposite() })
                        if (Reaches(map, p + way.Step(), way, target, budget - 1) is { } found) return found;
                    return null;
                default:
                    return null;
            }
        }
        return null;
    }

    private static readonly RoadDirection[] Sides = [RoadDirection.Up, RoadDirection.Down, RoadDirection.Left, RoadDirection.Right];

    /// <summary>The stored road through <paramref name="cells"/> on a fresh board of the stage (see the overload).</summary>
    public static List<SolutionRoad>? ToSolution(MapInfoVerB info, IReadOnlyList<GridPos> cells, out string? problem)
    {
        var map = new TileMap();
        map.Load(info);
        return ToSolution(map, cells, out problem);
    }

    /// <summary>
    /// Whether the road clears the stage: a fresh board of the stage drives it as the clear check and the
    /// tool's simulate do, the road laid as bare fixed pieces.
    /// </summary>
    public static bool Clears(MapInfoVerB info, IReadOnlyList<SolutionRoad> road)
    {
        var map = new TileMap();
        map.Load(info);
        return Clears(map, road);
    }

    /// <summary>Whether the road clears the stage loaded on <paramref name="map"/>; the drive leaves the board as it found it.</summary>
    public static bool Clears(TileMap map, IReadOnlyList<SolutionRoad> road)
    {
        var logic = new GameLogic();
        return map.RunSolution(logic, road, withRecords: false) != null && logic.gameClear;
    }
}
