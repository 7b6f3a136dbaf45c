/*
 * Loads random 5 × 5 boards, draws random steps on them and drives the result, to show that odd
 * stage data neither breaks the road's joins nor keeps a drive running without end. Three
 * generators supply the objects, the drawn steps and the stored solution. The joins are judged by
 * RoadEditingPropertyTests.Inconsistency, before the drive starts.
 */
using Brookhaul.Core.Rules.Drive;
using CsCheck;
using Brookhaul.Core.Board;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Tests.Board;

public class RandomBoardPropertyTests
{
    /// <summary>
    /// Each object gets all of these parameters whatever its kind, so no kind is limited to
    /// sensible input.
    /// </summary>
    private static readonly string[] Names = { "max", "amount", "waterType", "soiled", "dirFrom", "dirTo", "x", "y", "moveDir", "type", "from", "to" };

    /// <summary>
    /// Values run from -2 to 7 while cells run from 0 to 4, so targets can lie off the board.
    /// </summary>
    private static readonly Gen<TileObjectInfo> AnyObject =
        Gen.Select(Gen.Int[0, 15], Gen.Int[0, 4], Gen.Int[0, 4], Gen.Int[-2, 7].Array[Names.Length], (kind, x, y, values) =>
        {
            var info = new TileObjectInfo(new GridPos(x, y), (TileObjectType)kind);
            for (int i = 0; i < Names.Length; i++) info.SetParam(Names[i], values[i]);
            return info;
        });

    /// <summary>
    /// Coordinates from -1 to 5 take in the ring of cells just outside the board.
    /// </summary>
    private static readonly Gen<(int X, int Y, RoadDirection Dir)> AnyStep =
        Gen.Select(Gen.Int[-1, 5], Gen.Int[-1, 5], Gen.Int[0, 3], (x, y, d) => (x, y, (RoadDirection)d));

    private static readonly Gen<SolutionRoad> AnyCell =
        Gen.Select(Gen.Int[0, 4], Gen.Int[0, 4], Gen.Int[0, 4], Gen.Int[0, 4],
            (x, y, f, t) => new SolutionRoad(new GridPos(x, y), (RoadDirection)f, (RoadDirection)t));

    [Fact]
    public void AnyBoardTakesAnyRoadConsistentlyAndDrivesToAnEnd()
    {
        Gen.Select(AnyObject.Array[0, 12], AnyStep.Array[0, 40], AnyCell.Array[0, 12]).Sample((objects, steps, solution) =>
        {
            var info = Stages.Make(5, 5, new GridPos(0, 2), new GridPos(4, 2), 2);
            var seen = new HashSet<GridPos>();
            foreach (var o in objects)
                if (seen.Add(o.Pos)) info.TileObjects.Add(o);
            info.SolutionList = solution.ToList();
            var map = new TileMap();
            RecordLog.Quiet(() =>
            {
                map.Load(info);
                foreach (var (x, y, dir) in steps)
                {
                    var from = new GridPos(x, y);
                    // A step is drawn only when both cells exist; the others are skipped.
                    if (map.TileExistsAt(from) && map.TileExistsAt(from + dir.Step())) map.DrawRoad(from + dir.Step(), from);
                }
                var fault = RoadEditingPropertyTests.Inconsistency(map);
                if (fault != null)
                    Assert.Fail(fault + " with " + string.Join("; ", info.TileObjects.Select(o => $"{o.ObjectType} {o.Pos} [{string.Join(",", o.InnerInfos.Where(p => p.paramName is "dirFrom" or "x" or "y" or "moveDir" or "dirTo" or "max").Select(p => p.paramName + "=" + p.value))}]"))
                        + " steps " + string.Join("; ", steps.Select(s => $"({s.X},{s.Y}) {s.Dir}")));
                var logic = new GameLogic();
                map.RunGame(logic, true);
                Assert.True(logic.count <= GameLogic.MaxMoveCount + 1);
                // The answers of this call and the next two are ignored; they only have to return
                // without throwing on any generated board.
                map.UpdateAllTileIndicators(new GameLogic());
                map.CanBeCleared();
                map.TryGetCurrentGoal(logic, out _, out _);
            });
        }, iter: 3000);
    }
}
