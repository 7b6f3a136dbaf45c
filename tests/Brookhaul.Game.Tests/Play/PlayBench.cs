using Brookhaul.Engine.Scenes;
using Brookhaul.Game.App;
using Brookhaul.Game.Play;
using Brookhaul.Core;
using Brookhaul.Core.Board;
using Brookhaul.Core.Progress;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;
using Brookhaul.Core.Run;
using Brookhaul.Game.App.Services;

namespace Brookhaul.Game.Tests.Play;

/// <summary>
/// One stage on a headless host: the controller, the road input and the interface state on a real board,
/// with frames stepped by hand at 60 per second. Every replay record lasts one frame. Each bench is a run of
/// its own (progress stays in memory; no data folder is written).
/// </summary>
internal sealed class PlayBench
{
    public const float Frame = 1f / 60f;
    public readonly GameHost Host = new(new GameEngineLog());
    public readonly RunContext Run;
    public readonly MemoryStageProgress Progress;
    public readonly RecordingScenes Scenes;
    public readonly TileMap Map = new();
    public readonly PlayView View;
    public readonly ReplayPlayer Replay;
    public readonly GamePlayer Player;
    public readonly TileInputManager Input;
    public readonly IngameUIManager Ui;

    private PlayBench(RunContext run, ChapterDataHolder? catalogue, int hints, PlayView? view = null)
    {
        Run = run;
        View = view ?? new PlayView();
        Progress = new MemoryStageProgress(hints);
        Scenes = new RecordingScenes(Host);
        Replay = new ReplayPlayer(Host.Sequences, new FrameRoutines());
        Player = new GamePlayer(Host, run, Progress, Scenes, catalogue, Map, Replay, View);
        Input = new TileInputManager(Player);
        Ui = new IngameUIManager(Player);
        Player.Happened += Told.Add;
    }

    /// <summary>Every event the controller has told, in order.</summary>
    public List<StageEvent> Told { get; } = new();

    /// <summary>
    /// A fresh run: real-game mode, the given immediate mode, stages from the shipped
    /// content and a data folder that does not exist (so no stage saved on this machine stands in).
    /// </summary>
    public static RunContext NewRun(bool immediate = false)
    {
        var run = new RunContext
        {
            DataFolder = Path.Combine(Path.GetTempPath(), "bh-bench-" + Guid.NewGuid().ToString("N")),
            ContentFolder = TestRun.ShippedContent,
        };
        run.Play.IsImmediateMode = immediate;
        // Nothing to close, as nothing is opened on disk.
        return run;
    }

    public static ChapterDataHolder ShippedCatalogue()
    {
        var holder = new ChapterDataHolder(Path.Combine(AppContext.BaseDirectory, "content"));
        holder.LoadAllChapterInTable();
        return holder;
    }

    /// <summary>A shipped stage by name, through the catalogue as the game opens it.</summary>
    /// <param name="entering">Holds the stage in its entrance, input off, instead of stepping on until it takes drags.</param>
    public static PlayBench Stage(string name, int hints = 3, bool immediate = false, ChapterDataHolder? catalogue = null,
        Action<PlayBench>? beforeStart = null, bool entering = false)
    {
        var run = NewRun(immediate);
        catalogue ??= ShippedCatalogue();
        var options = new IngameOptions();
        Assert.True(StageLauncher.Select(run, catalogue, name, options));
        var b = new PlayBench(run, catalogue, hints, entering ? new EndlessEntrance() : null);
        beforeStart?.Invoke(b);
        b.Player.Do(new StageCommand.Start(run.Play.TakeStage(), options.TestStage));
        if (!entering) b.Start();
        return b;
    }

    /// <summary>A stage record built in the test.</summary>
    public static PlayBench Record(MapInfoVerB info, int hints = 3, bool immediate = false)
    {
        var b = new PlayBench(NewRun(immediate), null, hints);
        b.Player.Do(new StageCommand.Open(info));
        b.Start();
        return b;
    }

    private void Start()
    {
        Ui.StageStarted(15f);
        RunUntil(() => Player.Snapshot is { State: GamePlayer.StageState.Editing, InputOn: true });
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Host.Tick(Frame, 1280, 720);
            Player.Update();
            Ui.Update(Host.Time.DeltaTime);
        }
    }

    public void RunUntil(Func<bool> done, int maxFrames = 3000)
    {
        for (int i = 0; i < maxFrames && !done(); i++) Frames(1);
        Assert.True(done(), "the condition did not come true in time");
    }

    /// <summary>Press on the first cell, enter each following one, release: one drag.</summary>
    public void Drag(params (int X, int Y)[] cells)
    {
        Input.MouseDownTile(new GridPos(cells[0].X, cells[0].Y));
        for (int i = 1; i < cells.Length; i++) Input.MouseEnterTile(new GridPos(cells[i].X, cells[i].Y));
        Input.MouseUpTile();
    }

    public void DrawSolution()
    {
        var sol = Player.Snapshot.StoredRoad;
        var cells = new List<(int, int)>();
        foreach (var c in sol) cells.Add((c.pos.X, c.pos.Y));
        Drag(cells.ToArray());
    }

    /// <summary>The cells whose road piece carries road, sorted, as "x,y" texts.</summary>
    public string[] RoadCells()
    {
        var list = new List<GridPos>();
        foreach (var e in Map.Roads)
            if (e.Value.Type is not (RoadType.None or RoadType.Error) && !Map.IsOuterTile(e.Key)) list.Add(e.Key);
        list.Sort((a, b) => a.X != b.X ? a.X - b.X : a.Y - b.Y);
        var cells = list.Select(p => $"{p.X},{p.Y}").ToArray();
        // The published road agrees with the board.
        Assert.Equal(cells, Player.Snapshot.RoadCells.Select(p => $"{p.X},{p.Y}"));
        return cells;
    }

    public void PlayToEnd()
    {
        Assert.True(Ui.PushChangeGamePlayButton(true));
        RunUntil(() => Player.Snapshot.State is GamePlayer.StageState.Cleared or GamePlayer.StageState.Failed);
    }

    // The truck never lands: the stage stays in its entrance.
    private sealed class EndlessEntrance : PlayView
    {
        public override System.Collections.IEnumerator LandingTruck()
        {
            while (true) yield return null;
        }
    }
}
