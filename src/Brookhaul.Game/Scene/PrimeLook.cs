using System.Numerics;
using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Nodes;
using Brookhaul.Game.Scene.Models;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Scene;

/// <summary>
/// How a prime chapter's stage looks apart from a main one: the evening sea of the prime theme, the surf in
/// the prime colours, and its own object group (starlight on the water and floating lanterns) in place of
/// the daylight glints of the main group.
/// </summary>
internal static class PrimeLook
{
    /// <summary>The skirt of still water takes this tint; the cleared sea is the same colour, so they meet without a seam.</summary>
    public static readonly Color32 SkirtTint = new(230, 140, 215);
    public static readonly Color32 Sea = new(
        (byte)(ModelPalette.Sea.R * SkirtTint.R / 255), (byte)(ModelPalette.Sea.G * SkirtTint.G / 255), (byte)(ModelPalette.Sea.B * SkirtTint.B / 255));
    /// <summary>The surf and skirt of a prime stage.</summary>
    public static readonly Color32 primeMaterial = new(206, 196, 255);
    /// <summary>A surf line lying on a tile.</summary>
    public static readonly Color32 primeLineMaterial = new(255, 214, 240);
    private static readonly Color32 Starlight = new(255, 236, 200);
    private static readonly Color32 Lantern = new(255, 150, 200);
    private static readonly Color32 LanternGlow = new(255, 226, 150);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(int, int), MeshData> Cache = new();

    /// <summary>
    /// Splits the sea's glints into the main group and builds the prime group beside it, then shows the one
    /// the chapter wants. Returns (nonPrimeObjects, primeObjects).
    /// </summary>
    public static (Node NonPrime, Node Prime) AddGroups(IngameObjects ingame, Node sea, int width, int height, bool prime)
    {
        var shore = ingame.Groups[IngameObjects.ShoreGroup];
        var nonPrime = shore.AddChild("nonPrimeObjects");
        sea.SetParent(nonPrime);
        var primeGroup = shore.AddChild("primeObjects");
        if (prime) primeGroup.AddChild("PrimeSea").AddComponent<MeshRenderer>().Mesh = PrimeSeaMesh(width, height);
        Show(nonPrime, primeGroup, prime);
        if (prime) Recolour(shore);
        return (nonPrime, primeGroup);
    }

    public static void Show(Node nonPrime, Node prime, bool isPrime)
    {
        nonPrime.SetActive(!isPrime);
        prime.SetActive(isPrime);
    }

    // Every surf line takes the prime line colour when it lies on a tile, the prime colour otherwise.
    private static void Recolour(Node shore)
    {
        foreach (var child in shore.Children)
        {
            if (child.GetComponent<OceanLineScript>() is { } line)
            {
                if (child.GetComponent<MeshRenderer>() is { } r) r.Tint = line.isTile ? primeLineMaterial : primeMaterial;
            }
            else if (child.Name == "Skirt" && child.GetComponent<MeshRenderer>() is { } skirt) skirt.Tint = SkirtTint;
        }
    }

    /// <summary>The sea's glints as starlight, with lanterns floating at the board's corners: one mesh, one draw.</summary>
    public static MeshData PrimeSeaMesh(int width, int height)
    {
        if (Cache.TryGetValue((width, height), out var cached)) return cached;
        var b = new MeshBuilder();
        var glints = BoardDecoration.SeaMesh(width, height);
        for (int i = 0; i < glints.Positions.Count; i += 3)
        {
            var n = Vector3.UnitY;
            b.TriangleFacing(glints.Positions[i], glints.Positions[i + 1], glints.Positions[i + 2], n, Starlight, unlit: true);
        }
        var (mx, mz) = BoardDecoration.SeaMargin(width, height);
        int k = 0;
        foreach (var (cx, cy) in new[] { (-2, -2), (width + 1, -2), (-2, height + 1), (width + 1, height + 1), (width / 2, -3), (width / 2, height + 2) })
        {
            if (cx < -mx || cy < -mz) continue;
            var c = MapGenerator.CalculateTileWorldPos(new GridPos(cx, cy), width, height);
            float y = GroundModels.SeaLevel;
            b.Box(c + new Vector3(-5, y, -5), c + new Vector3(5, y + 3, 5), new Color32(120, 70, 110));
            b.Box(c + new Vector3(-3, y + 3, -3), c + new Vector3(3, y + 11, 3), k % 2 == 0 ? Lantern : LanternGlow, unlit: true);
            b.Box(c + new Vector3(-3.6f, y + 11, -3.6f), c + new Vector3(3.6f, y + 12.5f, 3.6f), new Color32(120, 70, 110));
            k++;
        }
        return Cache[(width, height)] = b.Build();
    }
}
