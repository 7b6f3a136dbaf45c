/*
 * Applies random draws and cuts to one crowded board and checks after each edit that the joins
 * between pieces still agree. Board supplies a fresh map for each sample, Edit generates the
 * steps, and Inconsistency describes the first broken join or returns null.
 * RandomBoardPropertyTests uses the same check on random boards. Each sample ends with a drive,
 * which must stop within the move limit.
 */
using Brookhaul.Core.Rules.Drive;
using CsCheck;
using static Brookhaul.Core.Rules.RoadDirection;
using Brookhaul.Core.Board;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Stations;
using Brookhaul.Core.Rules.Tiles;

namespace Brookhaul.Core.Tests.Board;

public class RoadEditingPropertyTests
{
    /// <summary>
    /// Puts many kinds of object close together, so that random edits soon meet ice, a tunnel pair,
    /// a trampoline with its landing and a wall.
    /// </summary>
    private static TileMap Board()
    {
        var info = Stages.Make(6, 6, new GridPos(0, 0), new GridPos(5, 5), 2)
            .With(TileObjectType.IceRoad, 2, 2)
            .With(TileObjectType.UnderpassTile, 1, 4, ("dirFrom", (int)Left), ("x", 4), ("y", 4))
            .With(TileObjectType.UnderpassTile, 4, 4, ("dirFrom", (int)Right), ("x", 1), ("y", 4))
            .With(TileObjectType.Trampoline, 3, 1, ("x", 3), ("y", 3))
            .With(TileObjectType.TrampolineLanding, 3, 3)
            .With(TileObjectType.Obstacle, 0, 3)
            .With(TileObjectType.WaterSource, 5, 0, ("max", 1), ("waterType", 4))
            .With(TileObjectType.HarryPotterCurve, 2, 0, ("dirFrom", (int)Left), ("dirTo", (int)Up))
            .With(TileObjectType.SwitchTile, 4, 2, ("x", 2), ("y", 0))
            .With(TileObjectType.MoveRoadTile, 1, 1, ("moveDir", (int)Up));
        var map = Stages.Load(info);
        return map;
    }

    /// <summary>
    /// k runs from 0 to 3 and only 3 cuts, so about one edit in four is a cut.
    /// </summary>
    private static readonly Gen<(bool Cut, int X, int Y, RoadDirection Dir)> Edit =
        Gen.Select(Gen.Int[0, 3], Gen.Int[-1, 6], Gen.Int[-1, 6], Gen.Int[0, 3],
            (k, x, y, d) => (k == 3, x, y, (RoadDirection)d));

    /// <summary>Every join a piece relies on is held by the neighbour too, and every neighbour is really there.</summary>
    internal static string? Inconsistency(TileMap map)
    {
        foreach (var (pos, road) in map.Roads)
        {
            // Two equal sides are a fault only when they are real directions; a piece with no
            // joins has None on both.
            if (road.DirFrom != None && road.DirFrom == road.DirTo) return $"{pos} has both sides {road.DirFrom}";
            foreach (var (slot, fixedSide) in new[] { (road.roadFrom, road.FixedDirFrom), (road.roadTo, road.FixedDirTo) })
            {
                // A fixed side keeps its direction whether or not a neighbour answers it, so the
                // rules below do not apply to it.
                if (slot == null || fixedSide != None) continue;
                var other = slot.GetPos();
                if (!pos.IsAdjoin(other)) return $"{pos} is joined to {other}, which is not next to it";
                // Compared by reference, because a piece that was removed and replaced still
                // reports the same position as the new one.
                if (!ReferenceEquals(map.GetMovableTileAt(other), slot)) return $"{pos} is joined to a piece no longer on {other}";
                if (!slot.IsConnectWith(pos)) return $"{pos} is joined to {other}, which is not joined back";
            }
        }
        return null;
    }

    [Fact]
    public void RoadStaysConsistentWhateverTheOrderOfDrawsAndCuts()
    {
        Edit.Array[1, 80].Sample(edits =>
        {
            var map = Board();
            var done = new List<string>();
            foreach (var (cut, x, y, dir) in edits)
            {
                done.Add($"{(cut ? "cut" : "draw")} ({x},{y}) {dir}");
                var from = new GridPos(x, y);
                var to = from + dir.Step();
                RecordLog.Quiet(() =>
                {
                    // A cut is tried even where a cell does not exist, so CutRoad must cope with
                    // that; a draw is tried only between existing cells.
                    if (cut) map.CutRoad(to, from);
                    else if (map.TileExistsAt(from) && map.TileExistsAt(to)) map.DrawRoad(to, from);
                });
                // Checked after each edit, so the reported list ends with the edit that broke the
                // road.
                var fault = Inconsistency(map);
                if (fault != null) Assert.Fail(fault + " after: " + string.Join("; ", done));
            }
            var logic = new GameLogic();
            map.RunGame(logic, false);
            Assert.True(logic.count <= GameLogic.MaxMoveCount + 1);
        }, iter: 3000);
    }
}
