using System.Numerics;
using Brookhaul.Core.Rules;
using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Nodes;
using Brookhaul.Game.Scene.Models;

namespace Brookhaul.Game.Scene;

/// <summary>
/// Draws the grass of the board's tiles as one mesh of plain faces (see <see cref="BoardGroundPieces"/>) in
/// place of a bevelled block per cell. Each tile keeps its own ground node, so what works on one cell still
/// does: a tile whose ground moves (the clear wave's swell) leaves the mesh that frame and draws its own
/// block until it has stood still a while; a tile whose ground is hidden under an object leaves it too, and
/// its neighbours show their sides towards it. Sits on the node the tiles hang under.
/// </summary>
internal sealed class BoardGround : Component
{
    /// <summary>Frames a tile's ground must keep its place before it is drawn in the mesh again.</summary>
    public const int JoinAfterFrames = 20;

    private sealed class Cell
    {
        public required TileBehaviour Tile;
        public required Node Ground;
        public required MeshRenderer Renderer;
        public required bool Alternate;
        public Matrix4x4 Placement;
        public int StillFrames;
        public bool Shown;
        public bool Joined;
    }

    private readonly List<Cell> cells = new();
    private readonly HashSet<GridPos> shown = new();
    private readonly List<BoardGroundPieces.Tile> joined = new();
    private MeshRenderer? renderer;
    private bool dirty;

    /// <summary>Cells drawn in the mesh now.</summary>
    public int JoinedCount { get; private set; }

    /// <summary>Times the mesh was made anew.</summary>
    public int Rebuilds { get; private set; }

    public MeshData? Mesh => renderer?.Mesh;

    protected override void Awake() => renderer = Node.AddComponent<MeshRenderer>();

    /// <summary>A board tile whose ground (a grass block of the given green) this mesh may draw.</summary>
    public void Add(TileBehaviour tile, bool alternate)
    {
        if (tile.Ground is not { } ground || ground.GetComponent<MeshRenderer>() is not { } r) return;
        cells.Add(new Cell { Tile = tile, Ground = ground, Renderer = r, Alternate = alternate, Placement = PlacementOf(ground, Inverse()) });
    }

    protected override void LateUpdate() => Refresh();

    /// <summary>
    /// Takes in what changed since the last call; called once a frame after the ground may have moved, and
    /// safe to call again.
    /// </summary>
    public void Refresh()
    {
        if (cells.Count == 0 && !dirty) return;
        var inverse = Inverse();
        for (int i = cells.Count - 1; i >= 0; i--)
        {
            var c = cells[i];
            if (c.Tile.IsDestroyed || c.Ground.IsDestroyed || c.Renderer.IsDestroyed)
            {
                cells.RemoveAt(i);
                dirty |= c.Shown;
                continue;
            }
            bool show = c.Ground.ActiveInHierarchy;
            if (show != c.Shown)
            {
                c.Shown = show;
                // Neighbours make or drop their sides towards it.
                dirty = true;
            }
            var placement = PlacementOf(c.Ground, inverse);
            if (!show || !placement.Equals(c.Placement))
            {
                c.Placement = placement;
                c.StillFrames = 0;
                Leave(c);
                continue;
            }
            if (!c.Joined && ++c.StillFrames >= JoinAfterFrames)
            {
                c.Joined = true;
                c.Renderer.Enabled = false;
                dirty = true;
            }
        }
        if (dirty) Rebuild();
    }

    private void Leave(Cell c)
    {
        if (!c.Joined) return;
        c.Joined = false;
        c.Renderer.Enabled = true;
        dirty = true;
    }

    private void Rebuild()
    {
        dirty = false;
        shown.Clear();
        joined.Clear();
        foreach (var c in cells)
        {
            if (c.Shown) shown.Add(c.Tile.Pos);
            if (c.Joined) joined.Add(new BoardGroundPieces.Tile(c.Tile.Pos, c.Placement, c.Alternate));
        }
        JoinedCount = joined.Count;
        if (renderer == null) return;
        if (renderer.Mesh != null) MeshRetirement.Retire(renderer.Mesh);
        renderer.Mesh = joined.Count == 0 ? null : BoardGroundPieces.Build(joined, shown);
        Rebuilds++;
    }

    protected override void OnDestroy()
    {
        if (renderer?.Mesh is { } mesh) MeshRetirement.Retire(mesh);
        foreach (var c in cells)
            if (!c.Renderer.IsDestroyed) c.Renderer.Enabled = true;
        cells.Clear();
    }

    private Matrix4x4 Inverse() => Matrix4x4.Invert(Node.WorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    // Where a ground stands in the space of the node this sits on.
    private static Matrix4x4 PlacementOf(Node ground, Matrix4x4 inverse) => ground.WorldMatrix * inverse;
}
