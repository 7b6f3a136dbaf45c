using System.Diagnostics;
using System.Numerics;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Tiles;
using Brookhaul.Core.Solver;
using Brookhaul.Core.Stage;

namespace Brookhaul.Content;

/// <summary>
/// Rates a stage from its search: how far the search had to look before the first clearing road, how few
/// clearing roads there are, how long the stored road is, how many objects are there only to mislead, and how
/// many mechanics the road makes use of. The same stage always gets the same figure.
/// </summary>
public static class StageGrader
{
    public const int RoadCountLimit = 50;
    public const long Budget = 2_000_000;

    /// <summary>
    /// Grades a stage. <paramref name="timeLimit"/> bounds both searches together; a search it cuts short leaves
    /// the grade not complete, as the node budget does.
    /// </summary>
    public static StageGrade Grade(MapInfoVerB info, TimeSpan? timeLimit = null)
    {
        long started = Stopwatch.GetTimestamp();
        // The figure is the effort of the whole walk, so the search walks it without dropping hopeless tips.
        var first = FullSearch(info).Search(1, Budget, keepRoads: false, timeLimit);
        var left = timeLimit - Stopwatch.GetElapsedTime(started);
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        var all = FullSearch(info).Search(RoadCountLimit, Budget, keepRoads: false, left);
        int length = 0, decoys = 0;
        var used = StageFeature.None;
        if (info.SolutionList is { Count: > 0 } road)
        {
            var trace = RoadTrace.Of(info, road);
            length = trace.Cells.Count;
            used = trace.Used;
            foreach (var o in info.TileObjects)
                if (o.ObjectType is not (TileObjectType.Obstacle or TileObjectType.None) && !trace.UsedObjects.Contains(o.Pos)
                    && !IsPartnerOfUsed(o, trace)) decoys++;
        }
        long nodes = first.Count > 0 ? first.Nodes : all.Nodes;
        double score = Score(nodes, all.Count, length, decoys, used);
        return new StageGrade
        {
            NodesToFirst = nodes,
            Roads = all.Count,
            Complete = all.Complete,
            RoadLength = length,
            Decoys = decoys,
            Used = used,
            Difficulty = score,
            Grade = GradeOf(score),
        };
    }

    /// <summary>The difficulty figure; rises with search effort, length, decoys and mechanics, falls with many roads.</summary>
    public static double Score(long nodesToFirst, int roads, int length, int decoys, StageFeature used)
    {
        double s = 6.0 * Math.Log2(1 + nodesToFirst)
            + 1.0 * length
            + 2.5 * decoys
            + 3.0 * BitOperations.PopCount((uint)used)
            - 3.0 * Math.Log2(Math.Max(1, roads));
        return Math.Round(Math.Max(0, s), 1);
    }

    private static RoadSearch FullSearch(MapInfoVerB info)
    {
        var search = RoadSearch.FromStage(info);
        search.Prune = false;
        return search;
    }

    public static int GradeOf(double score) => Math.Clamp(1 + (int)(score / 10), 1, 10);

    // A landing or a tunnel's far end is used whenever its trampoline or partner is.
    private static bool IsPartnerOfUsed(TileObjectInfo o, RoadTrace trace) => o.ObjectType switch
    {
        TileObjectType.TrampolineLanding => trace.UsedObjects.Contains(o.Pos),
        TileObjectType.UnderpassTile => trace.UsedObjects.Contains(new GridPos(o.GetParam("x"), o.GetParam("y"))),
        _ => false,
    };
}
