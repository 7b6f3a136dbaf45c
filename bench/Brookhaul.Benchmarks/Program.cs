using BenchmarkDotNet.Running;
using Brookhaul.Benchmarks;
using Brookhaul.Core.Rules;

if (args.Length > 0 && args[0] == "--check")
{
    // Quick look without the harness: does the board clear, how long is the drive, does it allocate?
    var board = new DriveBoard();
    var logic = new GameLogic();
    Console.WriteLine($"clear={board.Drive(logic, false)} steps={logic.count} path={logic.RoadPathList.Count} cells={board.PathLength}");
    board.Drive(logic, false);
    long before = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < 1000; i++) board.Drive(logic, false);
    Console.WriteLine($"bytes per silent drive={(GC.GetAllocatedBytesForCurrentThread() - before) / 1000.0}");
    var map = DriveBoard.AsTileMap();
    map.UpdateAllTileIndicators(logic);
    Console.WriteLine($"board clear={logic.gameClear} steps={logic.count}");
    before = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < 1000; i++) map.UpdateAllTileIndicators(logic);
    Console.WriteLine($"bytes per indicator refresh={(GC.GetAllocatedBytesForCurrentThread() - before) / 1000.0}");
    return;
}

if (args.Length > 0 && args[0] == "--edit-latency")
{
    // Quick figures without the harness: microseconds per edit after a warm-up.
    foreach (var stage in new[] { "begin_2", "begin_2_scene", "open_12x12" })
    {
        var b = new EditLatencyBenchmarks { Stage = stage };
        b.Setup();
        Console.WriteLine($"{stage}: {b.Describe()}");
        for (int i = 0; i < 2000; i++) b.DrawAndEraseOneCell();
        const int n = 20000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < n; i++) b.DrawAndEraseOneCell();
        sw.Stop();
        Console.WriteLine($"{stage}: {sw.Elapsed.TotalMilliseconds * 1000.0 / (2 * n):0.0} us per edit, {(GC.GetAllocatedBytesForCurrentThread() - before) / (2.0 * n):0} bytes per edit");
    }
    return;
}

if (args.Length > 0 && args[0] == "--search-goals")
{
    // The search's goal figures in one go: with --now only the current search (the old one takes minutes).
    SearchGoalBenchmarks.Print(Console.Out, withBaseline: !args.Contains("--now"));
    return;
}

if (args.Length > 0 && args[0] == "--find-roads")
{
    // One road on each of 97 random boards that the count says have one; a folder after it keeps the boards.
    Environment.ExitCode = FindBoards.Print(Console.Out, 97, args.Length > 1 ? args[1] : null) == 0 ? 0 : 1;
    return;
}

if (args.Length > 0 && args[0] == "--generation") { Environment.ExitCode = Brookhaul.Benchmarks.GenerationRun.Drive(args); return; }
if (args.Length > 0 && args[0] == "--frame") { Environment.ExitCode = Brookhaul.Benchmarks.FrameRun.Drive(args); return; }
if (args.Length > 0 && args[0] == "--frame-child") { Environment.ExitCode = Brookhaul.Benchmarks.FrameRun.Child(args); return; }

BenchmarkSwitcher.FromAssembly(typeof(DriveBenchmarks).Assembly).Run(args);
