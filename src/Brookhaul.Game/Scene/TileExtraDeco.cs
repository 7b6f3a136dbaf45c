using System.Numerics;
using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Nodes;
using Brookhaul.Engine.Tweening;
using Brookhaul.Game.Scene.Models;

namespace Brookhaul.Game.Scene;

/// <summary>
/// Ground patches on a tile, made when the tile starts: exactly one of the worn-earth variants under
/// <see cref="dirtDecoHolder"/> shows, turned 0, 90 or 180 degrees, and a few grass patches from
/// <see cref="extraDecos"/> are strewn over the cell. Patches go onto the tile's flip overlay (its grass,
/// which the clear wave swells), so they swell with it.
/// </summary>
internal sealed class TileExtraDeco : Component
{
    public const string GrassDecoName = "GrassDeco";

    public Node? dirtDecoHolder;
    public readonly List<Func<Node>> extraDecos = new();
    public int minGrassDeco;
    public int maxGrassDeco = 2;
    public Vector3 tileDimensions = new(11f, 0.15f, 11f);
    /// <summary>The covers the patches ride on (the tile's grass); none leaves them on the tile.</summary>
    public readonly List<Node> flipOverlays = new();
    public Rng? Random;

    private readonly List<Node> placed = new();

    protected override void Start() => Spawn();

    public void Spawn()
    {
        var rng = Random ?? Host?.Random ?? new Rng(1);
        if (dirtDecoHolder != null && dirtDecoHolder.Children.Count > 0)
        {
            int shown = rng.Range(0, dirtDecoHolder.Children.Count);
            for (int i = 0; i < dirtDecoHolder.Children.Count; i++) dirtDecoHolder.Children[i].SetActive(i == shown);
            dirtDecoHolder.Children[shown].LocalYaw = rng.Range(0, 3) * 90f;
        }
        if (extraDecos.Count == 0) return;
        int bound = rng.Range(minGrassDeco, maxGrassDeco);
        while (placed.Count < bound)
        {
            var make = extraDecos[rng.Range(0, extraDecos.Count)];
            var patch = make();
            float yaw = patch.Name == GrassDecoName ? rng.Range(-45f, 45f) : rng.Range(0f, 360f);
            var at = new Vector3(rng.Range(-tileDimensions.X, tileDimensions.X), tileDimensions.Y, rng.Range(-tileDimensions.Z, tileDimensions.Z));
            float s = rng.Range(2.5f, 7.5f);
            var overlay = FirstActiveOverlay();
            patch.SetParent(overlay ?? Node);
            patch.LocalPosition = at;
            patch.LocalYaw = yaw;
            patch.LocalScale = new Vector3(s, s, s);
            placed.Add(patch);
            bound = rng.Range(minGrassDeco, maxGrassDeco);
        }
    }

    private Node? FirstActiveOverlay()
    {
        foreach (var o in flipOverlays) if (o.ActiveInHierarchy) return o;
        return null;
    }

    // ---- the shipped patches: flat, a handful of triangles each, so a board of them costs little ----

    private static readonly MeshData[] Dirt = { DirtPatch(0), DirtPatch(1), DirtPatch(2) };
    private static readonly MeshData Grass = GrassPatch();

    /// <summary>The three worn-earth variants, all hidden but one once the tile starts.</summary>
    public static Node MakeDirtHolder(Node parent)
    {
        var holder = parent.AddChild("DirtDeco");
        for (int i = 0; i < Dirt.Length; i++) holder.AddChild("Dirt" + i).AddComponent<MeshRenderer>().Mesh = Dirt[i];
        return holder;
    }

    public static Node MakeGrassPatch()
    {
        var n = new Node(GrassDecoName);
        n.AddComponent<MeshRenderer>().Mesh = Grass;
        return n;
    }

    private static MeshData DirtPatch(int seed)
    {
        var b = new MeshBuilder();
        var outline = StationModels.Blob(3.2f + seed * 0.5f, 7, seed + 60, 0.8f);
        var c = new Vector3(-7f + seed * 5f, 0.08f, 6f - seed * 6f);
        var colour = MeshColor.Lerp(ModelPalette.GrassDark, ModelPalette.SandDark, 0.55f);
        for (int i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            var d = outline[(i + 1) % outline.Count];
            b.TriangleFacing(c, c + new Vector3(a.X, 0, a.Y), c + new Vector3(d.X, 0, d.Y), Vector3.UnitY, colour);
        }
        return b.Build();
    }

    // A small round patch of lighter grass, with no corner a player could read as an arrow.
    private static MeshData GrassPatch()
    {
        var b = new MeshBuilder();
        var colour = MeshColor.Lerp(ModelPalette.Grass, new Color32(255, 255, 255), 0.12f);
        var c = new Vector3(0, 0.05f, 0);
        const int n = 6;
        for (int i = 0; i < n; i++)
        {
            float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
            b.TriangleFacing(c, c + new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * 0.6f, c + new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * 0.6f, Vector3.UnitY, colour);
        }
        return b.Build();
    }
}
