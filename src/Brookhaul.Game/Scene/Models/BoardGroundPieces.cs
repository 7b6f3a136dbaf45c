using System.Numerics;
using Brookhaul.Core.Rules;
using Brookhaul.Engine.Meshes;
using static Brookhaul.Game.Scene.Models.GroundModels;
using static Brookhaul.Game.Scene.Models.ModelPalette;

namespace Brookhaul.Game.Scene.Models;

/// <summary>
/// The grass of many board tiles as one mesh of plain faces, looking as the tiles' own blocks look. Where two
/// tiles meet only what can be seen from above is made: each tile's top and its cut edges, which draw the
/// groove between cells, over a dark floor at the crossings. A block's sides and corner posts are made only
/// where no ground stands beside it: along the board's edge, and around a cell whose ground an object hides.
/// </summary>
internal static class BoardGroundPieces
{
    /// <summary>A tile drawn into the mesh: its cell, where its ground stands in the mesh's space, its green.</summary>
    public readonly record struct Tile(GridPos Pos, Matrix4x4 Placement, bool Alternate);

    // Side k faces Out[k] (grid y runs along world z); corner k lies between sides k and k + 1.
    private static readonly GridPos[] Out = { new(0, -1), new(1, 0), new(0, 1), new(-1, 0) };

    private const float H = GroundModels.Half;
    private const float Cut = GrassBevel;
    private const float Inner = H - Cut;

    private static readonly MeshData[] Cores = { Core(alternate: false), Core(alternate: true) };
    private static readonly MeshData[] Sides = Each(4, Side);
    private static readonly MeshData[] Posts = Each(4, Post);
    private static readonly MeshData[] Floors = Each(4, Floor);

    /// <summary>
    /// The mesh of <paramref name="tiles"/>; <paramref name="ground"/> holds every cell whose ground shows,
    /// drawn here or on its own, so no side is made against it.
    /// </summary>
    public static MeshData Build(IReadOnlyList<Tile> tiles, IReadOnlySet<GridPos> ground)
    {
        var b = new MeshBuilder();
        foreach (var t in tiles)
        {
            using var _ = b.Push(t.Placement);
            b.Append(Cores[t.Alternate ? 1 : 0]);
            for (int k = 0; k < 4; k++)
                if (!ground.Contains(Step(t.Pos, Out[k]))) b.Append(Sides[k]);
            for (int k = 0; k < 4; k++)
            {
                var a = Out[k];
                var c = Out[(k + 1) % 4];
                bool closed = ground.Contains(Step(t.Pos, a)) && ground.Contains(Step(t.Pos, c)) && ground.Contains(Step(Step(t.Pos, a), c));
                b.Append(closed ? Floors[k] : Posts[k]);
            }
        }
        return b.Build();
    }

    private static GridPos Step(GridPos p, GridPos d) => new(p.X + d.X, p.Y + d.Y);

    private static Vector3 Dir(int k) => new(Out[k].X, 0, Out[k].Y);

    private static Vector3 Along(int k) => new(-Out[k].Y, 0, Out[k].X);

    private static Vector3 CutDown => new(0, -Cut, 0);

    private static MeshData[] Each(int n, Func<int, MeshData> make)
    {
        var all = new MeshData[n];
        for (int k = 0; k < n; k++) all[k] = make(k);
        return all;
    }

    // The top, the four cut edges and the four corner facets of one tile.
    private static MeshData Core(bool alternate)
    {
        var top = alternate ? GrassAlt : Grass;
        var cut = MeshColor.Lerp(GrassDark, top, 0.5f);
        var b = new MeshBuilder();
        b.QuadFacing(new Vector3(-Inner, 0, -Inner), new Vector3(Inner, 0, -Inner), new Vector3(Inner, 0, Inner), new Vector3(-Inner, 0, Inner), Vector3.UnitY, top);
        for (int k = 0; k < 4; k++)
        {
            Vector3 o = Dir(k), a = Along(k);
            b.QuadFacing(o * Inner + a * Inner, o * Inner - a * Inner, o * H - a * Inner + CutDown, o * H + a * Inner + CutDown, o + Vector3.UnitY, cut);
        }
        for (int k = 0; k < 4; k++)
        {
            var (p, q) = CornerCut(k);
            Vector3 o = Dir(k) + Dir((k + 1) % 4);
            b.TriangleFacing(o * Inner, p, q, o + Vector3.UnitY, cut);
        }
        return b.Build();
    }

    // The two ends of corner k's cut at the foot of the cut edges.
    private static (Vector3, Vector3) CornerCut(int k)
    {
        Vector3 o1 = Dir(k), o2 = Dir((k + 1) % 4);
        return (o1 * H + o2 * Inner + CutDown, o2 * H + o1 * Inner + CutDown);
    }

    // The slab's side and the sand block's side below it, facing side k.
    private static MeshData Side(int k)
    {
        Vector3 o = Dir(k), a = Along(k);
        var b = new MeshBuilder();
        var slabLow = new Vector3(0, SlabBottom, 0);
        b.QuadFacing(o * H + a * Inner + slabLow, o * H - a * Inner + slabLow, o * H - a * Inner + CutDown, o * H + a * Inner + CutDown, o, GrassDark);
        var sandLow = new Vector3(0, -TileDepth, 0);
        var sandHigh = new Vector3(0, SandTop, 0);
        b.QuadFacing(o * H + a * H + sandLow, o * H - a * H + sandLow, o * H - a * H + sandHigh, o * H + a * H + sandHigh, o, Sand);
        return b.Build();
    }

    // The slab's cut-off corner post at corner k, seen where the corner opens onto a cell without ground.
    private static MeshData Post(int k)
    {
        var (p, q) = CornerCut(k);
        var drop = new Vector3(0, SlabBottom + Cut, 0);
        var b = new MeshBuilder();
        b.QuadFacing(p + drop, q + drop, q, p, Dir(k) + Dir((k + 1) % 4), GrassDark);
        return b.Build();
    }

    // Where four tiles meet their cut corners leave a small pit; its floor stands in for its shaded walls.
    private static MeshData Floor(int k)
    {
        var (p, q) = CornerCut(k);
        var corner = (Dir(k) + Dir((k + 1) % 4)) * H + CutDown;
        var b = new MeshBuilder();
        b.TriangleFacing(corner, p, q, Vector3.UnitY, MeshColor.Darker(GrassDark, 0.2f));
        return b.Build();
    }
}
