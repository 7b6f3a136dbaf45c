using Brookhaul.Core.Rules;
using Brookhaul.Core.Solver;
using Brookhaul.Core.Stage;

namespace Brookhaul.Content;

/// <summary>
/// Whether a stage's parts do their work: how many roads clear it and how many reach the end when the water is
/// left out of it; which routing objects change nothing when taken out or walled; which tunnels and trampolines
/// carry the truck over nothing; which stations the stored road does not use rule no road out; how full of
/// obstacles the board is and how much of it no clearing road touches.
/// </summary>
public sealed record StageAudit
{
    /// <summary>Clearing roads looked for; a stage with more is seen as having "more than this".</summary>
    public const int RoadCap = 12;
    /// <summary>Roads that reach the end ignoring water wanted for each clearing road.</summary>
    public const int DryPerRoad = 3;

    public int Roads { get; init; }
    public bool RoadsComplete { get; init; }
    /// <summary>Roads that reach the end with every destination counted full, up to <see cref="DryPerRoad"/> per clearing road and one.</summary>
    public int DryRoads { get; init; }
    public bool DryComplete { get; init; }
    /// <summary>Ice cells, trampolines, tunnel pairs, curves and moving roads on the board.</summary>
    public int Pieces { get; init; }
    /// <summary>Those among them that leave the clearing roads as they are when taken out or when walled.</summary>
    public List<string> IdlePieces { get; init; } = new();
    /// <summary>The cells of the pieces that leave the clearing roads as they are when taken out.</summary>
    public List<List<GridPos>> Removable { get; init; } = new();
    public int Jumps { get; init; }
    /// <summary>Tunnels and trampolines with nothing between their two ends: no object and no part of the road.</summary>
    public List<string> FlatJumps { get; init; } = new();
    /// <summary>Stations the stored road is not served by.</summary>
    public int Decoys { get; init; }
    /// <summary>Those among them that rule no road out (an obstacle in their place lets no other road clear).</summary>
    public List<string> IdleDecoys { get; init; } = new();
    public int ObstaclePercent { get; init; }
    /// <summary>Free cells on no clearing road, as a share of the free cells.</summary>
    public int OffRoadPercent { get; init; }
    /// <summary>The free cells, and those of them on no clearing road.</summary>
    public int FreeCells { get; init; }
    public List<GridPos> OffRoad { get; init; } = new();

    /// <summary>Only one road reaches the end at all, water or not.</summary>
    public bool Corridor => DryComplete && DryRoads <= 1;
    /// <summary>Every road that reaches the end clears: the water rules nothing out.</summary>
    public bool WaterIdle => DryComplete && RoadsComplete && DryRoads == Roads;
    /// <summary>Fewer than <see cref="DryPerRoad"/> dry roads for each clearing road.</summary>
    public bool FewDryRoads => FewerDryRoadsThan(DryPerRoad);

    public bool FewerDryRoadsThan(int perRoad) => !(DryRoads >= perRoad * Math.Max(1, Roads) || (!DryComplete && DryRoads > 0));

    public static StageAudit Of(MapInfoVerB info)
    {
        var roads = FindRoads(info, RoadCap);
        var dry = Copy(info);
        foreach (var o in dry.TileObjects)
            if (TileKinds.Of(o.ObjectType).Serves == InteractType.Destination) o.SetParam("amount", o.GetParam("max"));
        var dryFound = RoadSearch.FromStage(dry).Search(DryPerRoad * Math.Max(1, roads.Count) + 1, StageGenerator.SearchBudget, false);

        var idle = new List<string>();
        var removable = new List<List<GridPos>>();
        int pieces = 0;
        foreach (var group in PieceGroups(info))
        {
            pieces++;
            bool removed = Changes(info, roads, group, wall: false);
            if (!removed) removable.Add(group);
            if (!removed || !Changes(info, roads, group, wall: true))
                idle.Add(Name(info, group[0]));
        }

        var trace = info.SolutionList is { Count: > 0 } stored ? RoadTrace.Of(info, stored) : null;
        var flat = new List<string>();
        int jumps = 0;
        var objectAt = new Dictionary<GridPos, TileObjectInfo>();
        foreach (var o in info.TileObjects) objectAt.TryAdd(o.Pos, o);
        var driven = new HashSet<GridPos>(trace?.Cells ?? new List<GridPos>());
        foreach (var o in info.TileObjects)
        {
            var link = TileKinds.Of(o.ObjectType).Link;
            if (link is not (CellLink.Landing or CellLink.Partner)) continue;
            var to = new GridPos(o.GetParam("x"), o.GetParam("y"));
            // A tunnel pair is looked at once, from its lower end.
            if (link == CellLink.Partner && StageGenerator.ComparePos(to, o.Pos) < 0) continue;
            jumps++;
            bool over = false;
            foreach (var c in Between(o.Pos, to)) over |= objectAt.ContainsKey(c) || driven.Contains(c);
            if (!over) flat.Add(Name(info, o.Pos));
        }

        var idleDecoys = new List<string>();
        int decoys = 0;
        if (trace != null)
            foreach (var o in info.TileObjects)
            {
                if (!IsStation(o.ObjectType) || trace.UsedObjects.Contains(o.Pos)) continue;
                decoys++;
                if (!Changes(info, roads, new List<GridPos> { o.Pos }, wall: true)) idleDecoys.Add(Name(info, o.Pos));
            }

        int cells = info.MapWidth * info.MapHeight, obstacles = 0;
        foreach (var o in info.TileObjects) if (TileKinds.Of(o.ObjectType).IsWall) obstacles++;
        var onRoad = new HashSet<GridPos>();
        foreach (var road in roads.Roads) foreach (var c in RoadTrace.Of(info, road).Cells) onRoad.Add(c);
        int free = 0;
        var offRoad = new List<GridPos>();
        for (int y = 0; y < info.MapHeight; y++)
            for (int x = 0; x < info.MapWidth; x++)
            {
                var p = new GridPos(x, y);
                if (objectAt.ContainsKey(p)) continue;
                free++;
                if (!onRoad.Contains(p)) offRoad.Add(p);
            }
        int off = offRoad.Count;
        return new StageAudit
        {
            Roads = roads.Count, RoadsComplete = roads.Complete,
            DryRoads = dryFound.Count, DryComplete = dryFound.Complete && !dryFound.LimitReached,
            Pieces = pieces, IdlePieces = idle, Removable = removable, Jumps = jumps, FlatJumps = flat, Decoys = decoys, IdleDecoys = idleDecoys,
            ObstaclePercent = 100 * obstacles / cells, OffRoadPercent = free == 0 ? 0 : 100 * off / free, FreeCells = free, OffRoad = offRoad,
        };
    }

    public static bool IsStation(TileObjectType type) => TileKinds.Of(type).IsStation;

    public static bool IsPiece(TileObjectType type) => TileKinds.Of(type).IsRoutingPiece;

    /// <summary>The clearing roads of a stage as a set, with whether the search saw them all.</summary>
    internal sealed record RoadSet(HashSet<string> Keys, List<List<SolutionRoad>> Roads, bool Complete, bool More)
    {
        public int Count => Keys.Count;
    }

    internal static RoadSet FindRoads(MapInfoVerB info, int cap)
    {
        var found = RoadSearch.FromStage(info).Search(cap + 1, StageGenerator.SearchBudget, true);
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in found.Solutions) keys.Add(Key(RoadTrace.Of(info, r).Cells));
        return new RoadSet(keys, found.Solutions, found.Complete && !found.LimitReached, found.LimitReached);
    }

    // Roads are told apart by the cells the truck drives, so a road over a cell that is now plain is the same road.
    internal static string Key(List<GridPos> cells)
    {
        var text = new System.Text.StringBuilder();
        foreach (var c in cells) text.Append(FormattableString.Invariant($"{c.X},{c.Y};"));
        return text.ToString();
    }

    /// <summary>The routing objects, each with the cells that go with it (a landing, a tunnel's far end, a curve's switch).</summary>
    internal static List<List<GridPos>> PieceGroups(MapInfoBase info)
    {
        var groups = new List<List<GridPos>>();
        foreach (var o in info.TileObjects)
        {
            var kind = TileKinds.Of(o.ObjectType);
            if (!kind.IsRoutingPiece) continue;
            var to = new GridPos(o.GetParam("x"), o.GetParam("y"));
            // A tunnel pair is one group, taken from its lower end.
            if (kind.Link == CellLink.Partner && StageGenerator.ComparePos(o.Pos, to) >= 0) continue;
            var group = new List<GridPos> { o.Pos };
            if (kind.Link != CellLink.None) group.Add(to);
            if (kind.TurnsBySwitch)
                foreach (var s in info.TileObjects)
                    if (TileKinds.Of(s.ObjectType).Link == CellLink.Target && s.GetParam("x") == o.Pos.X && s.GetParam("y") == o.Pos.Y) group.Add(s.Pos);
            groups.Add(group);
        }
        return groups;
    }

    /// <summary>Whether taking out (or walling) the cells changes the set of clearing roads; a search cut short counts as no change.</summary>
    internal static bool Changes(MapInfoVerB info, RoadSet before, List<GridPos> cells, bool wall)
    {
        var copy = Copy(info);
        copy.TileObjects.RemoveAll(o => cells.Contains(o.Pos));
        if (wall) foreach (var c in cells) copy.TileObjects.Add(StageLayout.Obstacle(c, new Random(1)));
        var after = FindRoads(copy, Math.Max(RoadCap, before.Count + 1));
        if (after.More != before.More) return true;
        if (!after.Complete || !before.Complete) return after.Count != before.Count && (after.Complete || after.Count > before.Count);
        return !after.Keys.SetEquals(before.Keys);
    }

    internal static MapInfoVerB Copy(MapInfoVerB info) => StageSymmetry.Apply(info, 0);

    private static IEnumerable<GridPos> Between(GridPos a, GridPos b)
    {
        if (a.X == b.X)
            for (int y = Math.Min(a.Y, b.Y) + 1; y < Math.Max(a.Y, b.Y); y++) yield return new GridPos(a.X, y);
        else if (a.Y == b.Y)
            for (int x = Math.Min(a.X, b.X) + 1; x < Math.Max(a.X, b.X); x++) yield return new GridPos(x, a.Y);
    }

    private static string Name(MapInfoBase info, GridPos p)
    {
        foreach (var o in info.TileObjects)
            if (o.Pos == p) return FormattableString.Invariant($"{o.ObjectType}@{p.X},{p.Y}");
        return FormattableString.Invariant($"@{p.X},{p.Y}");
    }
}
