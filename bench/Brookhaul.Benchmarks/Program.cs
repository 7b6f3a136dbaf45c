using BenchmarkDotNet.Running;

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

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
