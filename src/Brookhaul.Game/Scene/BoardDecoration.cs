using System.Numerics;
using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Nodes;
using Brookhaul.Game.Scene.Models;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Scene;

/// <summary>
/// What surrounds a board and has no part in play: the sea, the surf along the board's edges that rides
/// the wave, and islets and rocks scattered in the water around it.
/// </summary>
internal static class BoardDecoration
{
    /// <summary>The sea's own colour: the scene clears to it, so the open sea costs no drawing.</summary>
    public static readonly Color32 SeaColor = ModelPalette.Sea;

    // The same for every run; one cache serves them all, from any thread.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(int, int), MeshData> SeaCache = new();

    /// <summary>Cells of sea beyond the board along x and along z: enough to reach past the window's edges once framed.</summary>
    public static (int X, int Z) SeaMargin(int width, int height) => ((int)MathF.Ceiling(width * 0.8f) + 4, (int)MathF.Ceiling(height * 0.8f) + 4);

    /// <summary>
    /// Glints of light on the open sea around the board: small flat ripples, one in about every other cell of water, none
    /// under the board. Drawn over the cleared sea colour they give the water its texture for little fill.
    /// </summary>
    public static MeshData SeaMesh(int width, int height)
    {
        if (SeaCache.TryGetValue((width, height), out var cached)) return cached;
        var (mx, mz) = SeaMargin(width, height);
        var rng = new Random(width * 977 + height * 31);
        var light = ModelPalette.SeaLight;
        var pale = MeshColor.Lerp(ModelPalette.SeaLight, ModelPalette.Foam, 0.35f);
        var b = new MeshBuilder();
        float y = GroundModels.SeaLevel + 0.3f;
        for (int cy = -mz; cy < height + mz; cy++)
            for (int cx = -mx; cx < width + mx; cx++)
            {
                if (cx >= -1 && cx <= width && cy >= -1 && cy <= height) continue;
                var c = MapGenerator.CalculateTileWorldPos(new GridPos(cx, cy), width, height);
                // One glint in about every other cell: more costs triangles and adds little at the default zoom.
                if (rng.NextDouble() > 0.5) continue;
                {
                    float px = c.X + (float)(rng.NextDouble() - 0.5) * 30f, pz = c.Z + (float)(rng.NextDouble() - 0.5) * 30f;
                    float len = 3f + (float)rng.NextDouble() * 4f, w = 0.7f + (float)rng.NextDouble() * 0.5f;
                    var colour = rng.NextDouble() < 0.3 ? pale : light;
                    // A flat lens-shaped ripple lying along x.
                    var l = new Vector3(px - len, y, pz);
                    var r = new Vector3(px + len, y, pz);
                    var n = new Vector3(px, y, pz - w);
                    var f = new Vector3(px, y, pz + w);
                    b.TriangleFacing(l, f, r, Vector3.UnitY, colour, unlit: true);
                    b.TriangleFacing(l, r, n, Vector3.UnitY, colour, unlit: true);
                }
            }
        return SeaCache[(width, height)] = b.Build();
    }

    /// <summary>Builds the sea's glints around the board, in the shore group.</summary>
    public static Node AddSea(IngameObjects ingame, int width, int height)
    {
        var sea = ingame.Groups[IngameObjects.ShoreGroup].AddChild("Sea");
        sea.AddComponent<MeshRenderer>().Mesh = SeaMesh(width, height);
        return sea;
    }

    /// <summary>
    /// A band of still water in the sea's colour right around the board and its outer tiles, so the tiles'
    /// blocks disappear under the surface as they would in water.
    /// </summary>
    public static Node AddSkirt(IngameObjects ingame, int width, int height)
    {
        var b = new MeshBuilder();
        float y = GroundModels.SeaLevel;
        var min = MapGenerator.CalculateTileWorldPos(new GridPos(-2, -2), width, height) - new Vector3(8, 0, 8);
        var max = MapGenerator.CalculateTileWorldPos(new GridPos(width + 1, height + 1), width, height) + new Vector3(8, 0, 8);
        b.QuadFacing(new Vector3(min.X, y, min.Z), new Vector3(max.X, y, min.Z), new Vector3(max.X, y, max.Z), new Vector3(min.X, y, max.Z),
            Vector3.UnitY, SeaColor, unlit: true);
        var n = ingame.Groups[IngameObjects.ShoreGroup].AddChild("Skirt");
        n.AddComponent<MeshRenderer>().Mesh = b.Build();
        return n;
    }

    /// <summary>
    /// Surf along every outer side of the board except where an outer tile joins it, riding the wave of
    /// <paramref name="ocean"/>. The pieces form two lines, the main one and one that lags a little behind,
    /// each drawn as one mesh. Gives the number of pieces.
    /// </summary>
    public static int AddShore(IngameObjects ingame, IngameOceanManager ocean, int width, int height, GridPos startOuter, GridPos endOuter)
    {
        var foam = ModelFactory.Get(ModelKind.ShoreFoam).Merged();
        var main = new MeshBuilder();
        var lagging = new MeshBuilder();
        int count = 0;
        void Piece(GridPos cell, RoadDirection side, int index)
        {
            var outside = cell + side.Step();
            if (outside == startOuter || outside == endOuter) return;
            var at = MapGenerator.CalculateTileWorldPos(cell, width, height);
            var place = Matrix4x4.CreateFromQuaternion(Rotation.Yaw(side.GetDirAngle())) * Matrix4x4.CreateTranslation(at);
            var b = index % 3 == 0 ? main : lagging;
            using (b.Push(place)) b.Append(foam);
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
        foreach (var (b, name) in new[] { (main, OceanLineScript.MainLineName), (lagging, "OceanLine") })
        {
            var mesh = b.Build();
            if (mesh.Positions.Count == 0) continue;
            var n = ingame.Groups[IngameObjects.ShoreGroup].AddChild(name);
            n.AddComponent<MeshRenderer>().Mesh = mesh;
            var line = new OceanLineScript { Manager = ocean };
            n.AddComponent(line);
            ocean.Register(line);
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

    // Each decoration is one mesh, its tree or stones merged in where they stand: they never move apart,
    // and software GL pays for every draw.
    private static Node Islet(int tree, int seed)
    {
        var n = new Node("Islet");
        var b = new MeshBuilder();
        var outline = StationModels.Blob(14f, 14, seed + 40, 1.2f);
        b.Extrude(outline, GroundModels.SeaLevel - 2f, GroundModels.SeaLevel + 1.6f, ModelPalette.SandDark, ModelPalette.Sand);
        b.Extrude(StationModels.Blob(9f, 12, seed + 41, 1f), GroundModels.SeaLevel + 1.6f, GroundModels.SeaLevel + 2.4f, ModelPalette.GrassDark, ModelPalette.Grass);
        using (b.Push(Matrix4x4.CreateTranslation(1.5f, GroundModels.SeaLevel + 2.4f, -1f)))
            b.Append(ModelFactory.Get(ModelKind.Tree, variant: tree).Merged());
        n.AddComponent<MeshRenderer>().Mesh = b.Build();
        n.AddComponent<MapOuterObject>().Extents = new Vector3(15, 20, 15);
        return n;
    }

    private static Node Rocks(int seed)
    {
        var n = new Node("Rocks");
        var b = new MeshBuilder();
        for (int i = 0; i < 3; i++)
        {
            float s = 1.4f - 0.25f * i;
            var place = Matrix4x4.CreateScale(s) * Matrix4x4.CreateTranslation((i - 1) * 9f, GroundModels.SeaLevel - 1f, (i % 2) * 6f - 3f);
            using (b.Push(place)) b.Append(ModelFactory.Get(ModelKind.Rock, variant: seed + i).Merged());
        }
        n.AddComponent<MeshRenderer>().Mesh = b.Build();
        n.AddComponent<MapOuterObject>().Extents = new Vector3(16, 10, 12);
        return n;
    }
}
