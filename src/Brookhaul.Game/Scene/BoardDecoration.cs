using System.Numerics;
using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Nodes;
using Brookhaul.Game.Models;

namespace Brookhaul.Game.SceneBuilding;

/// <summary>
/// What surrounds a board and has no part in play: the sea, the surf along the board's edges that rides
/// the wave, and islets and rocks scattered in the water around it.
/// </summary>
public static class BoardDecoration
{
    /// <summary>Most sea cells in one mesh: the drawing backend keeps a mesh under 65536 vertices.</summary>
    public const int MaxPiecesPerMesh = 600;

    private static readonly Dictionary<(int, int), List<MeshData>> SeaCache = new();

    /// <summary>Cells of sea beyond the board along x and along z: enough to reach past the window's edges once framed.</summary>
    public static (int X, int Z) SeaMargin(int width, int height) => ((int)MathF.Ceiling(width * 0.8f) + 4, (int)MathF.Ceiling(height * 0.8f) + 4);

    /// <summary>Faceted sea covering the board and its margin, centred like the board, in as few meshes as fit.</summary>
    public static List<MeshData> SeaMeshes(int width, int height)
    {
        if (SeaCache.TryGetValue((width, height), out var cached)) return cached;
        var piece = ModelFactory.Get(ModelKind.Sea).Merged();
        var (mx, mz) = SeaMargin(width, height);
        var meshes = new List<MeshData>();
        var b = new MeshBuilder();
        int pieces = 0;
        for (int y = -mz; y < height + mz; y++)
            for (int x = -mx; x < width + mx; x++)
            {
                if (pieces == MaxPiecesPerMesh)
                {
                    meshes.Add(b.Build());
                    b = new MeshBuilder();
                    pieces = 0;
                }
                var p = MapGenerator.CalculateTileWorldPos(new GridPos(x, y), width, height);
                using (b.Push(Matrix4x4.CreateTranslation(p))) b.Append(piece);
                pieces++;
            }
        if (pieces > 0) meshes.Add(b.Build());
        return SeaCache[(width, height)] = meshes;
    }

    /// <summary>Builds the sea under the board, in the shore group.</summary>
    public static Node AddSea(IngameObjects ingame, int width, int height)
    {
        var sea = ingame.Groups[IngameObjects.ShoreGroup].AddChild("Sea");
        foreach (var mesh in SeaMeshes(width, height)) sea.AddChild("SeaPart").AddComponent<MeshRenderer>().Mesh = mesh;
        return sea;
    }

    /// <summary>
    /// Surf along every outer side of the board except where an outer tile joins it, each piece riding the
    /// wave of <paramref name="ocean"/>.
    /// </summary>
    public static int AddShore(IngameObjects ingame, IngameOceanManager ocean, int width, int height, GridPos startOuter, GridPos endOuter)
    {
        var foam = ModelFactory.Get(ModelKind.ShoreFoam).Merged();
        int count = 0;
        void Piece(GridPos cell, RoadDirection side, int index)
        {
            var outside = cell + side.Step();
            if (outside == startOuter || outside == endOuter) return;
            var n = ingame.Groups[IngameObjects.ShoreGroup].AddChild(index % 3 == 0 ? OceanLineScript.MainLineName : "OceanLine");
            var at = MapGenerator.CalculateTileWorldPos(cell, width, height);
            n.LocalPosition = at;
            n.LocalYaw = side.GetDirAngle();
            n.AddComponent<MeshRenderer>().Mesh = foam;
            var line = new OceanLineScript { Manager = ocean };
            n.AddComponent(line);
            ocean.Register(line);
            count++;
        }
        for (int x = 0; x < width; x++)
        {
            Piece(new GridPos(x, 0), RoadDirection.Down, x);
            Piece(new GridPos(x, height - 1), RoadDirection.Up, x + 1);
        }
        for (int y = 0; y < height; y++)
        {
            Piece(new GridPos(0, y), RoadDirection.Left, y + 2);
            Piece(new GridPos(width - 1, y), RoadDirection.Right, y);
        }
        return count;
    }

    /// <summary>The islets and rocks the outer manager may place.</summary>
    public static void AddCandidates(MapOuterManager manager)
    {
        manager.Candidates.Add(() => Islet(0, 1));
        manager.Candidates.Add(() => Islet(2, 2));
        manager.Candidates.Add(() => Islet(3, 0));
        manager.Candidates.Add(() => Rocks(1));
        manager.Candidates.Add(() => Rocks(4));
    }

    private static Node Islet(int tree, int seed)
    {
        var n = new Node("Islet");
        var b = new MeshBuilder();
        var outline = StationModels.Blob(14f, 14, seed + 40, 1.2f);
        b.Extrude(outline, GroundModels.SeaLevel - 2f, GroundModels.SeaLevel + 1.6f, ModelPalette.SandDark, ModelPalette.Sand);
        b.Extrude(StationModels.Blob(9f, 12, seed + 41, 1f), GroundModels.SeaLevel + 1.6f, GroundModels.SeaLevel + 2.4f, ModelPalette.GrassDark, ModelPalette.Grass);
        var mesh = b.Build();
        n.AddComponent<MeshRenderer>().Mesh = mesh;
        var t = n.AddChild("Tree");
        t.LocalPosition = new Vector3(1.5f, GroundModels.SeaLevel + 2.4f, -1f);
        t.AddComponent<MeshRenderer>().Mesh = ModelFactory.Get(ModelKind.Tree, variant: tree).Merged();
        n.AddComponent<MapOuterObject>().Extents = new Vector3(15, 20, 15);
        return n;
    }

    private static Node Rocks(int seed)
    {
        var n = new Node("Rocks");
        for (int i = 0; i < 3; i++)
        {
            var r = n.AddChild("Rock" + i);
            r.LocalPosition = new Vector3((i - 1) * 9f, GroundModels.SeaLevel - 1f, (i % 2) * 6f - 3f);
            float s = 1.4f - 0.25f * i;
            r.LocalScale = new Vector3(s, s, s);
            r.AddComponent<MeshRenderer>().Mesh = ModelFactory.Get(ModelKind.Rock, variant: seed + i).Merged();
        }
        n.AddComponent<MapOuterObject>().Extents = new Vector3(16, 10, 12);
        return n;
    }
}
