/*
 * Checks the merged ground mesh of a board at two levels. The first class builds the mesh straight
 * from a list of tiles and reads it back as bare triangles, judging by normals, colours and
 * positions which faces were made. The second opens a stage headless, steps frames and compares
 * two views of the same state: how many cells the mesh has joined, and whether a cell's own
 * renderer is still on. A ground must stay still for a while before it joins, so those tests first
 * step past BoardGround.JoinAfterFrames.
 */
using System.Numerics;
using Brookhaul.Core.Rules;
using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Nodes;
using Brookhaul.Game.Play;
using Brookhaul.Game.Scene;
using Brookhaul.Game.Scene.Models;

namespace Brookhaul.Game.Tests.Scene;

public class BoardGroundTests
{
    private const float Cell = GroundModels.Cell;

    /// <summary>
    /// Cell (x, y) is centred at (32x, 0, 32y), and its last argument is true when x + y is odd, so
    /// (0, 0) gets false and (1, 0) true, as on a chequerboard. Positions listed in without get no
    /// tile at all.
    /// </summary>
    private static List<BoardGroundPieces.Tile> Grid(int w, int h, params GridPos[] without)
    {
        var tiles = new List<BoardGroundPieces.Tile>();
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
            {
                var p = new GridPos(x, y);
                if (Array.IndexOf(without, p) < 0) tiles.Add(new(p, Matrix4x4.CreateTranslation(x * Cell, 0, y * Cell), ((x + y) & 1) == 1));
            }
        return tiles;
    }

    /// <summary>
    /// The second argument is the set of cells that have ground, taken from the same tiles, so a
    /// cell left out by Grid counts as a gap to its neighbours.
    /// </summary>
    private static MeshData Build(List<BoardGroundPieces.Tile> tiles) =>
        BoardGroundPieces.Build(tiles, tiles.Select(t => t.Pos).ToHashSet());

    /// <summary>
    /// Reads the positions as unindexed triples. The normal comes from the winding of the corners,
    /// not from the mesh's own data, so a triangle wound backwards would face the other way here.
    /// The first corner's colour stands for the whole triangle.
    /// </summary>
    private static IEnumerable<(Vector3 A, Vector3 B, Vector3 C, Vector3 Normal, Color32 Color)> Triangles(MeshData m)
    {
        for (int t = 0; t + 2 < m.Positions.Count; t += 3)
            yield return (m.Positions[t], m.Positions[t + 1], m.Positions[t + 2], Vector3.Normalize(Vector3.Cross(m.Positions[t + 1] - m.Positions[t], m.Positions[t + 2] - m.Positions[t])), m.Colors[t]);
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

    // Vertical faces whose every corner lies on one cell boundary of the 32-unit grid, as (axis, boundary).
    private static List<(char Axis, float At)> SidesOnBoundaries(MeshData m)
    {
        // Holds one entry per triangle, so a rectangular face counts twice. The plane's coordinate
        // is returned as found; checking that it is an expected boundary is left to the callers.
        var found = new List<(char, float)>();
        foreach (var (a, b, c, n, _) in Triangles(m))
        {
            if (MathF.Abs(n.Y) > 1e-3f) continue;
            // The 0.99 limit keeps diagonal uprights out: a vertical face at 45 degrees has X and
            // Z components of about 0.71 and matches neither axis.
            if (MathF.Abs(n.X) > 0.99f && MathF.Abs(a.X - b.X) < 1e-3f && MathF.Abs(a.X - c.X) < 1e-3f) found.Add(('x', a.X));
            if (MathF.Abs(n.Z) > 0.99f && MathF.Abs(a.Z - b.Z) < 1e-3f && MathF.Abs(a.Z - c.Z) < 1e-3f) found.Add(('z', a.Z));
        }
        return found;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBoardGroundShadesItsTopsAndEdgeCutsAsATilesOwnBlock(bool alternate)
    {
        var block = GroundModels.GrassBlock(alternate);
        // A lone tile has no neighbours, so its mesh must show outer sides as well as its top and
        // cuts, and can be held against the single block.
        var board = Build(new List<BoardGroundPieces.Tile> { new(new GridPos(0, 0), Matrix4x4.Identity, alternate) });
        var up = Vector3.UnitY;
        var faces = new[] { up, Vector3.Normalize(up - Vector3.UnitZ), Vector3.Normalize(up + Vector3.UnitZ), Vector3.Normalize(up - Vector3.UnitX), Vector3.Normalize(up + Vector3.UnitX), -Vector3.UnitZ, -Vector3.UnitX };
        foreach (var normal in faces)
        {
            var own = Triangles(block).Where(t => Near(t.Normal, normal)).Select(t => t.Color).Distinct().ToList();
            var merged = Triangles(board).Where(t => Near(t.Normal, normal)).Select(t => t.Color).Distinct().ToList();
            // Two empty sets are equal, so without this a direction missing from both meshes would
            // pass. Comparing sets lets the two meshes split a face into different numbers of
            // triangles.
            Assert.NotEmpty(merged);
            Assert.True(own.ToHashSet().SetEquals(merged), $"facing {normal}: {string.Join(", ", own)} on the block, {string.Join(", ", merged)} on the board");
        }
    }

    [Fact]
    public void InsideTheBoardOnlyTopsAndEdgeCutsAreMadeAndTheOutlineKeepsItsBlockSides()
    {
        // With 32-unit cells the 4 by 3 board spans -16 to 112 in x and -16 to 80 in z. A side at
        // any other value, such as x = 16, would be a wall between two joined cells.
        var board = Build(Grid(4, 3));
        var sides = SidesOnBoundaries(board);
        // Cell centres sit on multiples of 32, so boundaries lie at -16, 16, 48 ...
        Assert.All(sides, s => Assert.Contains(s.At, s.Axis == 'x' ? new[] { -16f, 3 * Cell + 16 } : new[] { -16f, 2 * Cell + 16 }));
        // A cell gives an outline edge four triangles, two for the slab and two for the sand. The
        // x edges are three cells long and the z edges four, hence 12 and 16.
        foreach (var at in new[] { -16f, 3 * Cell + 16 }) Assert.Equal(3 * 4, sides.Count(s => s.Axis == 'x' && MathF.Abs(s.At - at) < 1e-3f));
        foreach (var at in new[] { -16f, 2 * Cell + 16 }) Assert.Equal(4 * 4, sides.Count(s => s.Axis == 'z' && MathF.Abs(s.At - at) < 1e-3f));
        int blocks = 64 * GroundModels.GrassBlock().TriangleCount;
        int merged = Build(Grid(8, 8)).TriangleCount;
        Assert.True(merged * 2 < blocks, $"{merged} triangles for the board, {blocks} as blocks");
    }

    [Fact]
    public void ACellWithoutGroundShowsItsNeighboursSidesAroundIt()
    {
        // The missing cell is centred at 32 on both axes, so its walls lie at 16 and 48. Those
        // planes also run between cells that are present, where no sides are made, so the four
        // triangles counted on a plane come from the hole alone.
        var board = Build(Grid(3, 3, new GridPos(1, 1)));
        var sides = SidesOnBoundaries(board);
        // The hole's four walls, one slab and one sand face (two triangles each) a neighbour.
        Assert.Equal(4, sides.Count(s => s.Axis == 'x' && MathF.Abs(s.At - 16) < 1e-3f));
        Assert.Equal(4, sides.Count(s => s.Axis == 'x' && MathF.Abs(s.At - 48) < 1e-3f));
        Assert.Equal(4, sides.Count(s => s.Axis == 'z' && MathF.Abs(s.At - 16) < 1e-3f));
        Assert.Equal(4, sides.Count(s => s.Axis == 'z' && MathF.Abs(s.At - 48) < 1e-3f));
    }
}

/// <summary>The board's ground mesh on a real stage: what it draws, and what leaves it.</summary>
public class BoardGroundOnAStageTests
{
    private static List<TileBehaviour> Cells(Brookhaul.Game.Tests.Play.HeadlessStage s)
    {
        var cells = new List<TileBehaviour>();
        foreach (var n in s.Scene.Board.Ingame.Groups[IngameObjects.TileGroup].Children)
            if (n.GetComponent<TileBehaviour>() is { } t) cells.Add(t);
        return cells;
    }

    /// <summary>
    /// A cell joined to the mesh has its own renderer switched off, so this tells from outside
    /// which of the two draws it.
    /// </summary>
    private static bool DrawsItself(TileBehaviour t) => t.Ground!.GetComponent<MeshRenderer>()!.Enabled;

    [Fact]
    public void AStillBoardDrawsItsShownGroundInOneMeshAndAHiddenGroundNowhere()
    {
        using var s = Brookhaul.Game.Tests.Play.HeadlessStage.Named("oasis_prime_8");
        s.Frames(BoardGround.JoinAfterFrames + 2);
        var ground = s.Scene.Board.Ingame.Ground;
        var cells = Cells(s);
        var shown = cells.Where(c => c.Ground!.ActiveInHierarchy).ToList();
        Assert.Equal(100, cells.Count);
        // Hidden grounds must stay out of the mesh, so the count is held against the shown cells
        // and not against all 100.
        Assert.Equal(shown.Count, ground.JoinedCount);
        Assert.All(shown, c => Assert.False(DrawsItself(c)));
        Assert.NotNull(ground.Mesh);
        Assert.True(ground.Mesh!.TriangleCount < shown.Count * GroundModels.GrassBlock().TriangleCount / 2);
        // Decoration stays on each tile's own ground, so it swells with it.
        Assert.Contains(shown, c => c.Ground!.Find(MapGenerator.FloraName) != null);
    }

    [Fact]
    public void ASwellingCellDrawsItsOwnBlockFromTheFrameItStartsAndRejoinsSwollenOnceStill()
    {
        using var s = Brookhaul.Game.Tests.Play.HeadlessStage.Named("oasis_prime_8");
        s.Frames(BoardGround.JoinAfterFrames + 2);
        var ground = s.Scene.Board.Ingame.Ground;
        // The cell has no object because an object can answer a flip with a cover of its own, and
        // here the ground itself has to swell.
        var cell = Cells(s).First(c => c.Ground!.ActiveInHierarchy && c.ObjectBehaviour == null);
        int joined = ground.JoinedCount;
        s.Scene.Board.Flip(cell.Pos);
        // One frame must complete the handover: the scale has begun to grow, the cell's renderer
        // is on and the mesh has dropped it, so the ground is neither drawn twice nor missing.
        s.Frame();
        Assert.True(cell.Ground!.LocalScale.X > 1f);
        Assert.True(DrawsItself(cell));
        Assert.Equal(joined - 1, ground.JoinedCount);
        // Waits for the swell, turned into frames at 60 a second, then for the still frames needed
        // to rejoin, and five more.
        s.Frames((int)(BoardView.SwellSeconds * 60) + BoardGround.JoinAfterFrames + 5);
        Assert.Empty(s.Scene.Board.swell);
        Assert.False(DrawsItself(cell));
        Assert.Equal(joined, ground.JoinedCount);
        // The scale settles near 1.05 instead of returning to 1, so being joined again does not
        // mean being back at the original size.
        Assert.InRange(cell.Ground.LocalScale.X, 1.04f, 1.0501f);
    }

    [Fact]
    public void HidingAGroundTakesItOutOfTheMeshAndShowingItAgainBringsItBack()
    {
        using var s = Brookhaul.Game.Tests.Play.HeadlessStage.Named("oasis_prime_8");
        s.Frames(BoardGround.JoinAfterFrames + 2);
        var ground = s.Scene.Board.Ingame.Ground;
        var cells = Cells(s);
        var shown = cells.Where(c => c.Ground!.ActiveInHierarchy).Select(c => c.Pos).ToHashSet();
        // A cell with ground all round it, so only the hole it leaves can add sides.
        var cell = cells.First(c => c.ObjectBehaviour == null && new[] { (0, 0), (1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1) }
            .All(d => shown.Contains(new GridPos(c.Pos.X + d.Item1, c.Pos.Y + d.Item2))));
        int joined = ground.JoinedCount;
        // Both baselines are taken while the cell is joined. They must come back exactly at the
        // end, so a side left over from the hole would be noticed.
        int before = ground.Mesh!.TriangleCount;
        cell.SetGroundVisible(false);
        s.Frame();
        Assert.Equal(joined - 1, ground.JoinedCount);
        // Its top and cuts are gone, and its neighbours show their sides and corner posts into the hole.
        Assert.True(ground.Mesh!.TriangleCount > before);
        cell.SetGroundVisible(true);
        // Leaving the mesh takes one frame, coming back does not: the shown cell first draws
        // itself and joins only after the still frames have passed.
        s.Frame();
        Assert.True(DrawsItself(cell));
        s.Frames(BoardGround.JoinAfterFrames + 1);
        Assert.False(DrawsItself(cell));
        Assert.Equal(joined, ground.JoinedCount);
        Assert.Equal(before, ground.Mesh!.TriangleCount);
    }
}
