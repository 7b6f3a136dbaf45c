using System.Numerics;
using Brookhaul.Engine.Meshes;
using Brookhaul.Game.Scene.Models;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Lobby;

/// <summary>
/// The lobby's own models, built in code once a run: the island a chapter stands on, the stage pedestals
/// in their three states, the sea, and the gift giver's balloon with its parcel.
/// </summary>
internal static class LobbyModels
{
    public const float Cell = 32f;


    /// <summary>Builds everything now, so the first lobby frame does not pay for it.</summary>
    public static void Warm()
    {
        _ = Sea; _ = LockedTile; _ = Padlock; _ = Flag; _ = Gift; _ = Balloon;
        _ = OpenTile; _ = ClearedHouse(0); _ = ClearedHouse(1); _ = ClearedHouse(2); _ = Tree(0); _ = Tree(1);
        for (int i = 0; i < 4; i++) _ = OuterPiece(i);
    }

    /// <summary>A wide, pale sea plane; its colour comes from the theme's tint.</summary>
    public static MeshData Sea => sea.Value;

    private static readonly Lazy<MeshData> sea = new(() => Build(b =>
    {
        b.Box(new Vector3(-1400, -16, -1400), new Vector3(1400, -12, 1400), new Color32(235, 245, 250), unlit: true);
    }));

    public static MeshData OpenTile => ModelFactory.Get(ModelKind.GrassTile, variant: 1).Merged();

    /// <summary>An islet, a sailing boat, a buoy or a lighthouse, for the sea around the chapter.</summary>
    public static MeshData OuterPiece(int kind) => ModelFactory.Get(ModelKind.OuterPiece, variant: kind).Merged();

    public static MeshData Tree(int kind) => ModelFactory.Get(ModelKind.Tree, variant: kind).Merged();

    public static MeshData ClearedHouse(int colour) =>
        ModelFactory.Get(ModelKind.House, colour switch { 0 => WaterType.Yellow, 1 => WaterType.Purple, _ => WaterType.Red }, size: 1).Merged();

    /// <summary>A grey stone pedestal for a stage not yet open.</summary>
    public static MeshData LockedTile => lockedTile.Value;

    private static readonly Lazy<MeshData> lockedTile = new(() => Build(b =>
    {
        b.Box(new Vector3(-16, -18, -16), new Vector3(16, -3.2f, 16), ModelPalette.StoneDark);
        b.BevelBox(new Vector3(-16, -3.4f, -16), new Vector3(16, 0, 16), 1.1f, ModelPalette.StoneDark, ModelPalette.Stone);
    }));

    /// <summary>A padlock standing on a locked pedestal.</summary>
    public static MeshData Padlock => padlock.Value;

    private static readonly Lazy<MeshData> padlock = new(() => Build(b =>
    {
        var body = MeshColor.Hex(0xE2B340);
        b.BevelBox(new Vector3(-6, 0, -3), new Vector3(6, 10, 3), 1.2f, MeshColor.Darker(body, 0.15f), body);
        b.Box(new Vector3(-1, 3.5f, -3.4f), new Vector3(1, 7, -3), ModelPalette.Dark);
        // The shackle: two posts and a bar.
        var steel = ModelPalette.Metal;
        b.Box(new Vector3(-4.8f, 10, -1), new Vector3(-3, 16, 1), steel);
        b.Box(new Vector3(3, 10, -1), new Vector3(4.8f, 16, 1), steel);
        b.Box(new Vector3(-4.8f, 16, -1), new Vector3(4.8f, 17.8f, 1), steel);
    }));

    /// <summary>A flag on a pole: the stage is open and waits to be played.</summary>
    public static MeshData Flag => flag.Value;

    private static readonly Lazy<MeshData> flag = new(() => Build(b =>
    {
        b.Cylinder(new Vector3(0, 0, 0), 2.2f, 1.2f, 8, ModelPalette.StoneDark, ModelPalette.Stone);
        b.Cylinder(new Vector3(0, 0, 0), 0.7f, 24, 6, ModelPalette.WoodLight);
        var cloth = MeshColor.Hex(0xF25C54);
        b.QuadFacing(new Vector3(0.6f, 23, 0), new Vector3(11, 20, 0), new Vector3(11, 20, 0.01f), new Vector3(0.6f, 16, 0), -Vector3.UnitZ, cloth);
        b.TriangleFacing(new Vector3(0.6f, 23, 0), new Vector3(11, 19.5f, 0), new Vector3(0.6f, 16, 0), -Vector3.UnitZ, cloth);
        b.TriangleFacing(new Vector3(0.6f, 23, 0), new Vector3(11, 19.5f, 0), new Vector3(0.6f, 16, 0), Vector3.UnitZ, MeshColor.Darker(cloth, 0.2f));
    }));

    /// <summary>The parcel the gift giver carries and drops: a red box tied with a gold ribbon.</summary>
    public static MeshData Gift => gift.Value;

    private static readonly Lazy<MeshData> gift = new(() => Build(b =>
    {
        var box = MeshColor.Hex(0xE5534B);
        var ribbon = MeshColor.Hex(0xF5CE4C);
        b.BevelBox(new Vector3(-5, 0, -5), new Vector3(5, 8, 5), 0.8f, MeshColor.Darker(box, 0.1f), box);
        b.Box(new Vector3(-1.2f, 0.01f, -5.2f), new Vector3(1.2f, 8.2f, 5.2f), ribbon);
        b.Box(new Vector3(-5.2f, 0.01f, -1.2f), new Vector3(5.2f, 8.2f, 1.2f), ribbon);
        b.Sphere(new Vector3(-1.8f, 9, 0), 1.8f, 3, 6, ribbon, new Vector3(1, 0.7f, 0.6f));
        b.Sphere(new Vector3(1.8f, 9, 0), 1.8f, 3, 6, ribbon, new Vector3(1, 0.7f, 0.6f));
    }));

    /// <summary>A small hot-air balloon with its basket; the parcel hangs below at the origin.</summary>
    public static MeshData Balloon => balloon.Value;

    private static readonly Lazy<MeshData> balloon = new(() => Build(b =>
    {
        var red = MeshColor.Hex(0xF25C54);
        var cream = MeshColor.Hex(0xFFF3D6);
        // The envelope in two colours of stripes, built as stacked rings.
        for (int i = 0; i < 8; i++)
        {
            float y0 = 30 + i * 4, y1 = y0 + 4;
            float r0 = Radius(y0), r1 = Radius(y1);
            b.Frustum(new Vector3(0, y0, 0), r0, r1, y1 - y0, 12, i % 2 == 0 ? red : cream);
        }
        b.Sphere(new Vector3(0, 62, 0), Radius(62), 3, 12, red, new Vector3(1, 0.55f, 1));
        // Ropes and the basket.
        foreach (var (x, z) in new[] { (-4f, -4f), (4f, -4f), (-4f, 4f), (4f, 4f) })
            b.Box(new Vector3(x - 0.3f, 18, z - 0.3f), new Vector3(x + 0.3f, 31, z + 0.3f), ModelPalette.WoodDark);
        b.BevelBox(new Vector3(-5, 12, -5), new Vector3(5, 19, 5), 0.8f, ModelPalette.WoodDark, ModelPalette.Wood);
        b.Box(new Vector3(-0.3f, 8, -0.3f), new Vector3(0.3f, 12, 0.3f), ModelPalette.WoodDark);

        static float Radius(float y) => y < 62 ? 6 + 10 * MathF.Sin(MathF.Min(1f, (y - 30) / 32f) * MathF.PI * 0.5f) : 16;
    }));

    private static MeshData Build(Action<MeshBuilder> make)
    {
        var b = new MeshBuilder();
        make(b);
        return b.Build();
    }
}
