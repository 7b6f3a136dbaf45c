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
    public const int Size = Brookhaul.Core.Tests.Solver.WalledBoards.Size;

    /// <summary>The board made from a seed; start and end anywhere on the border.</summary>
    public static MapInfoVerB Make(int seed) => Brookhaul.Core.Tests.Solver.WalledBoards.Make(seed);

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
