using System.Numerics;
using Brookhaul.Engine.Meshes;
using static Brookhaul.Game.Scene.Models.ModelPalette;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Scene.Models;

/// <summary>
/// The water stations beside the road: sources (barrels on a wooden stand), the oasis (a pond) and the
/// destinations (houses of one to three storeys). Part names are the contract with their presentations.
/// </summary>
internal static class StationModels
{
    public const string ItemPrefix = "Item";
    public const string StoreyPrefix = "Storey";
    public const string LightPrefix = "Light";
    public const string Platform = "Platform";
    public const string Pond = "Pond";
    public const string Base = "Base";
    public const string Roof = "Roof";
    public const string Door = "Door";
    public const string ResourceDestination = "ResourceDestination";
    public const string Scaffold = "Scaffold";
    public const string ConnectionLight = "ConnectionLight";

    public const float DeckTop = 3.4f;
    public const float StoreyHeight = 8f;
    public const float FoundationTop = 2f;

    /// <summary>
    /// A source holding <paramref name="level"/> barrels (1 to 3, clamped): parts "Platform" and "Item0" … ,
    /// each barrel pivoted on its base where it stands on the deck.
    /// </summary>
    public static ModelSet Source(WaterType type, int level, bool soiled)
    {
        level = Math.Clamp(level, 1, 3);
        var set = new ModelSet($"Source {type} {level}{(soiled ? " soiled" : "")}");
        var b = new MeshBuilder();
        var deck = soiled ? MeshColor.Lerp(Wood, Mud, 0.45f) : Wood;
        var deckLight = soiled ? MeshColor.Lerp(WoodLight, Mud, 0.4f) : WoodLight;
        foreach (var (x, z) in new[] { (-8.5f, -8.5f), (8.5f, -8.5f), (-8.5f, 8.5f), (8.5f, 8.5f) })
            b.Box(new Vector3(x - 2.2f, 0, z - 2.2f), new Vector3(x + 2.2f, 1.6f, z + 2.2f), StoneDark, Stone); // all but hidden under the deck
        for (int i = 0; i < 5; i++)
        {
            float x0 = -11 + i * 4.4f;
            b.Box(new Vector3(x0 + 0.15f, 1.6f, -11), new Vector3(x0 + 4.25f, DeckTop, 11), WoodDark, i % 2 == 0 ? deck : deckLight);
        }
        b.Box(new Vector3(-11.2f, 1.4f, -10.2f), new Vector3(11.2f, 2.4f, -8.8f), WoodDark);
        b.Box(new Vector3(-11.2f, 1.4f, 8.8f), new Vector3(11.2f, 2.4f, 10.2f), WoodDark);
        if (soiled)
        {
            var rng = new SeededNoise(77);
            for (int i = 0; i < 4; i++)
                b.Cylinder(new Vector3(rng.Range(-9, 9), DeckTop, rng.Range(-9, 9)), rng.Range(1.2f, 2.2f), 0.15f, 7, Mud);
            b.Cylinder(new Vector3(10, 0, -11), 3.2f, 0.2f, 8, Mud);
            b.Sphere(new Vector3(-11.5f, 0.6f, 9), 1.4f, 2, 6, GrassDark);
        }
        Billboard(b, type, soiled);
        set.Add(Platform, b.Build(), Vector3.Zero);
        var unit = WaterUnitModels.Unit(type, soiled);
        var spots = ItemSpots(level);
        for (int i = 0; i < spots.Length; i++)
            set.Add(ItemPrefix + i, unit, spots[i]);
        return set;
    }

    /// <summary>Where the barrels of a source stand, in the order they are handed out (last first).</summary>
    public static Vector3[] ItemSpots(int level) => Math.Clamp(level, 1, 3) switch
    {
        1 => new[] { new Vector3(0, DeckTop, 0) },
        2 => new[] { new Vector3(-4.4f, DeckTop, 1), new Vector3(4.4f, DeckTop, -1) },
        _ => new[] { new Vector3(-4.6f, DeckTop, 3.6f), new Vector3(4.6f, DeckTop, 3.6f), new Vector3(0, DeckTop, -4.2f) },
    };

    /// <summary>
    /// An oasis: a pond of the water's colour in a sandy rim, with a palm and the colour's mark on a post.
    /// Parts "Pond" and twelve hidden units "Item0" … "Item11" floating on the water, shown as they are taken.
    /// </summary>
    public static ModelSet Oasis(WaterType type)
    {
        var set = new ModelSet($"Oasis {type}");
        var b = new MeshBuilder();
        var water = MeshColor.Lerp(WaterLook.ColorOf(type), White, 0.12f);
        var rim = Blob(12.8f, 16, 3, 0.9f);
        var pool = Blob(9.8f, 16, 3, 0.9f);
        b.Extrude(rim, -0.2f, 0.9f, StoneDark, StoneLight);
        b.Extrude(pool, 0.9f, 1.0f, water, water);
        b.Extrude(Blob(5.5f, 12, 9, 0.8f), 1.0f, 1.08f, MeshColor.Lighter(water, 0.25f));
        foreach (var (x, z, s) in new[] { (-9.5f, 6.5f, 1f), (10f, -4f, 0.8f), (7.5f, 9f, 1.1f) })
            b.Sphere(new Vector3(x, 0.8f, z), 1.6f * s, 2, 6, Stone, new Vector3(1.2f, 0.6f, 1));
        for (int i = 0; i < 4; i++)
            b.Cone(new Vector3(-11 + i * 0.9f, 0.8f, -5 + (i % 2) * 1.2f), 0.45f, 4.5f + i % 2 * 1.5f, 4, LeafDark);
        NatureModels.Palm(b, new Vector3(10.8f, 0.6f, 10.8f), 0.85f, new Vector2(-0.5f, -0.5f));
        Signpost(b, new Vector3(-10, 0, -11.5f), type);
        set.Add(Pond, b.Build(), Vector3.Zero);
        var unit = WaterUnitModels.Unit(type);
        for (int i = 0; i < 12; i++)
            set.Add(ItemPrefix + i, unit, new Vector3(0, 0.6f, 0), visibleAtStart: false);
        return set;
    }

    /// <summary>
    /// A house waiting for water. Parts: "Base" (the foundation with a porch at the front, the water hatch's
    /// frame, and the plot painted with the colour's mark, which the ground storey covers once built);
    /// "Storey0" … (each pivoted at its floor, so scaling its height from zero builds it upward; the ground
    /// storey has the front door); "Roof" (pivoted on top of the last storey); "Door", the lid of the water
    /// hatch on the porch, pivoted on its back edge so it opens by turning about the x axis (front edge up);
    /// one indicator lamp "Light0" … per unit wanted, on the porch; the anchor "ResourceDestination" over the
    /// hatch, where arriving water flies to; "ConnectionLight", a white frame on the ground round the house,
    /// hidden at start (tint it to flash); "Scaffold", hidden at start, the timber frame of the storeys for the
    /// look before the house is built (show it with the storeys and roof hidden).
    /// <paramref name="boiled"/> gives the house a chimney: it wants boiled water.
    /// </summary>
    public static ModelSet House(WaterType type, int level, bool boiled = false)
    {
        level = Math.Clamp(level, 1, 3);
        var set = new ModelSet($"House {type} {level}{(boiled ? " boiled" : "")}");
        var colour = WaterLook.ColorOf(type);

        var b = new MeshBuilder();
        b.BevelBox(new Vector3(-12, 0, -15), new Vector3(12, FoundationTop, 12), 0.8f, StoneDark, Stone);
        // The water hatch: a metal frame round a dark opening, right of the door.
        b.Box(new Vector3(HatchX - 3.1f, FoundationTop, HatchZ - 4.1f), new Vector3(HatchX + 3.1f, FoundationTop + 0.3f, HatchZ + 0.6f), MetalDark, Metal);
        b.Box(new Vector3(HatchX - 2.5f, FoundationTop + 0.3f, HatchZ - 3.5f), new Vector3(HatchX + 2.5f, FoundationTop + 0.32f, HatchZ), Dark);
        // The plot is marked with the colour it waits for; the ground storey covers it once built.
        b.Cylinder(new Vector3(0, FoundationTop, 0), 8.5f, 0.2f, 16, colour);
        WaterLook.DrawMark(b, WaterLook.MarkOf(type), new Vector3(0, FoundationTop + 0.2f, 0), 10f, 0.15f);
        set.Add(Base, b.Build(), Vector3.Zero);

        for (int s = 0; s < level; s++)
            set.Add(StoreyPrefix + s, Storey(s, colour), new Vector3(0, FoundationTop + s * StoreyHeight, 0));

        set.Add(Roof, RoofMesh(type, boiled), new Vector3(0, FoundationTop + level * StoreyHeight, 0));

        var lid = new MeshBuilder();
        lid.Box(new Vector3(-2.5f, 0, -3.5f), new Vector3(2.5f, 0.5f, 0), MeshColor.Darker(colour, 0.3f), colour);
        lid.Box(new Vector3(-1.2f, 0.5f, -3.2f), new Vector3(1.2f, 1.1f, -2.6f), Metal);
        set.Add(Door, lid.Build(), new Vector3(HatchX, FoundationTop + 0.3f, HatchZ));

        var lamp = new MeshBuilder();
        lamp.Cylinder(new Vector3(0, 0, 0), 1.05f, 0.5f, 8, MetalDark);
        lamp.Sphere(new Vector3(0, 0.5f, 0), 0.85f, 2, 8, White, unlit: true);
        var lampMesh = lamp.Build();
        for (int i = 0; i < level; i++)
            set.Add(LightPrefix + i, lampMesh, new Vector3(-9.6f + i * 2.6f, FoundationTop, -12.6f));
        set.Add(ResourceDestination, null, new Vector3(HatchX, FoundationTop + 3f, HatchZ - 1.75f));
        set.Add(Scaffold, ScaffoldMesh(level), new Vector3(0, FoundationTop, 0), visibleAtStart: false);

        var glow = new MeshBuilder();
        const float gi = 12.3f, go = 14.2f, front = -15.9f;
        glow.Box(new Vector3(-go, 0, gi), new Vector3(go, 0.25f, go), White);
        glow.Box(new Vector3(-go, 0, front), new Vector3(-gi, 0.25f, gi), White);
        glow.Box(new Vector3(gi, 0, front), new Vector3(go, 0.25f, gi), White);
        glow.Box(new Vector3(-gi, 0, front), new Vector3(gi, 0.25f, -15.2f), White);
        set.Add(ConnectionLight, Glowing(glow), new Vector3(0, 0.05f, 0), visibleAtStart: false);
        return set;
    }

    private const float HatchX = 6.8f;
    private const float HatchZ = -10.8f;

    private static MeshData Glowing(MeshBuilder b) => b.Build(new BakedLight(Vector3.UnitY, 1f, 0f));

    /// <summary>Timber poles and planks outlining the storeys still to be built.</summary>
    private static MeshData ScaffoldMesh(int level)
    {
        var b = new MeshBuilder();
        float top = level * StoreyHeight;
        foreach (var (x, z) in new[] { (-10.5f, -10.5f), (10.5f, -10.5f), (-10.5f, 10.5f), (10.5f, 10.5f) })
            b.Box(new Vector3(x - 0.5f, 0, z - 0.5f), new Vector3(x + 0.5f, top + 1.5f, z + 0.5f), WoodDark, WoodLight);
        for (int s = 1; s <= level; s++)
        {
            float y = s * StoreyHeight - 0.6f;
            b.Box(new Vector3(-11, y, -11), new Vector3(11, y + 0.6f, -10), Wood, WoodLight);
            b.Box(new Vector3(-11, y, 10), new Vector3(11, y + 0.6f, 11), Wood, WoodLight);
            b.Box(new Vector3(-11, y, -10), new Vector3(-10, y + 0.6f, 10), Wood, WoodLight);
            b.Box(new Vector3(10, y, -10), new Vector3(11, y + 0.6f, 10), Wood, WoodLight);
        }
        return b.Build();
    }

    private static MeshData Storey(int index, Color32 colour)
    {
        var b = new MeshBuilder();
        const float w = 10f;
        float h = StoreyHeight;
        b.Box(new Vector3(-w, 0, -w), new Vector3(w, h - 0.8f, w), Wall);
        b.Box(new Vector3(-w - 0.4f, h - 0.8f, -w - 0.4f), new Vector3(w + 0.4f, h, w + 0.4f), WallTrim, MeshColor.Lerp(WallTrim, colour, 0.35f));
        if (index == 0)
        {
            var door = MeshColor.Darker(colour, 0.35f);
            b.Box(new Vector3(-2.4f, 0, -w - 0.3f), new Vector3(2.4f, 6.4f, -w + 0.1f), WallTrim);
            b.Box(new Vector3(-2f, 0, -w - 0.5f), new Vector3(2f, 6f, -w - 0.2f), door, MeshColor.Darker(colour, 0.2f));
            b.Box(new Vector3(1f, 2.8f, -w - 0.8f), new Vector3(1.6f, 3.4f, -w - 0.5f), Spring);
        }
        // Windows on all four faces; the ground floor's front has the door instead of its middle window.
        for (int side = 0; side < 4; side++)
        {
            using var _ = b.Push(Matrix4x4.CreateRotationY(MeshBuilder.Deg(90 * side)));
            for (int k = -1; k <= 1; k++)
            {
                if (index == 0 && side == 0 && k == 0) continue;
                float x = k * 6.2f;
                b.Box(new Vector3(x - 1.8f, 2.2f, -w - 0.35f), new Vector3(x + 1.8f, 5.8f, -w + 0.1f), WallTrim);
                b.Box(new Vector3(x - 1.3f, 2.7f, -w - 0.5f), new Vector3(x + 1.3f, 5.3f, -w - 0.2f), Window, MeshColor.Lighter(Window, 0.3f));
            }
        }
        return b.Build();
    }

    private static MeshData RoofMesh(WaterType type, bool boiled)
    {
        var colour = WaterLook.ColorOf(type);
        var b = new MeshBuilder();
        const float e = 11.6f, ridge = 7.5f;
        // A gable roof: the gable looks at the viewer (-z) and carries the colour's mark.
        var roofSide = colour;
        var roofTop = MeshColor.Lighter(colour, 0.08f);
        for (int s = -1; s <= 1; s += 2)
        {
            var a = new Vector3(s * e, 0, -e); var bb = new Vector3(s * e, 0, e);
            var c = new Vector3(0, ridge, e); var d = new Vector3(0, ridge, -e);
            var outward = new Vector3(s * ridge, e, 0);
            b.QuadFacing(a, bb, c, d, outward, s < 0 ? roofSide : roofTop);
            // Underside so the eaves have thickness from below.
            var lift = new Vector3(0, -0.9f, 0);
            b.QuadFacing(a + lift, bb + lift, c + lift, d + lift, -outward, MeshColor.Darker(colour, 0.3f));
            b.QuadFacing(a, a + lift, bb + lift, bb, new Vector3(s, 0, 0), MeshColor.Darker(colour, 0.2f));
        }
        const float g = 10f;
        var gable = MeshColor.Lerp(Wall, colour, 0.18f);
        foreach (float z in new[] { -g, g })
        {
            b.TriangleFacing(new Vector3(-g, 0, z), new Vector3(g, 0, z), new Vector3(0, ridge * g / e, z), new Vector3(0, 0, z), gable);
            for (int s = -1; s <= 1; s += 2)
            {
                var lift = new Vector3(0, -0.9f, 0);
                b.QuadFacing(new Vector3(s * e, 0, z * e / g), new Vector3(0, ridge, z * e / g),
                    new Vector3(0, ridge, z * e / g) + lift, new Vector3(s * e, 0, z * e / g) + lift, new Vector3(0, 0, z), MeshColor.Darker(colour, 0.2f));
            }
        }
        WaterLook.DrawMarkOnFront(b, WaterLook.MarkOf(type), new Vector3(0, 2.6f, -g - 0.05f), 4.2f, 0.25f);
        // The same mark, large, on both slopes: the roof is what the camera sees best from any side.
        float tilt = MathF.Atan2(ridge, e);
        for (int s = -1; s <= 1; s += 2)
        {
            var onSlope = Matrix4x4.CreateRotationZ(-s * tilt) * Matrix4x4.CreateTranslation(s * e * 0.5f, ridge * 0.5f + 0.05f, 0);
            using (b.Push(onSlope))
            using (b.Push(Matrix4x4.CreateRotationY(MathF.PI / 2 * -s)))
                WaterLook.DrawMark(b, WaterLook.MarkOf(type), Vector3.Zero, 7.4f, 0.25f);
        }
        if (boiled)
        {
            b.Box(new Vector3(4, 2, 2), new Vector3(6.8f, 10, 4.8f), Brick);
            b.Box(new Vector3(3.6f, 10, 1.6f), new Vector3(7.2f, 11, 5.2f), StoneDark);
        }
        return b.Build();
    }

    /// <summary>A board at the back of a source's deck, in the water's colour with its mark large, facing the viewer.</summary>
    private static void Billboard(MeshBuilder b, WaterType type, bool soiled)
    {
        var colour = WaterLook.ColorOf(type);
        if (soiled) colour = MeshColor.Lerp(colour, Mud, 0.3f);
        foreach (float x in new[] { -6.5f, 6.5f })
            b.Box(new Vector3(x - 0.6f, DeckTop, 9.4f), new Vector3(x + 0.6f, DeckTop + 14f, 10.6f), WoodDark, WoodLight);
        b.BevelBox(new Vector3(-7.6f, DeckTop + 6.4f, 8.9f), new Vector3(7.6f, DeckTop + 14.6f, 10.2f), 0.6f, MeshColor.Darker(colour, 0.25f), colour);
        WaterLook.DrawMarkOnFront(b, WaterLook.MarkOf(type), new Vector3(0, DeckTop + 10.5f, 8.85f), 5.6f, 0.25f);
    }

    /// <summary>A little sign on a post showing the colour's mark to the viewer.</summary>
    internal static void Signpost(MeshBuilder b, Vector3 foot, WaterType type)
    {
        var colour = WaterLook.ColorOf(type);
        b.Box(foot + new Vector3(-0.5f, 0, -0.5f), foot + new Vector3(0.5f, 7f, 0.5f), WoodDark);
        b.BevelBox(foot + new Vector3(-3.6f, 5f, -1f), foot + new Vector3(3.6f, 12.2f, -0.1f), 0.5f, MeshColor.Darker(colour, 0.2f), colour);
        WaterLook.DrawMarkOnFront(b, WaterLook.MarkOf(type), foot + new Vector3(0, 8.6f, -1.05f), 4.8f, 0.22f);
    }

    /// <summary>A soft irregular outline around the origin, for ponds and puddles.</summary>
    internal static List<Vector2> Blob(float radius, int points, int seed, float wobble)
    {
        var rng = new SeededNoise(seed);
        var pts = new List<Vector2>(points);
        for (int k = 0; k < points; k++)
        {
            float a = 2 * MathF.PI * k / points;
            float r = radius * (1 - 0.1f * wobble + 0.2f * wobble * rng.Next());
            pts.Add(new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r));
        }
        return pts;
    }
}
