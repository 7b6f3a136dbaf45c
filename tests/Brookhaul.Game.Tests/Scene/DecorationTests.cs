/*
 * Checks the scenery around and on the board: pieces scattered outside it, shore lines that move
 * with the ocean, and props on single tiles. Random choices come from a seeded Rng, so a failing
 * layout can be repeated. The tests build real nodes under a SceneFixture and compare positions,
 * counts and log entries, with no drawing involved.
 */
using System.Numerics;
using Brookhaul.Engine.Nodes;
using Brookhaul.Engine.Tweening;
using Brookhaul.Game.Scene;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Tests.Scene;

public class DecorationTests
{
    private static readonly Bounds Board = new(Vector3.Zero, new Vector3(160, 40, 96));

    /// <summary>
    /// Registers the candidate pieces as well, so the manager is ready to spawn. Tests that need
    /// just one layout use the default seed.
    /// </summary>
    private static MapOuterManager Manager(Node parent, int seed = 3)
    {
        var m = new MapOuterManager(parent, new Rng(seed));
        BoardDecoration.AddCandidates(m);
        return m;
    }

    [Fact]
    public void TheScatterPlacesBetweenThreeAndNineObjectsClearOfTheBoard()
    {
        using var f = new SceneFixture();
        // Twenty seeds give twenty layouts. The managers share one root, so the pieces are
        // destroyed at the end of each round.
        for (int seed = 0; seed < 20; seed++)
        {
            var m = Manager(f.Scene.Root, seed);
            m.SpawnRandomObjs(Board);
            Assert.InRange(m.instances.Count, 3, 9);
            var grown = Board;
            // The board is widened by the manager's gaps in x and z, so a piece must keep its
            // distance and not merely miss the board.
            grown.Expand(new Vector3(m.gapX, 0, m.gapZ));
            foreach (var n in m.instances)
            {
                var b = n!.GetComponent<MapOuterObject>()!.Bounds;
                // Two boxes overlap only when their ranges meet on both axes, so being apart in x
                // or in z is enough. Height is ignored, and touching counts as overlap.
                Assert.False(b.Min.X <= grown.Max.X && b.Max.X >= grown.Min.X && b.Min.Z <= grown.Max.Z && b.Max.Z >= grown.Min.Z);
            }
            m.DestroyObjs(0);
        }
    }

    [Fact]
    public void WithNoRoomLeftTheThousandthTryIsTakenAndSaidOnce()
    {
        using var f = new SceneFixture();
        var m = Manager(f.Scene.Root);
        // Almost no padding, together with a piece far larger than the board, leaves no free place
        // to find. The search must still end with a usable position and a single log entry.
        m.padX = m.padZ = 0.001f;
        var p = m.GetEmptyPos(Board, new Bounds(Vector3.Zero, new Vector3(400, 10, 400)));
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Z));
        Assert.Single(f.Logged, e => e.Text == "outer spawner looped more than 1000");
    }

    [Fact]
    public void ShorePiecesRideTheWave()
    {
        using var f = new SceneFixture();
        var ocean = f.Scene.Root.AddChild("Ocean").AddComponent<IngameOceanManager>();
        int pieces = BoardDecoration.AddShore(f.Ingame, ocean, 4, 3, new GridPos(-1, 1), new GridPos(4, 1));
        // A 4 by 3 board has 14 edge cells in this count; the cells at (-1, 1) and (4, 1) adjoin
        // the left and right sides and take away one each, leaving 12.
        Assert.Equal(2 * 4 + 2 * 3 - 2, pieces);
        Assert.Equal(2, ocean.LineCount);
        // Starting from zero makes the advance land exactly on a quarter of the period, where the
        // offset is 1.85.
        ocean.timer = 0f;
        ocean.Advance(ocean.Period / 4f);
        Assert.Equal(1.85f, ocean.offset, 3);
        foreach (var line in f.Ingame.Groups[IngameObjects.ShoreGroup].Children)
        {
            var script = line.GetComponent<OceanLineScript>()!;
            // A line's yOffset shifts it against the others: at 0.5 it lies 1.85 lengths below the
            // start, at 0 it lies 2.35 below.
            Assert.Equal(ocean.yStartPos - ocean.yLength * (1.85f + 0.5f - script.yOffset), line.LocalPosition.Y, 3);
        }
    }
}

public class TileRandomDecoTests
{
    /// <summary>
    /// Chances of 100 and 0 make the count certain whatever the random numbers are.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 0)]
    [InlineData(4, 100, 4)]
    [InlineData(4, 0, 0)]
    public void ATileGetsAPropForEachTryThatComesUp(int maxProps, int chance, int expected)
    {
        using var f = new SceneFixture();
        var tile = f.Scene.Root.AddChild("Tile");
        var deco = tile.AddComponent<TileRandomDeco>();
        deco.decoPool.Add(() => new Node("Pebble"));
        deco.maxProps = maxProps;
        deco.spawnChance = chance;
        deco.Random = new Rng(5);
        deco.Spawn();
        Assert.Equal(expected, deco.Placed.Count);
        // This passes on an empty list, so the cases that expect 0 rest on the count alone.
        Assert.All(deco.Placed, p =>
        {
            Assert.Same(tile, p.Parent);
            Assert.InRange(p.LocalPosition.X, -deco.squareRange, deco.squareRange);
            Assert.InRange(p.LocalScale.X, 0.5f, 3f);
        });
    }
}
