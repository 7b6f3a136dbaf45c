using Brookhaul.Core.Rules.Drive;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Solver;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Tests.Solver;

/// <summary>A board described by its stored settings, from which both solvers get objects of their own.</summary>
internal sealed record SolverBoard(int Width, int Height, GridPos Start, GridPos End, int TruckSize, List<TileObjectParams> Objects)
{
    public static SolverBoard Empty(int width, int height, (int X, int Y) start, (int X, int Y) end) =>
        new(width, height, new GridPos(start.X, start.Y), new GridPos(end.X, end.Y), 1, new List<TileObjectParams>());

    public SolverBoard With(TileObjectType type, int x, int y, params (string Name, int Value)[] ps)
    {
        Objects.Add(TestBoard.P(type, x, y, ps));
        return this;
    }

    public GridPos StartOuter => StageFormatRules.OuterTilePos(Width, Height, Start);
    public GridPos EndOuter => StageFormatRules.OuterTilePos(Width, Height, End);

    public RoadSearch Search() => new(Width, Height, Start, End, TruckSize, Objects);

    /// <summary>The plain solver's answers, with the objects and truck it ran on.</summary>
    public (List<List<SolutionRoad>> Answers, Dictionary<GridPos, TileObject> Objects, Truck Truck) Solve(
        int maxAnswers = GameSolver.DefaultMaxAnswers)
    {
        var objects = new Dictionary<GridPos, TileObject>();
        foreach (var info in Objects) objects[info.Pos] = TileObjectFactory.Create(info);
        var truck = new Truck();
        truck.Init(TruckSize, StartOuter, Width, Height);
        var answers = new GameSolver().SolveGame(truck, objects, End, EndOuter, Width, Height, maxAnswers);
        return (answers, objects, truck);
    }

    /// <summary>An answer as a short text of its board cells, for comparing sets of roads.</summary>
    public string Key(List<SolutionRoad> road)
    {
        var parts = new List<string>();
        foreach (var s in road)
            if (s.pos.X >= 0 && s.pos.X < Width && s.pos.Y >= 0 && s.pos.Y < Height)
                parts.Add($"{s.pos.X},{s.pos.Y}:{s.dirFrom}>{s.dirTo}");
        return string.Join(" ", parts);
    }
}
