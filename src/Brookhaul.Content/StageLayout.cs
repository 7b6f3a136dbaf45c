using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Stations;
using Brookhaul.Core.Rules.Tiles;
using Brookhaul.Core.Solver;
using Brookhaul.Core.Stage;

namespace Brookhaul.Content;

/// <summary>
/// Lays out a candidate board for a recipe: the special objects first, then one road over them found by the
/// search, then the water stations along that road in the order the truck is to use them. A large board is one
/// long walked road instead, sealed around it so that few roads are left for the narrowing to rule out.
/// </summary>
internal static class StageLayout
{
    internal static readonly WaterType[] Palette = { WaterType.Purple, WaterType.Yellow, WaterType.Red, WaterType.Pure };

    /// <summary>The first stage a new player meets: three by three, straight across, nothing to miss.</summary>
    internal static MapInfoVerB Tutorial(string stageName)
    {
        var info = NewStage(stageName, 3, 3, new GridPos(0, 1), new GridPos(2, 1), 1);
        info.TileObjects.Add(Source(new GridPos(0, 2), WaterType.Pure, 1, false));
        info.TileObjects.Add(Destination(new GridPos(2, 2), WaterType.Pure, 1));
        info.TileObjects.Add(Obstacle(new GridPos(1, 0), new Random(1)));
        return info;
    }

    private const int BareRoads = 1500;
    private const long BareBudget = 300_000;
    private const StageFeature Routing = StageFeature.Tunnel | StageFeature.Trampoline | StageFeature.Ice
        | StageFeature.Curve | StageFeature.MoveRoad;

    /// <summary>
    /// A candidate board and the road it was built around (<paramref name="planned"/>), or null when the
    /// recipe's objects found no room or no road over them uses them.
    /// </summary>
    internal static MapInfoVerB? Build(StageRecipe recipe, Random rng, string stageName, out List<SolutionRoad>? planned) =>
        Build(recipe, rng, stageName, out planned, out _);

    internal static MapInfoVerB? Build(StageRecipe recipe, Random rng, string stageName, out List<SolutionRoad>? planned, out string why)
    {
        planned = null;
        why = "no room for the objects";
        int w, h;
        if (recipe.MaxWidth * recipe.MaxHeight > LargestSmall && recipe.MaxWidth - recipe.MinWidth == 1 && recipe.MaxHeight - recipe.MinHeight == 1)
        {
            // A large recipe asks for its full size more often than not: the smaller sides are easier to settle, so
            // an even draw would seldom show the largest board.
            w = recipe.MaxWidth - (rng.Next(FullSide) == 0 ? 1 : 0);
            h = recipe.MaxHeight - (rng.Next(FullSide) == 0 ? 1 : 0);
        }
        else
        {
            w = recipe.MinWidth + rng.Next(recipe.MaxWidth - recipe.MinWidth + 1);
            h = recipe.MinHeight + rng.Next(recipe.MaxHeight - recipe.MinHeight + 1);
        }
        var (start, end) = Ends(w, h, rng);
        var info = NewStage(stageName, w, h, start, end, 1);
        var reserved = new HashSet<GridPos> { start, end };

        (List<SolutionRoad> Road, List<GridPos> Cells) chosen;
        // Half the roads are walked at random with the pieces laid on them as they go (long roads on large
        // boards); for the others the pieces are laid first and a road over them is searched for. Curves are
        // always walked (a curve and its switch laid at random seldom have a road that uses both); moving roads,
        // which the walk does not know, are always searched.
        bool large = w * h > LargestSmall && recipe.MoveRoads == 0;
        if (large)
        {
            // A large board is one long road that keeps its distance from itself; what it leaves is sealed below.
            why = "no walk";
            if (StagePath.Lay(info, recipe, rng, w * h, MinLoop, LargeWalks) is not { } walked) return null;
            if (RoadTrace.Of(info, walked.Road) is not { Cleared: true } walkedTrace) { why = "walk fails"; return null; }
            chosen = (walked.Road, OnBoard(info, walkedTrace.Cells));
        }
        else if (recipe.MoveRoads == 0 && (recipe.Curves > 0 || rng.Next(2) == 0))
        {
            for (int i = 0; i < recipe.Obstacles; i++)
                if (!Place(info, reserved, rng, p => Obstacle(p, rng))) break;
            // The road walks most of the board, leaving room beside it for the stations.
            int stations = 2 * recipe.Destinations + recipe.Decoys + recipe.SoiledSources + recipe.Boilers + 2;
            int goal = (w * h - recipe.Obstacles) * 3 / 4 - stations / 2;
            why = "no road over the objects";
            if (StagePath.Lay(info, recipe, rng, goal) is not { } walked) { why = "no walk"; return null; }
            if (RoadTrace.Of(info, walked.Road) is not { Cleared: true } walkedTrace) { why = "walk fails"; return null; }
            chosen = (walked.Road, OnBoard(info, walkedTrace.Cells));
        }
        else if (Searched(info, recipe, rng, reserved, ref why) is { } searched) chosen = searched;
        else return null;

        var path = chosen.Cells;
        foreach (var c in path) reserved.Add(c);
        why = "no room for the stations";
        // The cells a jump or a tunnel passes over are the first places for stations; the rest get a rock.
        var over = new HashSet<GridPos>();
        foreach (var o in info.TileObjects)
            if (o.ObjectType is TileObjectType.Trampoline or TileObjectType.UnderpassTile)
                foreach (var c in StageGenerator.Between(o.Pos, new GridPos(o.GetParam("x"), o.GetParam("y"))))
                    if (!reserved.Contains(c)) over.Add(c);
        // A large board's long walk is worth a few tries at the stations before it is given up.
        int laid = info.TileObjects.Count;
        var bare = new HashSet<GridPos>(reserved);
        for (int t = 0; !PlaceStations(info, recipe, rng, path, reserved, over, large, ref why); t++)
        {
            if (!large || t + 1 >= StationTries) return null;
            info.TileObjects.RemoveRange(laid, info.TileObjects.Count - laid);
            reserved.Clear();
            reserved.UnionWith(bare);
            why = "no room for the stations";
        }
        planned = chosen.Road;
        info.SolutionList = planned;
        return info;
    }

    /// <summary>
    /// Boards of more cells than this (6 × 5 and up) are laid as one long road with the rest sealed: from that
    /// size a walk that fills the board settles far more often than objects laid around a shorter road.
    /// </summary>
    internal const int LargestSmall = 29;
    // Road cells a large board's walk leaves between itself and where it comes back beside itself.
    private const int MinLoop = 12;
    private const int LargeWalks = 8;
    // Obstacles left for the narrowing to place after the seal.
    private const int NarrowingRocks = 2;
    // Station layouts tried on one walk of a large board.
    private const int StationTries = 3;
    // One side in this many of a large board is drawn a cell short of the recipe's largest.
    private const int FullSide = 4;

    /// <summary>The cells beside the road only inside a stretch where it comes back beside itself, with <paramref name="over"/>.</summary>
    private static HashSet<GridPos> Inside(MapInfoVerB info, List<GridPos> path, HashSet<GridPos> reserved, HashSet<GridPos> over)
    {
        var index = new Dictionary<GridPos, int>();
        for (int i = 0; i < path.Count; i++) index.TryAdd(path[i], i);
        var chords = new List<(int A, int B)>();
        foreach (var (cell, i) in index)
            foreach (var d in Sides)
                if (index.TryGetValue(cell + d.Step(), out var j) && j > i + 1) chords.Add((i, j));
        var inside = new HashSet<GridPos>(over);
        if (chords.Count == 0) return inside;
        foreach (var cell in FreeCells(info, reserved))
        {
            int lo = int.MaxValue, hi = -1;
            foreach (var d in Sides)
                if (index.TryGetValue(cell + d.Step(), out var i)) { lo = Math.Min(lo, i); hi = Math.Max(hi, i); }
            if (hi < 0) continue;
            foreach (var (a, b) in chords)
                if (lo > a && hi < b) { inside.Add(cell); break; }
        }
        return inside;
    }

    /// <summary>
    /// Seals a large board around its road: a free cell stays open only as a tempting shortcut, beside the road
    /// at two places far apart, where the cut-off stretch holds a station that only that stretch passes, so the
    /// water rules it out; every other free cell gets a rock. A place where the road comes back beside itself is
    /// such a shortcut too and needs such a station. The board is dropped when the rocks would be too many, the
    /// open cells would lie off the road too much, or fewer than two shortcuts tempt.
    /// </summary>
    private static bool Seal(MapInfoVerB info, List<GridPos> path, Random rng, ref string why)
    {
        var kinds = new Dictionary<GridPos, TileObjectType>();
        foreach (var o in info.TileObjects) kinds.TryAdd(o.Pos, o.ObjectType);
        // The road cells one can come onto from the side: tunnel mouths and landings take the truck one way only.
        var index = new Dictionary<GridPos, int>();
        for (int i = 0; i < path.Count; i++)
            if (!kinds.TryGetValue(path[i], out var k) || k is not (TileObjectType.UnderpassTile or TileObjectType.TrampolineLanding))
                index.TryAdd(path[i], i);
        List<int> Contacts(GridPos p)
        {
            var list = new List<int>();
            foreach (var d in Sides) if (index.TryGetValue(p + d.Step(), out var i)) list.Add(i);
            list.Sort();
            return list;
        }
        var stations = new List<(GridPos Cell, List<int> Contacts)>();
        foreach (var o in info.TileObjects)
            if (StageAudit.IsStation(o.ObjectType)) stations.Add((o.Pos, Contacts(o.Pos)));
        // A way from road cell a to road cell b (through cell `via`, or none) misses a station the stretch between serves.
        bool RuledOut(int a, int b, GridPos? via)
        {
            foreach (var (cell, contacts) in stations)
            {
                if (contacts.Count == 0 || contacts[0] <= a || contacts[^1] >= b) continue;
                if (via is { } v && Math.Abs(v.X - cell.X) + Math.Abs(v.Y - cell.Y) == 1) continue;
                return true;
            }
            return false;
        }

        int tempting = 0;
        foreach (var (cell, i) in index)
            foreach (var j in Contacts(cell))
            {
                if (j <= i + 1) continue;
                if (!RuledOut(i, j, null)) { why = "road beside itself"; return false; }
                tempting++;
            }
        var open = new HashSet<GridPos>();
        var rocks = new List<GridPos>();
        var reserved = new HashSet<GridPos>(path);
        foreach (var cell in FreeCells(info, reserved))
        {
            var contacts = Contacts(cell);
            if (contacts.Count >= 2 && contacts[^1] - contacts[0] >= 4 && RuledOut(contacts[0], contacts[^1], cell)) open.Add(cell);
            else rocks.Add(cell);
        }
        tempting += open.Count;
        why = "no tempting shortcut";
        if (tempting < 2) return false;
        int obstacles = 0;
        foreach (var k in kinds.Values) if (k is TileObjectType.Obstacle or TileObjectType.None) obstacles++;
        int cap = StageGenerator.MaxObstaclePercent * info.MapWidth * info.MapHeight / 100 - NarrowingRocks;
        int free = open.Count;
        foreach (var c in path) if (!kinds.ContainsKey(c)) free++;
        // Where the rocks would be too many, pockets that lead nowhere stay open: a road that goes in cannot come out.
        var tempt = new HashSet<GridPos>(open);
        for (int n = rocks.Count - 1; n >= 0 && obstacles + rocks.Count > cap; n--)
        {
            var cell = rocks[n];
            if (100 * (open.Count + 1) > StageGenerator.MaxOffRoadPercent * (free + 1)) break;
            open.Add(cell);
            if (DeadEnd(cell, open, tempt, index))
            {
                rocks.RemoveAt(n);
                free++;
            }
            else open.Remove(cell);
        }
        why = "too many pockets";
        if (obstacles + rocks.Count > cap) return false;
        why = "shortcuts off the road";
        if (100 * open.Count > StageGenerator.MaxOffRoadPercent * free) return false;
        foreach (var c in rocks) info.TileObjects.Add(Obstacle(c, rng));
        return true;
    }

    // Whether the open cells joined to `cell` touch the road at one cell at most and hold no tempting shortcut.
    private static bool DeadEnd(GridPos cell, HashSet<GridPos> open, HashSet<GridPos> tempting, Dictionary<GridPos, int> road)
    {
        var seen = new HashSet<GridPos> { cell };
        var queue = new Queue<GridPos>();
        queue.Enqueue(cell);
        int touched = -1;
        while (queue.Count > 0)
        {
            var p = queue.Dequeue();
            if (tempting.Contains(p)) return false;
            foreach (var d in Sides)
            {
                var q = p + d.Step();
                if (road.TryGetValue(q, out var i))
                {
                    if (touched >= 0 && touched != i) return false;
                    touched = i;
                }
                else if (open.Contains(q) && seen.Add(q)) queue.Enqueue(q);
            }
        }
        return true;
    }

    /// <summary>The stations along the road, rocks where a jump passes over open cells, and a large board's seal.</summary>
    private static bool PlaceStations(MapInfoVerB info, StageRecipe recipe, Random rng, List<GridPos> path, HashSet<GridPos> reserved,
        HashSet<GridPos> over, bool large, ref string why)
    {
        // On a large board the stations go first where the road comes back beside itself, to rule that shortcut out.
        if (!Stations(info, recipe, rng, path, reserved, large ? Inside(info, path, reserved, over) : over, large)) return false;
        foreach (var c in over)
            if (!reserved.Contains(c) && info.TileObjects.TrueForAll(o => o.Pos != c))
            {
                info.TileObjects.Add(Obstacle(c, rng));
                reserved.Add(c);
            }
        return !large || Seal(info, path, rng, ref why);
    }

    /// <summary>Objects laid first and a road over them found by the search.</summary>
    private static (List<SolutionRoad> Road, List<GridPos> Cells)? Searched(MapInfoVerB info, StageRecipe recipe, Random rng,
        HashSet<GridPos> reserved, ref string why)
    {
        for (int i = 0; i < recipe.Tunnels; i++) if (!PlaceTunnels(info, reserved, rng)) return null;
        for (int i = 0; i < recipe.Trampolines; i++) if (!PlaceTrampoline(info, reserved, rng)) return null;
        if (recipe.IceCells > 0 && !PlaceIce(info, reserved, rng, recipe.IceCells)) return null;
        for (int i = 0; i < recipe.Curves; i++) if (!PlaceCurve(info, reserved, rng)) return null;
        for (int i = 0; i < recipe.MoveRoads; i++) if (!PlaceMoveRoad(info, reserved, rng)) return null;
        for (int i = 0; i < recipe.Obstacles; i++)
            if (!Place(info, reserved, rng, p => Obstacle(p, rng))) break;

        // One road over the bare board that makes use of the routing objects the stage is about.
        // The search tries directions in a fixed order; a board turned at random gives roads of other shapes.
        int turn = rng.Next(StageSymmetry.Count);
        var turned = StageSymmetry.Apply(info, turn);
        var bare = RoadSearch.FromStage(turned).Search(BareRoads, BareBudget, true);
        why = "no road over the objects";
        var roads = new List<(List<SolutionRoad> Road, List<GridPos> Cells)>();
        var wanted = recipe.Required & Routing;
        int longest = 0;
        int back = turn >= 4 ? turn : (4 - turn) % 4;
        foreach (var turnedRoad in bare.Solutions)
        {
            var road = new List<SolutionRoad>(turnedRoad.Count);
            foreach (var c in turnedRoad)
                road.Add(new SolutionRoad(StageSymmetry.Map(back, turned.MapWidth, turned.MapHeight, c.pos),
                    StageSymmetry.Map(back, c.dirFrom), StageSymmetry.Map(back, c.dirTo)));
            var trace = RoadTrace.Of(info, road);
            if (!trace.Cleared || (trace.Used & wanted) != wanted) continue;
            var cells = OnBoard(info, trace.Cells);
            roads.Add((road, cells));
            longest = Math.Max(longest, cells.Count);
        }
        if (roads.Count == 0) return null;
        // Longer roads leave room for more stations along them.
        roads.RemoveAll(r => r.Cells.Count < longest * 2 / 3);
        return roads[rng.Next(roads.Count)];
    }

    private static List<GridPos> OnBoard(MapInfoVerB info, List<GridPos> cells)
    {
        var list = new List<GridPos>(cells.Count);
        foreach (var c in cells)
            if (c.X >= 0 && c.Y >= 0 && c.X < info.MapWidth && c.Y < info.MapHeight) list.Add(c);
        return list;
    }

    /// <summary>
    /// Puts the water work along the road: the road is cut in one stretch per destination, and in each stretch
    /// the truck passes its sources (a clear one first when water is mixed, a washer after soiled water) and then
    /// the destination.
    /// </summary>
    private static bool Stations(MapInfoVerB info, StageRecipe recipe, Random rng, List<GridPos> path, HashSet<GridPos> reserved,
        HashSet<GridPos> preferred, bool large)
    {
        int n = path.Count;
        var colours = new List<WaterType>(Palette);
        Shuffle(colours, rng);
        if (recipe.Oasis) return OasisStations(info, recipe, rng, path, reserved, preferred, colours[0], large);

        int k = recipe.Destinations;
        int soiled = recipe.SoiledSources;
        // Where a washer must be used and no water starts soiled, the road passes a boiler first.
        int boilOnRoad = (recipe.Required & StageFeature.Washer) != 0 && soiled == 0 ? Math.Min(1, recipe.Boilers) : 0;
        int truck = 1;
        for (int j = 0; j < k; j++)
        {
            int lo = j * n / k, hi = (j + 1) * n / k - 1;
            if (hi - lo < 1) return false;
            var colour = colours[j % Math.Max(1, recipe.Colours)];
            int need = recipe.MinNeed + rng.Next(recipe.MaxNeed - recipe.MinNeed + 1);
            truck = Math.Max(truck, need);
            int mid = lo + (hi - lo) / 2;
            int at = lo;
            int left = need;
            bool dirty = soiled > 0;
            if (dirty) soiled--;
            bool boil = !dirty && boilOnRoad > 0;
            if (boil) boilOnRoad--;
            if (recipe.PureMix && need >= 2 && !dirty)
            {
                int pure = 1 + rng.Next(need - 1);
                if ((at = Beside(info, rng, path, reserved, preferred, at, Math.Max(at, mid - 1), p => Source(p, WaterType.Pure, pure, false))) < 0
                    && (at = Beside(info, rng, path, reserved, preferred, lo, hi - 1, p => Source(p, WaterType.Pure, pure, false))) < 0) return false;
                left -= pure;
                at++;
            }
            // A source may be split in two when there is water enough for it.
            // On a long road it always is: more stations along it tell more roads apart.
            int pieces = large ? Math.Min(left, 3) : left >= 2 && rng.Next(3) == 0 ? 2 : 1;
            for (int piece = 0; piece < pieces && left > 0; piece++)
            {
                int size = piece == pieces - 1 ? left : 1 + rng.Next(left - 1);
                // Sources sit in the stretch's first half where there is room, else anywhere before its end.
                int from = Math.Min(at, hi - 1);
                if ((at = Beside(info, rng, path, reserved, preferred, from, Math.Max(from, mid), p => Source(p, colour, size, dirty))) < 0
                    && (at = Beside(info, rng, path, reserved, preferred, from, hi - 1, p => Source(p, colour, size, dirty))) < 0) return false;
                left -= size;
                at++;
            }
            if (boil && (at = Beside(info, rng, path, reserved, preferred, Math.Min(at, hi), hi, p => new TileObjectInfo(p, TileObjectType.Boiler))) < 0) return false;
            if (boil) at++;
            if ((dirty || boil) && Beside(info, rng, path, reserved, preferred, Math.Min(at, hi), hi, p => new TileObjectInfo(p, TileObjectType.Washer)) < 0) return false;
            if (Beside(info, rng, path, reserved, preferred, Math.Min(Math.Max(at, mid + 1), hi), hi, p => Destination(p, colour, need)) < 0
                && Beside(info, rng, path, reserved, preferred, Math.Min(at, hi), hi, p => Destination(p, colour, need)) < 0) return false;
        }
        info.TruckSize = recipe.TruckSize > 0 ? Math.Max(recipe.TruckSize, truck) : truck;
        return true;
    }

    /// <summary>
    /// An oasis the road passes more than once, with a destination after each pass; the truck is only as large
    /// as one destination's need, so it has to come back to refill.
    /// </summary>
    private static bool OasisStations(MapInfoVerB info, StageRecipe recipe, Random rng, List<GridPos> path, HashSet<GridPos> reserved,
        HashSet<GridPos> preferred, WaterType colour, bool large)
    {
        var index = new Dictionary<GridPos, int>();
        for (int i = 0; i < path.Count; i++) index.TryAdd(path[i], i);
        var spots = new List<(GridPos Cell, List<int> Passes)>();
        foreach (var cell in FreeCells(info, reserved))
        {
            var passes = new List<int>();
            foreach (var d in Sides)
                if (index.TryGetValue(cell + d.Step(), out var i)) passes.Add(i);
            passes.Sort();
            // Passes close together are one visit; the truck is still full from the first.
            var visits = new List<int>();
            foreach (var i in passes)
                if (visits.Count == 0 || i - visits[^1] >= 3) visits.Add(i);
            if (visits.Count >= 1) spots.Add((cell, visits));
        }
        if (spots.Count == 0) return false;
        int most = 0;
        foreach (var s in spots) most = Math.Max(most, s.Passes.Count);
        int wantVisits = Math.Min(most, Math.Max(1, recipe.Destinations));
        spots.RemoveAll(s => s.Passes.Count < wantVisits);
        var (oasis, visitsAt) = spots[rng.Next(spots.Count)];
        info.TileObjects.Add(Oasis(oasis, colour));
        reserved.Add(oasis);

        int truck = recipe.TruckSize > 0 ? recipe.TruckSize : 1 + rng.Next(2);
        int placed = 0;
        for (int v = 0; v < visitsAt.Count && placed < recipe.Destinations; v++)
        {
            int lo = visitsAt[v] + 1, hi = v + 1 < visitsAt.Count ? visitsAt[v + 1] - 1 : path.Count - 1;
            if (hi < lo) continue;
            // The last destination may ask for less than a full truck.
            int need = v + 1 < visitsAt.Count ? truck : 1 + rng.Next(truck);
            // On a long road a truckload is shared by houses one after the other, more stations to tell roads apart.
            int houses = large ? Math.Min(need, 1 + (hi - lo) / 4) : 1;
            int at = lo - 1;
            for (int house = 0; house < houses; house++)
            {
                int share = house == houses - 1 ? need : 1 + rng.Next(need - (houses - house - 1));
                need -= share;
                int until = house == houses - 1 ? hi : at + 1 + (hi - at - 1) / (houses - house);
                if ((at = Beside(info, rng, path, reserved, preferred, at + 1, Math.Max(at + 1, until), p => Destination(p, colour, share))) < 0) return false;
            }
            placed++;
        }
        // A refill is only needed when a full truck has been delivered before the last destination.
        if (placed == 0 || ((recipe.Required & StageFeature.Reload) != 0 && placed < 2)) return false;
        info.TruckSize = truck;
        return true;
    }

    /// <summary>
    /// Puts an object on a free cell beside the road somewhere in the road's cells lo..hi, and answers the
    /// index of the road cell it stands beside (-1 when there is no room).
    /// </summary>
    private static int Beside(MapInfoVerB info, Random rng, List<GridPos> path, HashSet<GridPos> reserved, HashSet<GridPos> preferred, int lo, int hi,
        Func<GridPos, TileObjectInfo> make)
    {
        var free = new HashSet<GridPos>(FreeCells(info, reserved));
        var spots = new List<(GridPos Cell, int Index)>();
        for (int i = Math.Max(0, lo); i <= hi && i < path.Count; i++)
            foreach (var d in Sides)
            {
                var c = path[i] + d.Step();
                if (free.Contains(c)) spots.Add((c, i));
            }
        if (spots.Count == 0) return -1;
        // The cells a jump or a tunnel passes over come first.
        var first = spots.FindAll(x => preferred.Contains(x.Cell));
        var (cell, index) = first.Count > 0 ? first[rng.Next(first.Count)] : spots[rng.Next(spots.Count)];
        info.TileObjects.Add(make(cell));
        reserved.Add(cell);
        return index;
    }

    private static readonly RoadDirection[] Sides = { RoadDirection.Left, RoadDirection.Up, RoadDirection.Right, RoadDirection.Down };

    internal static (GridPos Start, GridPos End) Ends(int w, int h, Random rng)
    {
        var border = new List<GridPos>();
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                // Corners are left out: their outer cell sits to the side whatever way the board is turned.
                if ((x == 0 || y == 0 || x == w - 1 || y == h - 1) && !((x == 0 || x == w - 1) && (y == 0 || y == h - 1)))
                    border.Add(new GridPos(x, y));
        while (true)
        {
            var a = border[rng.Next(border.Count)];
            var b = border[rng.Next(border.Count)];
            if (Math.Abs(a.X - b.X) + Math.Abs(a.Y - b.Y) >= Math.Max(w, h) - 1) return (a, b);
        }
    }

    internal static bool PlaceTunnels(MapInfoVerB info, HashSet<GridPos> reserved, Random rng)
    {
        for (int attempt = 0; attempt < 40; attempt++)
        {
            bool across = info.MapWidth == info.MapHeight ? rng.Next(2) == 0 : info.MapWidth > info.MapHeight;
            int length = across ? info.MapWidth : info.MapHeight;
            int lines = across ? info.MapHeight : info.MapWidth;
            if (length < 4) continue;
            int line = rng.Next(lines);
            int a = 1 + rng.Next(length - 3);
            int b = a + 2 + rng.Next(Math.Max(1, length - 2 - (a + 2) + 1));
            if (b > length - 2) continue;
            GridPos At(int i) => across ? new GridPos(i, line) : new GridPos(line, i);
            var cells = new[] { At(a), At(b), At(a - 1), At(b + 1) };
            if (!AllFree(info, reserved, cells)) continue;
            var low = across ? RoadDirection.Left : RoadDirection.Down;
            info.TileObjects.Add(Tunnel(At(a), low, At(b)));
            info.TileObjects.Add(Tunnel(At(b), low.Opposite(), At(a)));
            foreach (var c in cells) reserved.Add(c);
            return true;
        }
        return false;
    }

    internal static bool PlaceTrampoline(MapInfoVerB info, HashSet<GridPos> reserved, Random rng)
    {
        for (int attempt = 0; attempt < 40; attempt++)
        {
            var t = RandomCell(info, rng);
            var d = (RoadDirection)rng.Next(4);
            var landing = Along(t, d, 2 + rng.Next(2));
            // The truck may come onto the trampoline from any side, but goes on from the landing straight ahead.
            var cells = new[] { t, landing, landing + d.Step() };
            if (!AllFree(info, reserved, cells)) continue;
            var jump = new TileObjectInfo(t, TileObjectType.Trampoline);
            jump.SetParam("x", landing.X);
            jump.SetParam("y", landing.Y);
            info.TileObjects.Add(jump);
            info.TileObjects.Add(new TileObjectInfo(landing, TileObjectType.TrampolineLanding));
            foreach (var c in cells) reserved.Add(c);
            return true;
        }
        return false;
    }

    internal static bool PlaceIce(MapInfoVerB info, HashSet<GridPos> reserved, Random rng, int count)
    {
        int placed = 0;
        for (int attempt = 0; attempt < 60 && placed < count; attempt++)
        {
            var d = (RoadDirection)rng.Next(4);
            int run = Math.Min(count - placed, 1 + rng.Next(2));
            var first = RandomCell(info, rng);
            var cells = new List<GridPos> { first - d.Step() };
            for (int i = 0; i <= run; i++) cells.Add(Along(first, d, i));
            if (!AllFree(info, reserved, cells)) continue;
            for (int i = 0; i < run; i++) info.TileObjects.Add(new TileObjectInfo(Along(first, d, i), TileObjectType.IceRoad));
            foreach (var c in cells) reserved.Add(c);
            placed += run;
        }
        return placed == count;
    }

    internal static bool PlaceCurve(MapInfoVerB info, HashSet<GridPos> reserved, Random rng)
    {
        for (int attempt = 0; attempt < 40; attempt++)
        {
            var c = RandomCell(info, rng);
            var s = RandomCell(info, rng);
            if (Math.Abs(c.X - s.X) + Math.Abs(c.Y - s.Y) < 2) continue;
            if (!AllFree(info, reserved, new[] { c, s })) continue;
            var from = (RoadDirection)rng.Next(4);
            var to = rng.Next(2) == 0 ? from.GetRight() : from.GetRight().Opposite();
            var curve = new TileObjectInfo(c, TileObjectType.HarryPotterCurve);
            curve.SetParam("dirFrom", (int)from);
            curve.SetParam("dirTo", (int)to);
            var sw = new TileObjectInfo(s, TileObjectType.SwitchTile);
            sw.SetParam("x", c.X);
            sw.SetParam("y", c.Y);
            info.TileObjects.Add(curve);
            info.TileObjects.Add(sw);
            reserved.Add(c);
            reserved.Add(s);
            return true;
        }
        return false;
    }

    internal static bool PlaceMoveRoad(MapInfoVerB info, HashSet<GridPos> reserved, Random rng)
    {
        for (int attempt = 0; attempt < 40; attempt++)
        {
            var m = RandomCell(info, rng);
            var dir = (RoadDirection)rng.Next(4);
            var side = dir.GetRight();
            var cells = new[] { m, m + side.Step(), m - side.Step() };
            if (!AllFree(info, reserved, cells)) continue;
            var tile = new TileObjectInfo(m, TileObjectType.MoveRoadTile);
            tile.SetParam("moveDir", (int)dir);
            info.TileObjects.Add(tile);
            foreach (var c in cells) reserved.Add(c);
            return true;
        }
        return false;
    }

    internal static bool Place(MapInfoVerB info, HashSet<GridPos> reserved, Random rng, Func<GridPos, TileObjectInfo> make)
    {
        var free = FreeCells(info, reserved);
        if (free.Count == 0) return false;
        var pos = free[rng.Next(free.Count)];
        info.TileObjects.Add(make(pos));
        reserved.Add(pos);
        return true;
    }

    internal static List<GridPos> FreeCells(MapInfoVerB info, HashSet<GridPos> reserved)
    {
        var taken = new HashSet<GridPos>(reserved) { info.StartPos, info.EndPos };
        foreach (var o in info.TileObjects) taken.Add(o.Pos);
        var free = new List<GridPos>();
        for (int y = 0; y < info.MapHeight; y++)
            for (int x = 0; x < info.MapWidth; x++)
                if (!taken.Contains(new GridPos(x, y))) free.Add(new GridPos(x, y));
        return free;
    }

    internal static bool AllFree(MapInfoVerB info, HashSet<GridPos> reserved, IEnumerable<GridPos> cells)
    {
        var seen = new HashSet<GridPos>();
        foreach (var c in cells)
        {
            if (c.X < 0 || c.Y < 0 || c.X >= info.MapWidth || c.Y >= info.MapHeight) return false;
            if (!seen.Add(c) || reserved.Contains(c)) return false;
            foreach (var o in info.TileObjects) if (o.Pos == c) return false;
        }
        return true;
    }

    internal static GridPos Along(GridPos p, RoadDirection d, int k) => new(p.X + d.Step().X * k, p.Y + d.Step().Y * k);

    internal static GridPos RandomCell(MapInfoVerB info, Random rng) => new(rng.Next(info.MapWidth), rng.Next(info.MapHeight));

    // Objects as the stage stores them.

    internal static MapInfoVerB NewStage(string name, int w, int h, GridPos start, GridPos end, int truckSize)
    {
        var info = new MapInfoVerB { StageName = name, MapWidth = w, MapHeight = h, StartPos = start, EndPos = end, TruckSize = truckSize };
        _ = info.Tiles;
        return info;
    }

    internal static TileObjectInfo Source(GridPos pos, WaterType colour, int max, bool soiled)
    {
        var o = new TileObjectInfo(pos, TileObjectType.WaterSource);
        o.SetParam("max", max);
        o.SetParam("waterType", (int)colour);
        o.SetParam("soiled", soiled ? 1 : 0);
        return o;
    }

    internal static TileObjectInfo Oasis(GridPos pos, WaterType colour)
    {
        var o = new TileObjectInfo(pos, TileObjectType.WaterSource);
        o.SetParam("max", 12);
        o.SetParam("waterType", (int)colour);
        return o;
    }

    internal static TileObjectInfo Destination(GridPos pos, WaterType colour, int need)
    {
        var o = new TileObjectInfo(pos, TileObjectType.WaterDestination);
        o.SetParam("max", need);
        o.SetParam("waterType", (int)colour);
        return o;
    }

    internal static TileObjectInfo Tunnel(GridPos pos, RoadDirection mouth, GridPos partner)
    {
        var o = new TileObjectInfo(pos, TileObjectType.UnderpassTile);
        o.SetParam("dirFrom", (int)mouth);
        o.SetParam("x", partner.X);
        o.SetParam("y", partner.Y);
        return o;
    }

    internal static TileObjectInfo Obstacle(GridPos pos, Random rng)
    {
        var o = new TileObjectInfo(pos, TileObjectType.Obstacle);
        o.SetParam("type", 1 + rng.Next(3));
        o.SetParam("angle", 90 * rng.Next(4));
        return o;
    }

    private static void Shuffle<T>(List<T> list, Random rng)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = rng.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
}
    }
