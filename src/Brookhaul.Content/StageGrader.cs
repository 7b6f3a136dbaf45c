using Brookhaul.Core.Rules;
using Brookhaul.Core.Solver;
using Brookhaul.Core.Stage;

namespace Brookhaul.Content;

/// <summary>
/// Rates a stage by the thinking it asks for: a <see cref="DeductionSolver"/> solves it the way a person does,
/// and the rounds of forced deductions it needs and the guesses it has to take back make the figure. The search
/// counts the clearing roads, which only tells the report how many there are. A stage, its turns and its mirrors
/// get the same figure, and so does the same stage on every run.
/// </summary>
public static class StageGrader
{
    public const int RoadCountLimit = 50;
    public const long Budget = 2_000_000;

    /// <summary>
    /// Grades a stage. <paramref name="timeLimit"/> bounds the road count and the solve each; one cut short leaves
    /// the grade not complete.
    /// </summary>
    public static StageGrade Grade(MapInfoBase stage, TimeSpan? timeLimit = null)
    {
        var info = stage as MapInfoVerB ?? StageSymmetry.Apply(stage, 0);
        var all = RoadSearch.FromStage(info).Search(RoadCountLimit, Budget, keepRoads: false, timeLimit);
        var solve = DeductionSolver.Solve(info, timeLimit);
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
        double score = Score(solve.Rounds, solve.Guesses, solve.BadGuesses);
        return new StageGrade
        {
            NodesToFirst = all.Nodes,
            Roads = all.Count,
            Complete = !all.CutShort && solve.Complete,
            RoadLength = length,
            Decoys = decoys,
            Used = used,
            Rounds = solve.Rounds,
            Guesses = solve.Guesses,
            BadGuesses = solve.BadGuesses,
            Difficulty = score,
            Grade = GradeOf(score),
        };
    }

    /// <summary>
    /// The difficulty figure: each round of deductions is a step of thought; each guess taken back is worth more,
    /// as the player has to hold a whole wrong road in mind before giving it up.
    /// </summary>
    public static double Score(int rounds, int guesses, int badGuesses)
    {
        double s = 1.0 * rounds + 4.0 * Math.Log2(1 + guesses) + 6.0 * Math.Log2(1 + badGuesses);
        return Math.Round(Math.Max(0, s), 1);
    }

    /// <summary>Grades 1 to 10 over the figure; the steps widen as stages get harder.</summary>
    public static int GradeOf(double score)
    {
        int grade = 1;
        foreach (var step in Steps) if (score >= step) grade++;
        return Math.Min(10, grade);
    }

    /// <summary>The highest difficulty that still has <paramref name="grade"/> or less (difficulties are in tenths).</summary>
    public static double HighestOf(int grade) => grade >= 10 ? double.MaxValue : Steps[Math.Max(1, grade) - 1] - 0.05;

    /// <summary>The lowest difficulty that has <paramref name="grade"/> or more.</summary>
    public static double LowestOf(int grade) => grade <= 1 ? 0 : Steps[Math.Min(10, grade) - 2];

    private static readonly double[] Steps = { 8, 14, 20, 27, 34, 42, 50, 60, 72 };

    // A landing or a tunnel's far end is used whenever its trampoline or partner is.
    private static bool IsPartnerOfUsed(TileObjectInfo o, RoadTrace trace) => o.ObjectType switch
    {
        TileObjectType.TrampolineLanding => trace.UsedObjects.Contains(o.Pos),
        TileObjectType.UnderpassTile => trace.UsedObjects.Contains(new GridPos(o.GetParam("x"), o.GetParam("y"))),
        _ => false,
    };
}
