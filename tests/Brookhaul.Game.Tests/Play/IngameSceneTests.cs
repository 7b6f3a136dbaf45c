using Brookhaul.Engine.Input;
using Brookhaul.Engine.Scenes;
using Brookhaul.Game.Play;

namespace Brookhaul.Game.Tests.Play;

/// <summary>The whole in-game scene on a headless host, fed pointer and key events as the window would feed them.</summary>
[Collection(PlayCollection.Name)]
public sealed class IngameSceneTests
{
    private sealed class Window
    {
        public readonly GameHost Host = new();
        public readonly List<string> Lines = new();
        public IngameScene Scene => (IngameScene)Host.Scenes.Active!;

        public Window(string stage)
        {
            PlayBench.ResetGlobals();
            var catalogue = PlayBench.ShippedCatalogue();
            var options = new IngameOptions { Catalogue = () => catalogue, Report = Lines.Add };
            Assert.True(StageLauncher.Select(catalogue, stage, options));
            StageLauncher.Register(Host, options, null);
            Host.Scenes.Load(IngameScene.SceneName);
            Frame();
            Until(() => Scene.IsReady);
            Frame();
        }

        public void Frame() => Host.Tick(1f / 60f, 1280, 720);

        public void Until(Func<bool> done, int max = 3000)
        {
            for (int i = 0; i < max && !done(); i++) Frame();
            Assert.True(done(), "the scene did not get there in time");
        }

        public void Drag(params (int X, int Y)[] cells)
        {
            for (int i = 0; i < cells.Length; i++)
            {
                Host.Input.SetPointer(Scene.CellToScreen(new GridPos(cells[i].X, cells[i].Y)));
                Host.Input.SetButton(PointerButton.Left, true);
                Frame();
            }
            Host.Input.SetButton(PointerButton.Left, false);
            Frame();
        }

        public void Key(Key k, bool ctrl = false)
        {
            Host.Input.SetKey(Brookhaul.Engine.Input.Key.LeftControl, ctrl);
            Host.Input.SetKey(k, true);
            Frame();
            Host.Input.SetKey(k, false);
            Host.Input.SetKey(Brookhaul.Engine.Input.Key.LeftControl, false);
            Frame();
        }
    }

    [Fact]
    public void AMouseDragAlongTheSolutionAndSpaceClearTheStage()
    {
        var w = new Window("sample_2");
        Assert.Contains("stage: ready", w.Lines);
        w.Drag((0, 0), (1, 0), (1, 1), (1, 2), (1, 3), (2, 3), (3, 3));
        Assert.True(w.Scene.Player.IsGameClear);
        w.Key(Key.Space);
        Assert.True(w.Scene.Player.isPlaying);
        w.Until(() => w.Scene.Player.isCleared);
        Assert.Contains("stage: clear", w.Lines);
        // The truck drove to the end cell on screen.
        var end = w.Scene.Board.CellWorld(w.Scene.Player.tileMap.EndOuterTilePos);
        Assert.InRange(System.Numerics.Vector3.Distance(w.Scene.Board.Truck!.WorldPosition with { Y = 0 }, end with { Y = 0 }), 0f, 17f);
    }

    [Fact]
    public void AWrongRoadFailsAndCtrlZTakesTheDragBack()
    {
        var w = new Window("sample_2");
        w.Drag((0, 0), (1, 0), (2, 0), (3, 0));
        w.Key(Key.Space);
        w.Until(() => w.Lines.Contains("stage: fail"));
        Assert.False(w.Scene.Player.isCleared);
        w.Key(Key.Z, ctrl: true);
        Assert.False(w.Scene.Player.isPlaying);
        Assert.Null(w.Scene.Player.tileMap.GetRoadAt(new GridPos(2, 0)) is { Type: not RoadType.None } r ? r : null);
        w.Key(Key.Y, ctrl: true);
        Assert.Equal(RoadType.Straight, w.Scene.Player.tileMap.GetRoadAt(new GridPos(2, 0))!.Type);
    }

    [Fact]
    public void ARightDragPansAndTheWheelZoomsWithoutDrawing()
    {
        var w = new Window("sample_2");
        float size = w.Scene.Camera.OrthographicSize;
        w.Host.Input.SetPointer(new System.Numerics.Vector2(640, 360));
        w.Host.Input.AddWheel(1f);
        w.Frame();
        Assert.True(w.Scene.Camera.OrthographicSize < size);
        var before = w.Scene.CamMover.position;
        w.Host.Input.SetButton(PointerButton.Right, true);
        w.Frame();
        w.Host.Input.SetPointer(new System.Numerics.Vector2(700, 380));
        w.Frame();
        Assert.NotEqual(before, w.Scene.CamMover.position);
        w.Host.Input.SetButton(PointerButton.Right, false);
        w.Frame();
        Assert.False(w.Scene.Player.input.nowPanning);
        Assert.Equal(2, w.Scene.Player.tileMap.Roads.Count(r => r.Value.Type != RoadType.None && !w.Scene.Player.tileMap.IsOuterTile(r.Key)));
    }

    [Fact]
    public void EscapeLeavesForTheLobby()
    {
        var w = new Window("sample_2");
        w.Key(Key.Escape);
        Assert.True(w.Scene.Player.isClosing);
        for (int i = 0; i < 120; i++) w.Frame();
    }
}
