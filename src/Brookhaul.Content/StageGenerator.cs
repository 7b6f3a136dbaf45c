using Brookhaul.Core.Rules;
using Brookhaul.Core.Solver;
using Brookhaul.Core.Stage;

namespace Brookhaul.Content;

/// <summary>
/// Builds stages from a recipe and a seed. Each candidate board is laid out around one road over its special
/// objects (<see cref="StageLayout"/>), searched completely, and then narrowed: obstacles go where they cut away
/// the roads that clear without the recipe's mechanic or that are roads too many, until every clearing road left
/// uses what the stage is about. The same recipe and seed always give the same stage.
/// </summary>
public sealed class StageGenerator
{
    /// <summary>Roads looked at per search while narrowing; more than this many counts as "too many".</summary>
    public const int RoadLimit = 40;
    public const long SearchBudget = 400_000;
    public const int Candidates = 1200;
    private const int NarrowingSteps = 24;

    /// <summary>Candidates tried for the last stage asked for.</summary>
    public int LastAttempts { get; private set; }

    /// <summary>
    /// The best of the first few kept candidates: the one whose difficulty lies nearest <paramref name="target"/>
    /// (any when it is negative). Null when no candidate could be kept.
    /// </summary>
    public GeneratedStage? Generate(StageRecipe recipe, int seed, string stageName, double target = -1, int keep = 4)
    {
        GeneratedStage? best = null;
        int kept = 0;
        LastAttempts = 0;
        for (int i = 0; i < Candidates && kept < keep; i++)
        {
            LastAttempts++;
            var rng = new Random(unchecked(seed * 7919 + i * 104729 + 17));
            var stage = TryCandidate(recipe, rng, stageName);
            if (stage == null) continue;
            kept++;
            if (best == null || (target >= 0 && Math.Abs(stage.Grade.Difficulty - target) < Math.Abs(best.Grade.Difficulty - target)))
                best = stage;
            if (recipe.Tutorial || target < 0) break;
        }
        return best;
    }

    /// <summary>Why candidates were dropped, by reason, over this generator's life.</summary>
    public readonly SortedDictionary<string, int> Rejections = new(StringComparer.Ordinal);

    private void No(string why) => Rejections[why] = Rejections.TryGetValue(why, out var n) ? n + 1 : 1;

    private GeneratedStage? TryCandidate(StageRecipe recipe, Random rng, string stageName)
    {
        List<SolutionRoad>? planned = null;
        var info = recipe.Tutorial ? StageLayout.Tutorial(stageName) : StageLayout.Build(recipe, rng, stageName, out planned);
        if (info == null) { No("no room or no road"); return null; }

        // Narrow: keep the planned road, block the others cell by cell.
        List<SolutionRoad>? keeper = planned;
        for (int step = 0; step < NarrowingSteps; step++)
        {
            var found = RoadSearch.FromStage(info).Search(RoadLimit, SearchBudget);
            if (!found.Complete) { No("search budget"); return null; }
            if (found.Count == 0) { No(step == 0 ? "planned road fails" : "all roads cut"); return null; }
            // The planned road has to clear and use the mechanic with the stations in place, as any other.
            if (step == 0 && keeper != null && !(found.Solutions.Exists(r => SameRoad(r, keeper))
                && RoadTrace.Of(info, keeper) is { Cleared: true } t && (t.Used & recipe.Required) == recipe.Required)) keeper = null;
            var bad = new List<List<SolutionRoad>>();
            var good = new List<List<SolutionRoad>>();
            foreach (var road in found.Solutions)
            {
                if (keeper != null && SameRoad(road, keeper)) { good.Add(road); continue; }
                var trace = RoadTrace.Of(info, road);
                if (trace.Cleared && (trace.Used & recipe.Required) == recipe.Required) good.Add(road);
                else bad.Add(road);
            }
            if (good.Count == 0) { No("mechanic unused"); return null; }
            keeper ??= good[rng.Next(good.Count)];
            if (!found.LimitReached && bad.Count == 0 && found.Count <= recipe.MaxRoads)
            {
                info.SolutionList = new List<SolutionRoad>(keeper);
                if (!AddDecoys(info, recipe, rng, keeper)) return null;
                info.SolutionList = FirstRoad(info) ?? keeper;
                var grade = StageGrader.Grade(info);
                if (grade.Roads == 0 || grade.Roads > recipe.MaxRoads) { No("roads grew with decoys"); return null; }
                return new GeneratedStage(info, grade);
            }
            // Every road but the kept one is cut when some must go anyway.
            foreach (var road in good)
                if (!SameRoad(road, keeper)) bad.Add(road);
            if (!BlockOne(info, rng, keeper, bad)) { No("extra roads cannot be cut"); return null; }
        }
        No("too many roads");
        return null;
    }

    // The stored road is the one the search meets first, so hints and the grade describe the same road.
    private static List<SolutionRoad>? FirstRoad(MapInfoVerB info)
    {
        var found = RoadSearch.FromStage(info).Search(1, SearchBudget);
        return found.Count == 1 ? found.Solutions[0] : null;
    }

    /// <summary>Puts an obstacle on the free cell that the most unwanted roads pass and the kept one does not.</summary>
    private static bool BlockOne(MapInfoVerB info, Random rng, List<SolutionRoad> keeper, List<List<SolutionRoad>> bad)
    {
        var keep = new HashSet<GridPos>();
        foreach (var cell in keeper) keep.Add(cell.pos);
        var tally = new Dictionary<GridPos, int>();
        foreach (var road in bad)
            foreach (var cell in road)
                if (!keep.Contains(cell.pos) && cell.pos != info.StartPos && cell.pos != info.EndPos)
                    tally[cell.pos] = tally.TryGetValue(cell.pos, out var n) ? n + 1 : 1;
        if (tally.Count == 0) return false;
        int most = 0;
        foreach (var n in tally.Values) most = Math.Max(most, n);
        var candidates = new List<GridPos>();
        foreach (var entry in tally)
            if (entry.Value == most) candidates.Add(entry.Key);
        candidates.Sort(ComparePos);
        info.TileObjects.Add(StageLayout.Obstacle(candidates[rng.Next(candidates.Count)], rng));
        return true;
    }

    /// <summary>Adds decoys off the kept road; one that breaks the road or lets in roads too many is taken back.</summary>
    private static bool AddDecoys(MapInfoVerB info, StageRecipe recipe, Random rng, List<SolutionRoad> keeper)
    {
        var onRoad = new HashSet<GridPos>();
        foreach (var cell in keeper) onRoad.Add(cell.pos);
        for (int i = 0; i < recipe.Decoys; i++)
        {
            var free = StageLayout.FreeCells(info, onRoad);
            if (free.Count == 0) break;
            var pos = free[rng.Next(free.Count)];
            var decoy = DecoyAt(pos, info, recipe, rng);
            info.TileObjects.Add(decoy);
            bool fine = RoadTrace.Of(info, keeper) is { Cleared: true } t && (t.Used & recipe.Required) == recipe.Required;
            if (fine)
            {
                var found = RoadSearch.FromStage(info).Search(recipe.MaxRoads + 1, SearchBudget);
                fine = found.Complete && found.Count <= recipe.MaxRoads && AllUse(info, found, recipe.Required);
            }
            if (!fine) info.TileObjects.Remove(decoy);
        }
        return true;
    }

    private static bool AllUse(MapInfoVerB info, RoadSearchResult found, StageFeature required)
    {
        foreach (var road in found.Solutions)
        {
            var trace = RoadTrace.Of(info, road);
            if (!trace.Cleared || (trace.Used & required) != required) return false;
        }
        return true;
    }

    private static TileObjectInfo DecoyAt(GridPos pos, MapInfoVerB info, StageRecipe recipe, Random rng)
    {
        // Soiled water and boilers only where the chapter has taught them.
        int pick = rng.Next(recipe.Boilers > 0 || recipe.SoiledSources > 0 ? 4 : 2);
        return pick switch
        {
            0 or 1 => StageLayout.Source(pos, StageLayout.Palette[rng.Next(StageLayout.Palette.Length)], 1 + rng.Next(3), soiled: false),
            2 => StageLayout.Source(pos, StageLayout.Palette[rng.Next(StageLayout.Palette.Length)], 1 + rng.Next(3), soiled: true),
            _ => new TileObjectInfo(pos, TileObjectType.Boiler),
        };
    }

    internal static bool SameRoad(List<SolutionRoad> a, List<SolutionRoad> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (a[i].pos != b[i].pos || a[i].dirFrom != b[i].dirFrom || a[i].dirTo != b[i].dirTo) return false;
        return true;
    }

    internal static int ComparePos(GridPos a, GridPos b) => a.Y != b.Y ? a.Y.CompareTo(b.Y) : a.X.CompareTo(b.X);
}
