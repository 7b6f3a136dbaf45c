using Brookhaul.Core.Rules;
using Brookhaul.Core.Solver;
using Brookhaul.Core.Stage;

namespace Brookhaul.Content;

/// <summary>
/// Builds stages from a recipe and a seed. Each candidate board is laid out around one road over its special
/// objects (<see cref="StageLayout"/>), searched completely, and then narrowed: decoy stations go beside the
/// roads that clear without the recipe's mechanic or that are roads too many, where their water spoils those
/// roads, and obstacles where no decoy will do, until every clearing road left uses what the stage is about.
/// A narrowed stage is kept only when its <see cref="StageAudit"/> finds every part doing its work. The same
/// recipe and seed always give the same stage.
/// </summary>
public sealed class StageGenerator
{
    /// <summary>Roads looked at per search while narrowing; more than this many counts as "too many".</summary>
    public const int RoadLimit = 40;
    public const long SearchBudget = 400_000;
    public const int Candidates = 1500;
    private const int NarrowingSteps = 60;

    /// <summary>Candidates tried for the last stage asked for.</summary>
    public int LastAttempts { get; private set; }

    /// <summary>Whether the last stage asked for ran into its time limit before its candidates were all tried.</summary>
    public bool StoppedByTime { get; private set; }

    /// <summary>Stages a new one must not repeat, turned or mirrored.</summary>
    public StageTwins? Shipped { get; set; }

    /// <summary>
    /// The best of the first few kept candidates: the one whose difficulty lies nearest <paramref name="target"/>
    /// (any when it is negative), among those inside <paramref name="range"/>. Null when no candidate could be kept.
    /// <paramref name="tried"/> hears the count of candidates tried after each; <paramref name="cancel"/> is
    /// looked at between candidates.
    /// </summary>
    public GeneratedStage? Generate(StageRecipe recipe, int seed, string stageName, double target = -1, int keep = 4,
        (double Low, double High)? range = null, TimeSpan? timeLimit = null, int candidates = Candidates,
        Action<int>? tried = null, CancellationToken cancel = default)
    {
        GeneratedStage? best = null;
        int kept = 0;
        LastAttempts = 0;
        StoppedByTime = false;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < candidates && kept < keep; i++)
        {
            if (timeLimit is { } limit && System.Diagnostics.Stopwatch.GetElapsedTime(started) > limit) { StoppedByTime = true; break; }
            cancel.ThrowIfCancellationRequested();
            LastAttempts++;
            var stage = TryCandidate(recipe, CandidateRandom(seed, i), stageName);
            tried?.Invoke(LastAttempts);
            if (stage == null) continue;
            // Looser tries keep a prime stage off the easy end, at half its floor, and a main stage under its
            // chapter's ceiling, until the very last ones.
            if (range is { } r && (recipe.Relaxed == 0 ? stage.Grade.Difficulty < r.Low || stage.Grade.Difficulty > r.High
                : r.High == double.MaxValue ? recipe.Relaxed <= 5 && stage.Grade.Difficulty < r.Low / 2
                : recipe.Relaxed <= 5 && stage.Grade.Difficulty > r.High)) { No("difficulty out of range"); continue; }
            if (Shipped != null && Shipped.Contains(stage.Info)) { No("same as another stage"); continue; }
            kept++;
            if (best == null || (target >= 0 && Math.Abs(stage.Grade.Difficulty - target) < Math.Abs(best.Grade.Difficulty - target)))
                best = stage;
            if (recipe.Tutorial || target < 0) break;
        }
        return best;
    }

    /// <summary>
    /// Candidate <paramref name="index"/> of the seed, as <see cref="Generate"/> would look at it: finished and
    /// graded, or null when it could not be kept; its difficulty is not looked at. Candidates depend on nothing
    /// but their seed and index, so they can be tried side by side, one generator a thread.
    /// </summary>
    public GeneratedStage? Candidate(StageRecipe recipe, int seed, int index, string stageName)
    {
        var stage = TryCandidate(recipe, CandidateRandom(seed, index), stageName);
        if (stage != null && Shipped != null && Shipped.Contains(stage.Info)) { No("same as another stage"); return null; }
        return stage;
    }

    private static Random CandidateRandom(int seed, int index) => new(unchecked(seed * 7919 + index * 104729 + 17));

    /// <summary>Why candidates were dropped, by reason, over this generator's life.</summary>
    public readonly SortedDictionary<string, int> Rejections = new(StringComparer.Ordinal);

    private void No(string why) => Rejections[why] = Rejections.TryGetValue(why, out var n) ? n + 1 : 1;

    private GeneratedStage? TryCandidate(StageRecipe recipe, Random rng, string stageName)
    {
        List<SolutionRoad>? planned = null;
        string why = "";
        var info = recipe.Tutorial ? StageLayout.Tutorial(stageName) : StageLayout.Build(recipe, rng, stageName, out planned, out why);
        if (info == null) { No(why); return null; }

        // Narrow: keep the planned road, spoil the others with decoys where one can, block them where not.
        List<SolutionRoad>? keeper = planned;
        // Decoys cut clearing roads and leave the roads that only fail on water, which obstacles would cut too.
        int decoysLeft = recipe.Decoys + (recipe.Teach == TeachingAim.None ? 2 : 0);
        for (int step = 0; step < NarrowingSteps; step++)
        {
            var found = RoadSearch.FromStage(info).Search(RoadLimit, SearchBudget, true);
            if (found.CutShort) { No("search budget"); return null; }
            if (found.Count == 0) { No(step == 0 ? "planned road fails" : "all roads cut"); return null; }
            // The planned road has to clear and use the mechanic with the stations in place, as any other.
            if (step == 0 && keeper != null && !(found.Solutions.Exists(r => SameRoad(r, keeper)) && Serves(info, keeper, recipe.Required)))
                keeper = null;
            var bad = new List<List<SolutionRoad>>();
            var good = new List<List<SolutionRoad>>();
            foreach (var road in found.Solutions)
            {
                if (keeper != null && SameRoad(road, keeper)) { good.Add(road); continue; }
                if (Serves(info, road, recipe.Required)) good.Add(road);
                else bad.Add(road);
            }
            if (good.Count == 0) { No("mechanic unused"); return null; }
            keeper ??= good[rng.Next(good.Count)];
            if (!found.LimitReached && bad.Count == 0 && found.Count <= recipe.MaxRoads)
                return Finish(info, recipe, keeper);
            // Every road but the kept one is cut when some must go anyway.
            foreach (var road in good)
                if (!SameRoad(road, keeper)) bad.Add(road);
            if (decoysLeft > 0 && !found.LimitReached && SpoilOne(info, recipe, rng, keeper, bad, found.Count)) { decoysLeft--; continue; }
            if (!BlockOne(info, rng, keeper, bad, recipe.Tutorial ? 1 : (recipe.Relaxed >= 2 ? 2 : StageAudit.DryPerRoad) * recipe.MaxRoads)) { No("extra roads cannot be cut"); return null; }
            if (TooManyObstacles(info)) { No("too many obstacles"); return null; }
        }
        No("too many roads");
        return null;
    }

    private static bool Serves(MapInfoVerB info, List<SolutionRoad> road, StageFeature required) =>
        RoadTrace.Of(info, road) is { Cleared: true } t && (t.Used & required) == required;

    /// <summary>The last checks on a narrowed stage: every part has to do its work.</summary>
    private GeneratedStage? Finish(MapInfoVerB info, StageRecipe recipe, List<SolutionRoad> keeper)
    {
        info.SolutionList = FirstRoad(info) ?? new List<SolutionRoad>(keeper);
        var audit = StageAudit.Of(info);
        // An earlier chapter's piece that the roads do not need is only clutter: it goes, and the stage is
        // looked at again as it is then.
        if (StripIdle(info, recipe, audit) is { } stripped)
        {
            info = stripped;
            info.SolutionList = FirstRoad(info) ?? info.SolutionList;
            audit = StageAudit.Of(info);
        }
        if (!recipe.Tutorial && audit.OffRoadPercent > MaxOffRoadPercent && SealOffRoad(info, recipe, audit) is { } sealedInfo)
            info = sealedInfo;
        else if (Reject(info, recipe, audit) is { } why) { No(why); return null; }
        var grade = StageGrader.Grade(info);
        if (grade.Roads == 0 || grade.Roads > recipe.MaxRoads) { No("roads grew with decoys"); return null; }
        return new GeneratedStage(info, grade);
    }

    /// <summary>
    /// The stage with rocks on enough of the cells that no clearing road passes to bring those under the limit,
    /// or null when that breaks a rule (fewer roads to the end, a decoy or an object left idle) or needs more
    /// rocks than a board may have. Such a cell only looks like a way; a rock there changes no clearing road.
    /// </summary>
    private MapInfoVerB? SealOffRoad(MapInfoVerB info, StageRecipe recipe, StageAudit audit)
    {
        int free = audit.FreeCells, off = audit.OffRoad.Count;
        // Rocks needed so that (off - k) / (free - k) comes to the limit.
        int need = (int)Math.Ceiling((100.0 * off - MaxOffRoadPercent * free) / (100 - MaxOffRoadPercent));
        if (need <= 0 || need > off) return null;
        var rng = new Random(info.MapWidth * 31 + info.MapHeight * 17 + off);
        for (int attempt = 0; attempt < 2; attempt++)
        {
            var cells = new List<GridPos>(audit.OffRoad);
            var sealedInfo = StageAudit.Copy(info);
            for (int i = 0; i < need; i++)
            {
                int pick = rng.Next(cells.Count);
                sealedInfo.TileObjects.Add(StageLayout.Obstacle(cells[pick], rng));
                cells.RemoveAt(pick);
            }
            if (TooManyObstacles(sealedInfo)) return null;
            var sealedAudit = StageAudit.Of(sealedInfo);
            if (Reject(sealedInfo, recipe, sealedAudit) == null) return sealedInfo;
        }
        return null;
    }

    /// <summary>The stage without the pieces of other chapters that leave its clearing roads as they are, or null when there are none.</summary>
    private static MapInfoVerB? StripIdle(MapInfoVerB info, StageRecipe recipe, StageAudit audit)
    {
        var cells = new HashSet<GridPos>();
        foreach (var group in audit.Removable)
        {
            var piece = info.TileObjects.Find(o => o.Pos == group[0]);
            if (piece != null && !IsChapterPiece(piece.ObjectType.ToString(), recipe.Required)) cells.UnionWith(group);
        }
        if (cells.Count == 0) return null;
        var stripped = StageAudit.Copy(info);
        stripped.TileObjects.RemoveAll(o => cells.Contains(o.Pos));
        return stripped;
    }

    /// <summary>Why a finished stage is not kept, or null when it is.</summary>
    internal static string? Reject(MapInfoVerB info, StageRecipe recipe, StageAudit audit)
    {
        var why = Reasons(info, recipe, audit);
        return why.Count == 0 ? null : why[0];
    }

    /// <summary>Every reason a finished stage breaks, in the order they are tried.</summary>
    public static List<string> Reasons(MapInfoVerB info, StageRecipe recipe, StageAudit audit)
    {
        var why = new List<string>();
        if (!audit.RoadsComplete) why.Add("search budget");
        if (!StageSymmetry.ClearsInEveryTurn(info)) why.Add("clears only as it is turned");
        if (recipe.Relaxed < StageRecipe.LastResort)
        {
            if (TooManyObstacles(info)) why.Add("too many obstacles");
            if (!recipe.Tutorial && audit.OffRoadPercent > (recipe.Relaxed >= 2 ? 25 : MaxOffRoadPercent)) why.Add("cells off every road");
        }
        // The last tries keep only what every stage needs: few clearing roads that use its mechanic.
        if (recipe.Relaxed >= 3) return why;
        if (audit.IdlePieces.Exists(name => IsChapterPiece(name, recipe.Required))) why.Add("object changes nothing");
        if (audit.FlatJumps.Count > 0) why.Add("jump over nothing");
        if (audit.IdleDecoys.Count > 0) why.Add("decoy rules nothing out");
        // The very first stage is the one corridor: it only shows how a road is drawn.
        if (!recipe.Tutorial && audit.FewerDryRoadsThan(recipe.Relaxed >= 2 ? 2 : StageAudit.DryPerRoad)) why.Add("few roads without water");
        if (info.SolutionList is { Count: > 0 } && !Teaches(info, recipe)) why.Add("teaches nothing");
        return why;
    }

    // The pieces a stage is about: its chapter's own kind, named as the audit names them.
    private static bool IsChapterPiece(string name, StageFeature required) =>
        (name.StartsWith(nameof(TileObjectType.IceRoad), StringComparison.Ordinal) && (required & StageFeature.Ice) != 0)
        || (name.StartsWith(nameof(TileObjectType.Trampoline), StringComparison.Ordinal) && (required & StageFeature.Trampoline) != 0)
        || (name.StartsWith(nameof(TileObjectType.UnderpassTile), StringComparison.Ordinal) && (required & StageFeature.Tunnel) != 0)
        || (name.StartsWith(nameof(TileObjectType.HarryPotterCurve), StringComparison.Ordinal) && (required & StageFeature.Curve) != 0);

    public const int MaxObstaclePercent = 25;
    public const int MaxOffRoadPercent = 15;

    internal static bool TooManyObstacles(MapInfoBase info)
    {
        int obstacles = 0;
        foreach (var o in info.TileObjects) if (o.ObjectType is TileObjectType.Obstacle or TileObjectType.None) obstacles++;
        return 100 * obstacles > MaxObstaclePercent * info.MapWidth * info.MapHeight + 50;
    }

    /// <summary>Whether a teaching stage shows what it is for, on its stored road.</summary>
    internal static bool Teaches(MapInfoVerB info, StageRecipe recipe)
    {
        if (recipe.Teach is TeachingAim.None or TeachingAim.ObjectNeeded) return true;
        var trace = RoadTrace.Of(info, info.SolutionList!);
        var objectAt = new Dictionary<GridPos, TileObjectInfo>();
        foreach (var o in info.TileObjects) objectAt.TryAdd(o.Pos, o);
        var driven = new HashSet<GridPos>(trace.Cells);
        switch (recipe.Teach)
        {
            case TeachingAim.JumpOverHouse:
            case TeachingAim.TunnelUnderRoad:
                foreach (var o in info.TileObjects)
                {
                    if (o.ObjectType is not (TileObjectType.Trampoline or TileObjectType.UnderpassTile)) continue;
                    if (!trace.UsedObjects.Contains(o.Pos)) continue;
                    foreach (var c in Between(o.Pos, new GridPos(o.GetParam("x"), o.GetParam("y"))))
                    {
                        if (recipe.Teach == TeachingAim.TunnelUnderRoad && driven.Contains(c)) return true;
                        if (recipe.Teach == TeachingAim.JumpOverHouse && objectAt.TryGetValue(c, out var under) && StageAudit.IsStation(under.ObjectType)) return true;
                    }
                }
                return false;
            case TeachingAim.IceStopsTurn:
                // With the ice made plain, a road that turns on that cell clears.
                foreach (var o in info.TileObjects)
                {
                    if (o.ObjectType != TileObjectType.IceRoad) continue;
                    var plain = StageAudit.Copy(info);
                    plain.TileObjects.RemoveAll(x => x.Pos == o.Pos);
                    var found = RoadSearch.FromStage(plain).Search(StageAudit.RoadCap, SearchBudget, true);
                    foreach (var road in found.Solutions)
                        foreach (var c in road)
                            if (c.pos == o.Pos && c.dirFrom.Opposite() != c.dirTo) return true;
                }
                return false;
        }
        return true;
    }

    internal static IEnumerable<GridPos> Between(GridPos a, GridPos b)
    {
        if (a.X == b.X)
            for (int y = Math.Min(a.Y, b.Y) + 1; y < Math.Max(a.Y, b.Y); y++) yield return new GridPos(a.X, y);
        else if (a.Y == b.Y)
            for (int x = Math.Min(a.X, b.X) + 1; x < Math.Max(a.X, b.X); x++) yield return new GridPos(x, a.Y);
    }

    // The stored road is the one the search meets first, so hints and the grade describe the same road.
    private List<SolutionRoad>? FirstRoad(MapInfoVerB info)
    {
        var found = RoadSearch.FromStage(info).Search(1, SearchBudget, true);
        return found.Count == 1 ? found.Solutions[0] : null;
    }

    /// <summary>Puts an obstacle on the free cell that the most unwanted roads pass and the kept one does not.</summary>
    private bool BlockOne(MapInfoVerB info, Random rng, List<SolutionRoad> keeper, List<List<SolutionRoad>> bad, int wanted)
    {
        var keep = new HashSet<GridPos>();
        foreach (var cell in keeper) keep.Add(cell.pos);
        var tally = new Dictionary<GridPos, int>();
        foreach (var road in bad)
            foreach (var cell in road)
                if (!keep.Contains(cell.pos) && cell.pos != info.StartPos && cell.pos != info.EndPos)
                    tally[cell.pos] = tally.TryGetValue(cell.pos, out var n) ? n + 1 : 1;
        if (tally.Count == 0) return false;
        int start = rng.Next(tally.Count);
        int most = 0;
        foreach (var n in tally.Values) most = Math.Max(most, n);
        var candidates = new List<GridPos>();
        foreach (var entry in tally)
            if (entry.Value == most) candidates.Add(entry.Key);
        candidates.Sort(ComparePos);
        // A rock that leaves too few roads to the end (water or not) makes a corridor: another cell is tried.
        for (int i = 0; i < Math.Min(4, candidates.Count); i++)
        {
            var pick = candidates[(start + i) % candidates.Count];
            var rock = StageLayout.Obstacle(pick, rng);
            info.TileObjects.Add(rock);
            if (DryRoadsLeft(info, wanted)) return true;
            info.TileObjects.Remove(rock);
        }
        return false;
    }

    private bool DryRoadsLeft(MapInfoVerB info, int wanted)
    {
        var dry = StageAudit.Copy(info);
        foreach (var o in dry.TileObjects)
            if (o.ObjectType == TileObjectType.WaterDestination) o.SetParam("amount", o.GetParam("max"));
        var found = RoadSearch.FromStage(dry).Search(wanted, SearchBudget, false);
        return found.Count >= wanted || !found.Complete;
    }

    /// <summary>
    /// Puts a decoy station beside the unwanted roads, where the kept road does not pass, and keeps it only when
    /// the kept road still clears and fewer roads clear than before: the decoy really rules a road out.
    /// </summary>
    private bool SpoilOne(MapInfoVerB info, StageRecipe recipe, Random rng, List<SolutionRoad> keeper,
        List<List<SolutionRoad>> bad, int roadsBefore)
    {
        var keep = new HashSet<GridPos>();
        foreach (var c in RoadTrace.Of(info, keeper).Cells) keep.Add(c);
        var taken = new HashSet<GridPos>(keep) { info.StartPos, info.EndPos };
        foreach (var o in info.TileObjects) taken.Add(o.Pos);
        var tally = new Dictionary<GridPos, int>();
        foreach (var road in bad)
            foreach (var cell in road)
            {
                foreach (var d in Sides)
                {
                    var p = cell.pos + d.Step();
                    if (p.X < 0 || p.Y < 0 || p.X >= info.MapWidth || p.Y >= info.MapHeight || taken.Contains(p)) continue;
                    tally[p] = tally.TryGetValue(p, out var n) ? n + 1 : 1;
                }
                // A station on the unwanted road's own cell cuts it too, but by the water's doing only when it serves.
                if (!taken.Contains(cell.pos)) tally[cell.pos] = tally.TryGetValue(cell.pos, out var m) ? m + 1 : 1;
            }
        var spots = new List<(GridPos Cell, int Count)>();
        foreach (var e in tally) spots.Add((e.Key, e.Value));
        spots.Sort((a, b) => a.Count != b.Count ? b.Count.CompareTo(a.Count) : ComparePos(a.Cell, b.Cell));
        for (int i = 0; i < Math.Min(4, spots.Count); i++)
        {
            var decoy = DecoyAt(spots[i].Cell, info, recipe, rng);
            info.TileObjects.Add(decoy);
            if (Serves(info, keeper, recipe.Required))
            {
                var found = RoadSearch.FromStage(info).Search(RoadLimit, SearchBudget, false);
                if (found.Complete && !found.LimitReached && found.Count < roadsBefore && found.Count > 0)
                {
                    // Only a decoy whose water does the cutting is kept: an obstacle in its place must cut less.
                    var walled = StageAudit.Copy(info);
                    walled.TileObjects.RemoveAll(o => o.Pos == decoy.Pos);
                    walled.TileObjects.Add(StageLayout.Obstacle(decoy.Pos, new Random(1)));
                    var asWall = RoadSearch.FromStage(walled).Search(RoadLimit, SearchBudget, false);
                    if (!asWall.CutShort && asWall.Count > found.Count) return true;
                }
            }
            info.TileObjects.Remove(decoy);
        }
        return false;
    }

    private static readonly RoadDirection[] Sides = { RoadDirection.Left, RoadDirection.Up, RoadDirection.Right, RoadDirection.Down };

    private static TileObjectInfo DecoyAt(GridPos pos, MapInfoVerB info, StageRecipe recipe, Random rng)
    {
        // Soiled water and boilers only where the chapter has taught them.
        int pick = rng.Next(recipe.Hazards || recipe.Boilers > 0 || recipe.SoiledSources > 0 ? 4 : 2);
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
