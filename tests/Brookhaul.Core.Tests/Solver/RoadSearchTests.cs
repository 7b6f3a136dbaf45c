/*
 * Tests RoadSearch as a whole: completeness on open boards, roads carried on by tunnels,
 * trampolines, ice, moving roads and switches, and its limits on steps, time and memory. Two
 * independent references back it up: the plain solver through board.Solve, for boards without
 * routing tiles, and Drawn, which lays strokes on a TestBoard and drives the truck over them.
 * Switches such as FloodByWord and CarryReach select another way of doing the same work and are
 * set after creating a search and before running it. Roads are compared as text, by board.Key with
 * direction or by Sides without it.
 */
using Brookhaul.Core.Rules.Drive;
using System.Diagnostics;
using CsCheck;
using Brookhaul.Core.Board;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Stations;
using Brookhaul.Core.Rules.Tiles;
using Brookhaul.Core.Solver;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Tests.Solver;

public class RoadSearchTests
{
    private const RoadDirection L = RoadDirection.Left, R = RoadDirection.Right, U = RoadDirection.Up, D = RoadDirection.Down;

    private static GridPos At(int x, int y) => new(x, y);

    [Theory]
    [InlineData(3, 3, 12)]
    [InlineData(4, 4, 184)]
    [InlineData(5, 5, 8512)]
    public void EmptyBoardHasEverySelfAvoidingRoadFromCornerToCorner(int width, int height, int roads)
    {
        var found = SolverBoard.Empty(width, height, (0, 0), (width - 1, height - 1)).Search().Search();

        Assert.Equal((roads, true, false), (found.Count, found.Complete, found.LimitReached));
        // The count alone could hide a road found twice in place of one missed, so the roads must
        // also be different.
        Assert.Equal(roads, found.Solutions.ConvertAll(r => string.Join(" ", r)).Distinct().Count());
    }

    [Fact]
    public void SolutionsAreStoredRoadsFromStartCellToEndCell()
    {
        var board = SolverBoard.Empty(3, 3, (0, 0), (2, 2));

        foreach (var road in board.Search().Search().Solutions)
        {
            // Null means the stored road meets the rules for where a solution begins and ends on
            // the border.
            Assert.Null(StageRotation.SolutionBorderProblem(Stage(board, road)));
            for (int i = 1; i < road.Count; i++) Assert.Equal(road[i - 1].pos + road[i - 1].dirTo.Step(), road[i].pos);
        }
    }

    [Fact]
    public void BothSolversFindTheSameClearingRoadsOnBoardsWithoutRoutingTiles()
    {
        // Routing tiles are left out because the plain solver does not carry a road through them;
        // the tunnel test below shows it finding nothing where RoadSearch finds a road.
        var kinds = new[] { TileObjectType.Obstacle, TileObjectType.WaterSource, TileObjectType.WaterDestination,
            TileObjectType.Boiler, TileObjectType.Washer };
        var colours = new[] { WaterType.Purple, WaterType.Yellow, WaterType.Red, WaterType.Pure };
        var gen =
            from width in Gen.Int[1, 4]
            from height in Gen.Int[2, 4]
            from start in Gen.Int[0, 2 * (width + height)]
            from end in Gen.Int[0, 2 * (width + height)]
            from truck in Gen.Int[1, 3]
            from objects in Gen.Select(Gen.Int[0, width - 1], Gen.Int[0, height - 1], Gen.Int[0, kinds.Length - 1],
                Gen.Int[0, colours.Length - 1], Gen.Int[1, 3], Gen.Int[0, 3]).List[0, 5]
            select Board(width, height, start, end, truck, objects, kinds, colours);

        gen.Where(b => b.Start != b.End).Sample(board =>
        {
            // The largest limit stops the plain solver from breaking off early, so it lists all
            // its roads.
            var plain = board.Solve(int.MaxValue).Answers.ConvertAll(board.Key);
            var complete = board.Search().Search();
            Assert.True(complete.Complete);
            var byQueue = board.Search();
            // Turns off the word-wise flood in favour of the queue. Both must judge every position
            // alike, so the number of steps has to match as well as the count.
            byQueue.FloodByWord = false;
            var queued = byQueue.Search();
            Assert.Equal((complete.Count, complete.Nodes), (queued.Count, queued.Nodes));
            // The two solvers need not find roads in the same order, so both lists are sorted
            // first. Ordinal comparison keeps the sort independent of the culture.
            Assert.Equal(plain.OrderBy(k => k, StringComparer.Ordinal), complete.Solutions.ConvertAll(board.Key).OrderBy(k => k, StringComparer.Ordinal));
        }, iter: 500);
    }

    [Fact]
    public void RoadIsCarriedOnThroughATunnelAsDrawingDoes()
    {
        // Start, tunnel mouth facing the start, a cell passed under, the far end facing on, one cell, end.
        var board = SolverBoard.Empty(6, 1, (0, 0), (5, 0))
            .With(TileObjectType.UnderpassTile, 1, 0, ("dirFrom", (int)L), ("x", 3), ("y", 0))
            .With(TileObjectType.UnderpassTile, 3, 0, ("dirFrom", (int)R), ("x", 1), ("y", 0));

        var found = board.Search().Search();

        var road = Assert.Single(found.Solutions);
        // The key jumps from (0, 0) to (4, 0): the mouths at (1, 0) and (3, 0) and the cell passed
        // under are driven but are not road pieces.
        Assert.Equal("0,0:Left>Right 4,0:Left>Right 5,0:Left>Right", board.Key(road));
        Assert.Empty(board.Solve().Answers);
        // The first stroke ends on the tunnel mouth and the second begins where the road comes
        // out, as a player would draw it.
        Assert.Equal(Drawn(board, new[] { (0, 0), (1, 0) }, new[] { (4, 0), (5, 0) }), Unordered(road));
    }

    [Fact]
    public void RoadIsCarriedOnOverATrampolineAndItsLanding()
    {
        var board = SolverBoard.Empty(6, 1, (0, 0), (5, 0))
            .With(TileObjectType.Trampoline, 1, 0, ("x", 3), ("y", 0))
            .With(TileObjectType.Obstacle, 2, 0)
            .With(TileObjectType.TrampolineLanding, 3, 0);

        var found = board.Search().Search();

        var road = Assert.Single(found.Solutions);
        // The truck is thrown from (1, 0) over the wall to the landing at (3, 0) and keeps its
        // heading, so the next piece is at (4, 0).
        Assert.Equal("0,0:Left>Right 4,0:Left>Right 5,0:Left>Right", board.Key(road));
        Assert.Equal(Drawn(board, new[] { (0, 0), (1, 0) }, new[] { (4, 0), (5, 0) }), Unordered(road));
    }

    [Fact]
    public void RoadCrossesIceStraight()
    {
        // Ice in the middle of a 3 × 3 board: roads go straight over it, across or down, never turning on it.
        var board = SolverBoard.Empty(3, 3, (0, 1), (2, 1)).With(TileObjectType.IceRoad, 1, 1);

        var keys = board.Search().Search().Solutions.ConvertAll(board.Key);

        Assert.Contains("0,1:Left>Right 2,1:Left>Right", keys);
        // A key names just the cells that need a piece, so no road may list the ice at (1, 1) even
        // when it crosses there.
        Assert.DoesNotContain(keys, k => k.Contains("1,1"));
        // Up the left column, down over the ice from the top, along the bottom and back up into the end.
        Assert.Contains("0,1:Left>Up 0,2:Down>Right 1,2:Left>Down 1,0:Up>Right 2,0:Left>Up 2,1:Down>Right", keys);
    }

    [Fact]
    public void RoadMayCrossIceASecondTimeTheOtherWay()
    {
        // Across the ice, up and back over the top, then down across it again, and out along the bottom.
        var board = SolverBoard.Empty(3, 3, (0, 1), (2, 0)).With(TileObjectType.IceRoad, 1, 1);

        var roads = board.Search().Search().Solutions;

        // The ice is crossed between (0, 1) and (2, 1), then again between (1, 2) and (1, 0). A
        // search that marked ice as used after one crossing would lose this road.
        var twice = Assert.Single(roads, r => board.Key(r) == "0,1:Left>Right 2,1:Left>Up 2,2:Down>Left 1,2:Right>Down 1,0:Up>Right 2,0:Left>Right");
        // Each stroke stops on the ice and the next begins on its far side, so the ice shows up as
        // a stroke's end twice and never as a piece.
        Assert.Equal(Drawn(board, new[] { (0, 1), (1, 1) }, new[] { (2, 1), (2, 2), (1, 2), (1, 1) }, new[] { (1, 0), (2, 0) }),
            Unordered(twice));
    }

    [Fact]
    public void TrampolineMayThrowTheRoadASecondTimeFromAnotherSide()
    {
        // Over the trampoline to the right, round below it, then up onto it and thrown on upwards from the landing.
        var board = SolverBoard.Empty(5, 3, (0, 1), (4, 2))
            .With(TileObjectType.Trampoline, 1, 1, ("x", 3), ("y", 1))
            .With(TileObjectType.TrampolineLanding, 3, 1);

        var roads = board.Search().Search().Solutions;

        // First throw: heading right from (0, 1), landing at (3, 1), on to (4, 1). Second: heading
        // up from (1, 0), same landing, but on to (3, 2), because the road leaves the landing in
        // the direction it came.
        var twice = Assert.Single(roads, r => board.Key(r) ==
            "0,1:Left>Right 4,1:Left>Down 4,0:Up>Left 3,0:Right>Left 2,0:Right>Left 1,0:Right>Up 3,2:Down>Right 4,2:Left>Right");
        Assert.Equal(Drawn(board, new[] { (0, 1), (1, 1) }, new[] { (4, 1), (4, 0), (3, 0), (2, 0), (1, 0), (1, 1) }, new[] { (3, 2), (4, 2) }),
            Unordered(twice));
    }

    [Theory]
    [InlineData(RoadDirection.Up, 1)]
    [InlineData(RoadDirection.Down, 1)]
    [InlineData(RoadDirection.Right, 0)]
    public void MovingRoadIsCrossedOnlyAcrossItsWayOfMotion(RoadDirection moveDir, int roads)
    {
        // The road has to run left to right through the one middle cell. Motion up or down lies
        // across that way and lets it pass; motion to the right lies along it and leaves no road.
        var board = SolverBoard.Empty(3, 1, (0, 0), (2, 0)).With(TileObjectType.MoveRoadTile, 1, 0, ("moveDir", (int)moveDir));

        var found = board.Search().Search();

        Assert.Equal(roads, found.Count);
        if (roads == 1)
        {
            Assert.Equal("0,0:Left>Right 2,0:Left>Right", board.Key(found.Solutions[0]));
            // One stroke runs straight over the moving tile, which keeps its place and adds no
            // piece to the road.
            Assert.Equal(Drawn(board, new[] { (0, 0), (1, 0), (2, 0) }), Unordered(found.Solutions[0]));
        }
    }

    [Fact]
    public void RoadMayEndThroughATunnelOrIceStandingOnTheEndCell()
    {
        // The far tunnel end stands on the end cell, its mouth towards the end outer cell.
        var tunnel = SolverBoard.Empty(4, 1, (0, 0), (3, 0))
            .With(TileObjectType.UnderpassTile, 1, 0, ("dirFrom", (int)L), ("x", 3), ("y", 0))
            .With(TileObjectType.UnderpassTile, 3, 0, ("dirFrom", (int)R), ("x", 1), ("y", 0));
        var ice = SolverBoard.Empty(3, 1, (0, 0), (2, 0)).With(TileObjectType.IceRoad, 2, 0);
        // A water source on the end cell does not carry a road on as a tunnel or ice does, so it
        // blocks the end and the count is 0.
        var station = SolverBoard.Empty(3, 1, (0, 0), (2, 0)).With(TileObjectType.WaterSource, 2, 0, ("max", 1), ("waterType", 4));

        Assert.Equal("0,0:Left>Right", Solved(tunnel));
        Assert.Equal("0,0:Left>Right 1,0:Left>Right", Solved(ice));
        Assert.Equal(0, station.Search().Search().Count);

        // The one road found, checked on the board itself: as a stored solution and laid as hints.
        string Solved(SolverBoard b)
        {
            var road = Assert.Single(b.Search().Search().Solutions);
            // The found road is stored as the stage's own solution, so the two checks below judge
            // it by the game's rules and not by the search's.
            var info = new MapInfoVerB { StageName = "t", MapWidth = b.Width, MapHeight = b.Height, StartPos = b.Start, EndPos = b.End, TruckSize = 1, SolutionList = road };
            foreach (var o in b.Objects)
            {
                // Parameters are copied by name, since a tunnel without its x, y and dirFrom would
                // not link to its other end.
                var stored = new TileObjectInfo(o.Pos, o.ObjectType);
                foreach (var (name, value) in o.Params) stored.SetParam(name, value);
                info.TileObjects.Add(stored);
            }
            var map = new TileMap();
            map.Load(info);
            Assert.True(map.CanBeCleared());
            // The validity check is run on the stage info itself, apart from the map loaded above,
            // so both routes have to accept the road.
            Assert.Equal(StageValidChecker.Outcome.Passed, StageValidChecker.CheckStage(info));
            return b.Key(road);
        }
    }

    [Fact]
    public void SwitchTurnsACurveOnTheWay()
    {
        // 4 × 2: the curve at (2, 0) is stored open right and down, which a truck from the left cannot take; the
        // switch at (1, 0) turns it half round to left and up on the way, so the road goes on up from there.
        var board = SolverBoard.Empty(4, 2, (0, 0), (3, 1))
            .With(TileObjectType.SwitchTile, 1, 0, ("x", 2), ("y", 0))
            .With(TileObjectType.HarryPotterCurve, 2, 0, ("dirFrom", (int)R), ("dirTo", (int)D))
            .With(TileObjectType.Obstacle, 1, 1);

        var keys = board.Search().Search().Solutions.ConvertAll(board.Key);

        // The truck crosses the switch at (1, 0), enters the turned curve from the left and leaves
        // it upwards to (2, 1). Neither tile is a road piece, so the key goes from (0, 0) straight
        // to (2, 1).
        Assert.Equal(new[] { "0,0:Left>Right 2,1:Down>Right 3,1:Left>Right" }, keys);
    }

    [Fact]
    public void SearchThatRunsOutOfBudgetSaysItIsIncomplete()
    {
        var search = SolverBoard.Empty(4, 4, (0, 0), (3, 3)).Search();

        var found = search.Search(budget: 50);

        // The search stops exactly on the budget: 50 steps allowed, 50 reported.
        Assert.Equal((false, 50L), (found.Complete, found.Nodes));
        Assert.True(found.Count < 184);
        // The same search can run again in full afterwards.
        Assert.Equal(184, search.Search().Count);
    }

    [Fact]
    public void TimeLimitStopsALargeOpenBoardAsTheBudgetDoes()
    {
        // Start and end are neighbours, but a 64 × 64 board has far too many roads between them to
        // finish. With the budget at its maximum, the clock is what stops the run.
        var search = SolverBoard.Empty(64, 64, (0, 0), (1, 0)).Search();
        var clock = Stopwatch.StartNew();

        var found = search.Search(budget: long.MaxValue, timeLimit: TimeSpan.FromSeconds(0.5));

        Assert.False(found.Complete);
        Assert.True(found.Nodes > 0);
        // Ten times the limit, to allow for a slow or busy machine; the point is that the search
        // ends soon, not to the millisecond.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"stopped after {clock.Elapsed}");
        // A limit too far off to reach leaves the budget in charge.
        Assert.Equal(5000, search.Search(budget: 5000, timeLimit: TimeSpan.MaxValue).Nodes);
    }

    [Fact]
    public void CarriedReachAgreesWithTheFloodOnLargerWalledBoards()
    {
        // Wall coordinates cover the largest size, 12 × 10, and are wrapped for smaller ones.
        // Start and end go up to 44, past the 40 border cells of that board, so every border cell
        // can be drawn.
        var gen =
            from width in Gen.Int[9, 12]
            from height in Gen.Int[8, 10]
            from start in Gen.Int[0, 44]
            from end in Gen.Int[0, 44]
            from walls in Gen.Select(Gen.Int[0, 11], Gen.Int[0, 9]).List[0, 30]
            select Walled(width, height, start, end, walls);

        gen.Where(b => b.Start != b.End).Sample(board =>
        {
            // Runs cut by this budget are compared too, not skipped. The two ways must therefore
            // take the same steps in the same order, or they would stop with different roads in
            // hand.
            var carried = board.Search().Search(budget: 4000);
            var byFlood = board.Search();
            // Works out reachability by a fresh flood in place of the carried result, which makes
            // this run the reference.
            byFlood.CarryReach = false;
            var flooded = byFlood.Search(budget: 4000);
            Assert.Equal((flooded.Count, flooded.Nodes, flooded.Complete), (carried.Count, carried.Nodes, carried.Complete));
            Assert.Equal(flooded.Solutions.ConvertAll(board.Key), carried.Solutions.ConvertAll(board.Key));
        }, iter: 150);
    }

    [Fact]
    public void CountingStopsAtTheLimitAndSaysThereMayBeMore()
    {
        var found = SolverBoard.Empty(3, 3, (0, 0), (2, 2)).Search().Search(maxSolutions: 2);

        // The board has 12 roads, so stopping at 2 leaves Complete false. CutShort stays false as
        // well, because the budget did not run out.
        Assert.Equal((2, true, false, false), (found.Count, found.LimitReached, found.Complete, found.CutShort));
        Assert.Equal("at least 2", found.Text);
    }

    [Fact]
    public void CountOnlySearchKeepsNoRoads()
    {
        var found = SolverBoard.Empty(4, 4, (0, 0), (3, 3)).Search().Search(keepRoads: false);

        // All 184 roads are counted while the list stays empty, so Count must not be derived from
        // Solutions.
        Assert.Equal((184, 0), (found.Count, found.Solutions.Count));
    }

    [Fact]
    public void CountingAllocatesOnlyItsResultOnceWarm()
    {
        // Big enough that counting by remembered states still takes many steps; its table is kept between runs.
        var board = SolverBoard.Empty(7, 7, (0, 0), (6, 6))
            .With(TileObjectType.WaterSource, 2, 2, ("max", 1), ("waterType", (int)WaterType.Red))
            .With(TileObjectType.WaterDestination, 3, 1, ("max", 1), ("waterType", (int)WaterType.Red));
        var search = board.Search();
        // The warm-up run lets the search build the tables it keeps, so their cost does not fall
        // into the measured runs.
        search.Search(keepRoads: false);

        // The least of a few runs: with other tests running beside this one, the runtime may now and then do
        // a one-off piece of its own work (tiering up a method, say) on this thread in the middle of a run.
        long allocated = long.MaxValue;
        RoadSearchResult found = null!;
        for (int i = 0; i < 3; i++)
        {
            // The counter belongs to this thread, so allocations by tests on other threads do not
            // enter the difference.
            long before = GC.GetAllocatedBytesForCurrentThread();
            found = search.Search(keepRoads: false);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // Makes sure the run was long enough to mean something: a few bytes per step would then
        // exceed the bound below, while a tiny run might pass it regardless.
        Assert.True(found.Nodes > 1000 && found.Count > 0, $"{found.Nodes} steps, {found.Count} roads");
        Assert.True(allocated < 1024, $"{allocated} bytes for {found.Nodes} steps");
    }

    private static SolverBoard Board(int width, int height, int start, int end, int truck,
        IList<(int X, int Y, int Kind, int Colour, int Max, int Amount)> objects, TileObjectType[] kinds, WaterType[] colours)
    {
        var board = new SolverBoard(width, height, Border(width, height, start), Border(width, height, end), truck, new());
        // Unlike in Walled, start and end are not reserved, so an object may stand on them and
        // block every road; the two solvers must agree on those boards too.
        var taken = new HashSet<GridPos>();
        foreach (var (x, y, k, colour, max, amount) in objects)
        {
            // The first object drawn for a cell wins and later ones are dropped, because a cell
            // holds one object.
            if (!taken.Add(At(x, y))) continue;
            // Some destinations start full, so a road that passes none of them can clear.
            board.With(kinds[k], x, y, ("max", max), ("waterType", (int)colours[colour]), ("amount", Math.Min(amount, max)));
        }
        return board;
    }

    /// <summary>
    /// Builds a board with walls alone, leaving start and end free. Coordinates are wrapped to the
    /// board, so x = 11 on a board 9 wide becomes 2, and repeats are skipped.
    /// </summary>
    private static SolverBoard Walled(int width, int height, int start, int end, IList<(int X, int Y)> walls)
    {
        var board = new SolverBoard(width, height, Border(width, height, start), Border(width, height, end), 1, new());
        var taken = new HashSet<GridPos> { board.Start, board.End };
        foreach (var (x, y) in walls)
            if (taken.Add(At(x % width, y % height))) board.With(TileObjectType.Obstacle, x % width, y % height);
        return board;
    }

    // The n-th cell walking round the border.
    private static GridPos Border(int width, int height, int n)
    {
        var cells = new List<GridPos>();
        for (int x = 0; x < width; x++) cells.Add(At(x, 0));
        for (int y = 1; y < height; y++) cells.Add(At(width - 1, y));
        for (int x = width - 2; x >= 0; x--) cells.Add(At(x, height - 1));
        for (int y = height - 2; y > 0; y--) cells.Add(At(0, y));
        // The remainder brings any n into range, so callers may draw numbers larger than the
        // border. On a 4 × 3 board with 10 border cells, n = 12 gives (2, 0).
        return cells[n % cells.Count];
    }

    /// <summary>
    /// Copies no objects, which is enough for the border check on the empty board it is used with.
    /// </summary>
    private static MapInfoVerB Stage(SolverBoard board, List<SolutionRoad> road) => new()
    {
        MapWidth = board.Width,
        MapHeight = board.Height,
        StartPos = board.Start,
        EndPos = board.End,
        TruckSize = board.TruckSize,
        SolutionList = road,
    };

    /// <summary>The road cells that drags over the given strokes leave on a board, in drive order.</summary>
    private static string Drawn(SolverBoard board, params (int X, int Y)[][] strokes)
    {
        var test = new TestBoard(board.Width, board.Height, board.StartOuter, board.EndOuter, board.TruckSize);
        foreach (var info in board.Objects)
        {
            // Objects are created anew from their parameters, so the drive starts from fresh
            // amounts whatever earlier searches did. Each gets its board before it is registered
            // there.
            var obj = TileObjectFactory.Create(info);
            obj.Board = test;
            test.Objects.Add(obj.Pos, obj);
        }
        var outStart = board.Start.GetDirectionPosTo(board.StartOuter);
        var outEnd = board.End.GetDirectionPosTo(board.EndOuter);
        // The outer pieces run straight through: with the start's outer cell on its left, the
        // piece is open left and right. The start and end cells are fixed on the outer side and
        // have None on the other, for the strokes to fill in.
        test.Fixed(board.StartOuter.X, board.StartOuter.Y, outStart, outStart.Opposite());
        test.Fixed(board.EndOuter.X, board.EndOuter.Y, outEnd, outEnd.Opposite());
        test.Fixed(board.Start.X, board.Start.Y, outStart, RoadDirection.None);
        test.Fixed(board.End.X, board.End.Y, outEnd, RoadDirection.None);
        // Strokes are laid in the given order and each must be accepted, so a refused stroke fails
        // here and not later as a puzzling difference in text.
        foreach (var stroke in strokes) Assert.True(test.Drag(stroke));
        test.Run(records: false);
        // The drawn road must clear the stage, otherwise it would be no reference for a road that
        // the search claims is a solution.
        Assert.True(test.Logic.gameClear);
        var parts = new List<string>();
        // RoadPathList follows the drive, so order is compared too. The two outer pieces are left
        // out, because the stored roads run from start cell to end cell.
        foreach (var piece in test.Logic.RoadPathList)
            if (piece.Pos != board.StartOuter && piece.Pos != board.EndOuter) parts.Add(Sides(piece.Pos, piece.DirFrom, piece.DirTo));
        return string.Join(" ", parts);
    }

    /// <summary>A road as its cells in order with their two sides, whichever way round they are held.</summary>
    private static string Unordered(List<SolutionRoad> road) => string.Join(" ", road.ConvertAll(s => Sides(s.pos, s.dirFrom, s.dirTo)));

    /// <summary>
    /// Puts the side with the smaller enum value first, so Left&gt;Right and Right&gt;Left read the
    /// same. A drawn piece may hold its sides in the order it was dragged, not the order it is
    /// driven.
    /// </summary>
    private static string Sides(GridPos p, RoadDirection a, RoadDirection b) =>
        a <= b ? $"{p.X},{p.Y}:{a}/{b}" : $"{p.X},{p.Y}:{b}/{a}";
}
