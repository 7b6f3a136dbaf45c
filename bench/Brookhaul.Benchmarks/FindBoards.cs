using Brookhaul.Core.Rules.Drive;
using System.Diagnostics;
using Brookhaul.Core.Board;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Solver;
using Brookhaul.Core.Stage;

namespace Brookhaul.Benchmarks;

/// <summary>
/// Random 11 × 11 boards, the editor's largest, with 15–25 % of their cells walled and one to three source and house
/// pairs, made from a seed: the boards on which finding a road is checked against counting to one. Wherever the
/// count says there is a road, the road search must return one, within the editor's budget, that the drive clears.
/// </summary>
public static class FindBoards
{
    public const int Size = 11;

    /// <summary>The board made from a seed; start and end anywhere on the border.</summary>
    public static MapInfoVerB Make(int seed)
    {
        var random = new Random(seed);
        var info = new MapInfoVerB { StageName = $"random 11x11 seed {seed}", MapWidth = Size, MapHeight = Size, TruckSize = 1 };
        var border = new List<GridPos>();
        for (int x = 0; x < Size; x++)
            for (int y = 0; y < Size; y++)
                if (x == 0 || y == 0 || x == Size - 1 || y == Size - 1) border.Add(new GridPos(x, y));
        info.StartPos = border[random.Next(border.Count)];
        do info.EndPos = border[random.Next(border.Count)]; while (info.EndPos == info.StartPos);
        var taken = new HashSet<GridPos> { info.StartPos, info.EndPos };
        GridPos Free()
        {
            while (true)
            {
                var p = new GridPos(random.Next(Size), random.Next(Size));
                if (taken.Add(p)) return p;
            }
        }
        double share = 0.15 + 0.10 * random.NextDouble();
        int houses = 1 + random.Next(3);
        int walls = (int)Math.Round(share * Size * Size);
        for (int i = 0; i < walls; i++) info.TileObjects.Add(new TileObjectInfo(Free(), TileObjectType.Obstacle));
        for (int i = 0; i < houses; i++)
        {
            int colour = 1 << random.Next(3);
            var source = new TileObjectInfo(Free(), TileObjectType.WaterSource);
            source.SetParam("max", 1);
            source.SetParam("waterType", colour);
            var house = new TileObjectInfo(Free(), TileObjectType.WaterDestination);
            house.SetParam("max", 1);
            house.SetParam("waterType", colour);
            info.TileObjects.Add(source);
            info.TileObjects.Add(house);
        }
        return info;
    }

    /// <summary>
    /// Takes seeds from 0 until <paramref name="boards"/> boards have a road by the editor's count, and on each
    /// looks for one road as the editor does, by the walk and by the plain search, and drives what it finds. With a
    /// folder, each board is written there with the road the walk found as its stored solution, for the tool's
    /// simulate to drive again. Returns the number of boards where the count and the walk disagree.
    /// </summary>
    public static int Print(TextWriter output, int boards, string? folder)
    {
        const long budget = 4_000_000;
        var limit = TimeSpan.FromSeconds(4);
        if (folder != null) Directory.CreateDirectory(folder);
        output.WriteLine("seed  count steps   | walk: road clears steps ms | plain search: road steps ms");
        int kept = 0, faults = 0, plainMissed = 0;
        for (int seed = 0; kept < boards; seed++)
        {
            var info = Make(seed);
            var counted = RoadSearch.FromStage(info).Count(2, budget, limit);
            if (counted.Count == 0) continue;
            kept++;
            var clock = Stopwatch.StartNew();
            var walk = RoadSearch.FromStage(info).Search(1, budget, keepRoads: true, timeLimit: limit);
            double walkMs = clock.Elapsed.TotalMilliseconds;
            var plainSearch = RoadSearch.FromStage(info);
            plainSearch.FindByWalk = false;
            clock.Restart();
            var plain = plainSearch.Search(1, budget, keepRoads: true, timeLimit: limit);
            double plainMs = clock.Elapsed.TotalMilliseconds;
            bool clears = walk.Solutions.Count == 1 && Clears(info, walk.Solutions[0]);
            if (!clears) faults++;
            if (plain.Solutions.Count == 0) plainMissed++;
            output.WriteLine(FormattableString.Invariant(
                $"{seed,4} {counted.Text,10} {counted.Nodes,7} | {(walk.Solutions.Count == 1 ? "yes" : "NO"),4} {(clears ? "yes" : "NO"),6} {walk.Nodes,7} {walkMs,6:0.0} | {(plain.Solutions.Count == 1 ? "yes" : "no"),4} {plain.Nodes,9} {plainMs,7:0.0}"));
            if (folder != null && walk.Solutions.Count == 1)
            {
                info.SolutionList = walk.Solutions[0];
                StageXml.WriteFile(info, Path.Combine(folder, $"random_11x11_{seed}.xml"));
            }
        }
        output.WriteLine($"{kept} boards with a road by the count: the walk found one that clears on {kept - faults}, the plain search missed {plainMissed}");
        return faults;
    }

    private static bool Clears(MapInfoVerB info, List<SolutionRoad> road)
    {
        var map = new TileMap();
        map.Load(info);
        var logic = new GameLogic();
        return map.RunSolution(logic, road, withRecords: false) != null && logic.gameClear;
    }
}
