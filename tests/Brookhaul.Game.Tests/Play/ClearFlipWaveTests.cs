using Brookhaul.Engine.Scenes;
using Brookhaul.Engine.Tweening;
using Brookhaul.Game.App;
using Brookhaul.Game.Play;
using Brookhaul.Core.Board;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;
using Brookhaul.Game.App.Services;

namespace Brookhaul.Game.Tests.Play;

public sealed class ClearFlipWaveTests
{
    private static (List<(GridPos Pos, float Pitch)> Flips, List<GridPos> Puffs, ClearFlipWave Wave) Run(MapInfoVerB info, GridPos from)
    {
        var host = new GameHost(new GameEngineLog());
        var map = new TileMap();
        map.Load(info);
        var owner = new object();
        var flips = new List<(GridPos, float)>();
        var puffs = new List<GridPos>();
        var wave = new ClearFlipWave(map, new Rng(7), r => host.Sequences.Start(owner, r))
        {
            FlipDel = (p, pitch) => flips.Add((p, pitch)),
            ParticleDel = puffs.Add,
        };
        host.Sequences.Start(owner, wave.FlipTilesInCircle(ClearFlipWave.Reach, from));
        // The wave advances only while the host ticks; 300 ticks of 1/60 s give it five seconds to
        // finish.
        for (int i = 0; i < 60 * 5; i++) host.Tick(1f / 60f, 1280, 720);
        return (flips, puffs, wave);
    }

    private static MapInfoVerB Board(int w, int h) =>
        new() { StageName = "wave", MapWidth = w, MapHeight = h, StartPos = new GridPos(0, 0), EndPos = new GridPos(w - 1, h - 1), TruckSize = 1 };

    [Fact]
    public void EveryCellFlipsOnceWithARisingNoteButRocksNever()
    {
        var info = Board(5, 4);
        info.TileObjects.Add(new TileObjectInfo(new GridPos(2, 2), TileObjectType.Obstacle));
        var (flips, puffs, wave) = Run(info, new GridPos(4, 3));
        // A 5 x 4 board has 20 cells and one holds a rock, which leaves 19 flips. The rock is
        // still marked as flipped and gets a puff, but is not passed to FlipDel.
        Assert.Equal(19, flips.Count);
        Assert.Equal(19, flips.Select(f => f.Pos).Distinct().Count());
        Assert.DoesNotContain(flips, f => f.Pos == new GridPos(2, 2));
        Assert.True(wave.IsFlipped(new GridPos(2, 2)));
        Assert.Contains(new GridPos(2, 2), puffs);
        Assert.Equal(ClearFlipWave.PitchStart, flips[0].Pitch, 4);
        for (int i = 1; i < flips.Count; i++) Assert.True(flips[i].Pitch > flips[i - 1].Pitch);
        // The first cells flipped lie nearest the end of the road.
        Assert.Equal(new GridPos(4, 3), flips[0].Pos);
    }

    [Fact]
    public void OnABoardLargerThanTheReachFarCellsNeverFlip()
    {
        var (flips, _, _) = Run(Board(30, 3), new GridPos(29, 2));
        Assert.NotEmpty(flips);
        // Distance is counted in cells from (29, 2): (8, 2) is 21 away and may flip, (7, 2) is 22
        // away and must not.
        Assert.All(flips, f => Assert.True(Math.Sqrt(Math.Pow(f.Pos.X - 29, 2) + Math.Pow(f.Pos.Y - 2, 2)) < 21.47 + 0.01));
        Assert.DoesNotContain(flips, f => f.Pos.X < 7);
    }
}
