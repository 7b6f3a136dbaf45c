using System.Numerics;
using Brookhaul.Engine.Meshes;
using static Brookhaul.Game.Scene.Models.ModelPalette;

namespace Brookhaul.Game.Scene.Models;

/// <summary>The ground: board tiles, the sandy border cells and the sea around them.</summary>
internal static class GroundModels
{
    public const float Cell = 32f;
    public const float Half = Cell / 2;
    /// <summary>How deep a tile's block goes below its grass.</summary>
    public const float TileDepth = 18f;
    /// <summary>The height of the still sea surface.</summary>
    public const float SeaLevel = -11f;

    /// <summary>
    /// A board tile: a grass slab with soft edges over a block of sand. <paramref name="deco"/> 0 is plain;
    /// 1 to 3 add tufts, flowers or pebbles near the corners, clear of the cell's middle where objects stand.
    /// <paramref name="alternate"/> gives the slightly deeper green used on every other cell.
    /// </summary>
    public static MeshData GrassTile(int deco = 0, bool alternate = false)
    {
        var b = new MeshBuilder();
        AddGrassBlock(b, alternate);
        AddTileDeco(b, deco);
        return b.Build();
    }

    /// <summary>A board tile's block alone, for a tile whose decoration is a mesh of its own.</summary>
    public static MeshData GrassBlock(bool alternate = false)
    {
        var b = new MeshBuilder();
        AddGrassBlock(b, alternate);
        return b.Build();
    }

    /// <summary>The small decoration of <see cref="GrassTile"/> alone (nothing for 0), standing on the grass.</summary>
    public static MeshData TileDeco(int deco)
    {
        var b = new MeshBuilder();
        AddTileDeco(b, deco);
        return b.Build();
    }

    /// <summary>How far the grass slab's edges are cut back; <see cref="BoardGroundPieces"/> draws the same cut.</summary>
    public const float GrassBevel = 1.1f;
    /// <summary>Where the grass slab's block ends below and the sand block below it begins.</summary>
    public const float SlabBottom = -3.4f;
    public const float SandTop = -3.2f;

    private static void AddGrassBlock(MeshBuilder b, bool alternate)
    {
        var top = alternate ? GrassAlt : Grass;
        // The block's top lies inside the slab, so only its sides are made.
        b.Loft(new[] { MeshBuilder.Rect(-Half, -Half, Half, Half, -TileDepth), MeshBuilder.Rect(-Half, -Half, Half, Half, SandTop) }, new[] { Sand }, null, null);
        b.BevelBox(new Vector3(-Half, SlabBottom, -Half), new Vector3(Half, 0, Half), GrassBevel, GrassDark, top);
    }

    /// <summary>A sandy cell of the border around the board, a little lower than the grass.</summary>
    public static MeshData BorderTile(int deco = 0)
    {
        var b = new MeshBuilder();
        // The block's top lies inside the slab: only its sides show.
        b.Loft(new[] { MeshBuilder.Rect(-Half, -Half, Half, Half, -TileDepth), MeshBuilder.Rect(-Half, -Half, Half, Half, -2.6f) }, new[] { SandDark }, null, null);
        b.BevelBox(new Vector3(-Half, -2.8f, -Half), new Vector3(Half, -0.6f, Half), 1.2f, SandDark, Sand);
        var rng = new SeededNoise(deco * 31 + 7);
        for (int i = 0; i < 3 + deco % 3; i++)
        {
            var p = new Vector3(rng.Range(-12, 12), -0.6f, rng.Range(-12, 12));
            b.Sphere(p, rng.Range(0.8f, 1.6f), 2, 5, MeshColor.Lerp(StoneLight, SandDark, rng.Range(0, 0.4f)), new Vector3(1, 0.55f, 1));
        }
        return b.Build();
    }

    /// <summary>
    /// One cell of sea: flat water with a few glints. Pieces tile seamlessly.
    /// </summary>
    public static MeshData SeaPiece()
    {
        var b = new MeshBuilder();
        b.QuadFacing(new Vector3(-Half, SeaLevel, -Half), new Vector3(Half, SeaLevel, -Half), new Vector3(Half, SeaLevel, Half),
            new Vector3(-Half, SeaLevel, Half), Vector3.UnitY, Sea);
        // A few flat glints, kept off the edges so neighbouring pieces meet in plain water.
        var glint = MeshColor.Lerp(Sea, SeaLight, 0.8f);
        foreach (var (x, z, w) in new[] { (-8f, -6f, 5f), (5f, 7f, 4f), (9f, -10f, 3f) })
            b.Box(new Vector3(x - w / 2, SeaLevel, z - 0.4f), new Vector3(x + w / 2, SeaLevel + 0.05f, z + 0.4f), glint);
        return b.Build(new BakedLight(new Vector3(-0.45f, 1f, -0.65f), 0.62f, 0.48f));
    }

    /// <summary>
    /// A strip of surf one cell long, lying along the x axis just off a tile's -z side; it rises and falls with
    /// the wave. Turn it to line the other sides.
    /// </summary>
    public static MeshData ShoreFoam()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(-Half, SeaLevel - 0.2f, -Half - 1.6f), new Vector3(Half, SeaLevel + 0.45f, -Half + 0.4f), Foam);
        // Soft scallops along the outer edge: flat half discs, seen from above, one fan each.
        for (int k = 0; k < 4; k++)
        {
            var c = new Vector3(-Half + 4 + k * 8, SeaLevel + 0.45f, -Half - 1.6f);
            for (int s = 0; s < 4; s++)
            {
                float a0 = MathF.PI * (1 + s / 4f), a1 = MathF.PI * (1 + (s + 1) / 4f);
                b.TriangleFacing(c, c + 2.6f * new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)), c + 2.6f * new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)), Vector3.UnitY, Foam);
            }
        }
        return b.Build(new BakedLight(Vector3.UnitY, 0.85f, 0.15f));
    }

    private static void AddTileDeco(MeshBuilder b, int deco)
    {
        if (deco <= 0) return;
        var rng = new SeededNoise(deco * 977 + 13);
        // Corners only: the middle of a cell belongs to roads and objects.
        Vector3 Corner(int i) => new(((i & 1) == 0 ? -1 : 1) * rng.Range(10.5f, 13.5f), 0, ((i & 2) == 0 ? -1 : 1) * rng.Range(10.5f, 13.5f));
        int first = deco % 4;
        for (int k = 0; k < 2; k++)
        {
            var p = Corner((first + k * 3) % 4);
            switch (deco % 3)
            {
                case 1: // tuft of grass
                    for (int t = 0; t < 3; t++)
                        b.Cone(p + new Vector3(t - 1, 0, (t % 2) * 0.8f), 0.7f, 2.2f + t % 2, 4, GrassDark, phaseDegrees: t * 20);
                    break;
                case 2: // flowers
                    for (int t = 0; t < 3; t++)
                    {
                        var q = p + new Vector3(t * 1.3f - 1.3f, 0, (t % 2) * 1.1f);
                        // The stem is under a pixel wide: one upright quad facing the viewer does.
                        b.QuadFacing(q + new Vector3(-0.18f, 0, 0), q + new Vector3(0.18f, 0, 0), q + new Vector3(0.18f, 1.6f, 0),
                            q + new Vector3(-0.18f, 1.6f, 0), -Vector3.UnitZ, GrassDark);
                        b.Sphere(q + new Vector3(0, 1.8f, 0), 0.55f, 2, 4, t == 1 ? White : MeshColor.Hex(0xF59AB8));
                    }
                    break;
                default: // pebbles
                    Pebble(b, p, 0.9f, StoneLight, new Vector3(1.2f, 0.6f, 1));
                    Pebble(b, p + new Vector3(1.4f, 0, 0.6f), 0.6f, Stone, new Vector3(1, 0.6f, 1));
                    break;
            }
        }
    }

    // The upper half of a five-sided low-poly ball: a pebble's lower half would lie inside the grass.
    private static void Pebble(MeshBuilder b, Vector3 centre, float radius, Color32 colour, Vector3 stretch)
    {
        const int segments = 5;
        var rim = new List<Vector3>(segments);
        var tip = new List<Vector3>(segments);
        for (int k = 0; k < segments; k++)
        {
            float a = 2 * MathF.PI * (k + 0.5f) / segments;
            rim.Add(centre + new Vector3(MathF.Cos(a) * radius * stretch.X, 0, MathF.Sin(a) * radius * stretch.Z));
            tip.Add(centre + new Vector3(0, radius * stretch.Y, 0));
        }
        b.Loft(new[] { rim, tip }, new[] { colour }, null, null);
    }
}
