using System.Numerics;
using Brookhaul.Engine.Meshes;
using static Brookhaul.Game.Scene.Models.ModelPalette;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Scene.Models;

/// <summary>
/// The water truck: a chunky cab-over with a flat bed carrying up to three barrels. It faces +x (the
/// board's Right) with no turn. Its origin rides <see cref="RideHeight"/> above the road, where the truck
/// presentation places it, so the wheels stand on the asphalt. The truck turns as it drives: take the copy lit
/// for its heading from <see cref="ModelFactory.GetTurned"/> so its sunny side stays on the sun's side.
/// </summary>
internal static class TruckModels
{
    public const float RideHeight = 6f;
    public const int Slots = 3;
    public const string WheelPrefix = "Wheel";
    public const string TankPrefix = "Tank";
    public const string SlotPrefix = "Slot";
    public const string EyePrefix = "Eye";
    public const string Dirt = "Dirt";

    private const float Ground = -RideHeight + RoadModels.Surface;
    private const float WheelRadius = 3.3f;
    private const float BedTop = 1.6f;
    private const float CradleTop = BedTop + 0.5f;
    private static readonly float[] SlotX = { 1.8f, -4.8f, -11.4f };

    /// <summary>Where cargo slot i (0 nearest the cab) holds its barrel, in the truck's model space.</summary>
    public static Vector3 SlotPosition(int i) => new(SlotX[Math.Clamp(i, 0, Slots - 1)], CradleTop, 0);

    /// <summary>
    /// Parts: "Body"; "Wheel0" … "Wheel3" (front left, front right, rear left, rear right), each pivoted on
    /// its axle and spinning about the model's z axis; "Tank1" … "Tank3", the cradle of each capacity step
    /// (show those up to the truck's capacity); anchors "Slot0" … "Slot2" where cargo barrels sit;
    /// "Eye0" … "Eye2", the capacity lamps on the cab roof; "Dirt", the mud overlay, hidden at start.
    /// </summary>
    public static ModelSet Truck()
    {
        var set = new ModelSet("Truck");
        set.Add(ModelSet.BodyPart, Body(), Vector3.Zero);
        var wheel = Wheel();
        float wy = Ground + WheelRadius;
        var axles = new[] { new Vector3(9.2f, wy, -6.4f), new Vector3(9.2f, wy, 6.4f), new Vector3(-8.6f, wy, -6.4f), new Vector3(-8.6f, wy, 6.4f) };
        for (int i = 0; i < axles.Length; i++) set.Add(WheelPrefix + i, wheel, axles[i]);
        var cradle = Cradle();
        for (int i = 0; i < Slots; i++) set.Add(TankPrefix + (i + 1), cradle, new Vector3(SlotX[i], BedTop, 0));
        for (int i = 0; i < Slots; i++) set.Add(SlotPrefix + i, null, SlotPosition(i));
        var eye = Eye();
        float[] eyeZ = { 0f, -3.2f, 3.2f };
        for (int i = 0; i < 3; i++) set.Add(EyePrefix + i, eye, new Vector3(9.6f, 11.3f, eyeZ[i]));
        set.Add(Dirt, DirtMesh(), Vector3.Zero, visibleAtStart: false);
        return set;
    }

    private static MeshData Body()
    {
        var b = new MeshBuilder();
        // Chassis and bumpers.
        b.Box(new Vector3(-14.4f, Ground + 2.2f, -5.2f), new Vector3(13.8f, 0.4f, 5.2f), TruckChassis);
        b.BevelBox(new Vector3(13.4f, Ground + 2.4f, -7.2f), new Vector3(15.2f, 1.2f, 7.2f), 0.5f, MetalDark, Metal);
        b.Box(new Vector3(-15f, Ground + 3f, -6.8f), new Vector3(-14f, 0.6f, 6.8f), MetalDark);
        // Mudguards over the wheels.
        foreach (float x in new[] { 9.2f, -8.6f })
            foreach (float z in new[] { -6.4f, 6.4f })
                b.BevelBox(new Vector3(x - 4.2f, 0.2f, z - 1.7f), new Vector3(x + 4.2f, 1.3f, z + 1.7f), 0.4f, TruckChassis, MetalDark);
        // The bed with its low rails.
        b.Box(new Vector3(-14.8f, 0.4f, -7.6f), new Vector3(5f, BedTop, 7.6f), MeshColor.Darker(TruckBed, 0.2f), TruckBed);
        var rail = TruckStripe;
        b.Box(new Vector3(-14.8f, BedTop, -7.6f), new Vector3(5f, BedTop + 1.6f, -6.8f), rail, MeshColor.Lighter(rail, 0.2f));
        b.Box(new Vector3(-14.8f, BedTop, 6.8f), new Vector3(5f, BedTop + 1.6f, 7.6f), rail, MeshColor.Lighter(rail, 0.2f));
        b.Box(new Vector3(-14.8f, BedTop, -6.8f), new Vector3(-14f, BedTop + 1.6f, 6.8f), rail, MeshColor.Lighter(rail, 0.2f));
        // The cab.
        b.BevelBox(new Vector3(5.2f, 0.4f, -7.5f), new Vector3(14.2f, 10.6f, 7.5f), 1.6f, TruckCab, MeshColor.Lighter(TruckCab, 0.3f));
        b.Box(new Vector3(5.1f, 0.5f, -7.6f), new Vector3(14.1f, 4.2f, 7.6f), TruckStripe, MeshColor.Lighter(TruckStripe, 0.2f));
        // Windscreen and side windows.
        b.Box(new Vector3(13.9f, 5.2f, -5.8f), new Vector3(14.35f, 9.2f, 5.8f), Glass, MeshColor.Lighter(Glass, 0.3f));
        foreach (float z in new[] { -7.65f, 7.2f })
            b.Box(new Vector3(8.2f, 5.4f, z), new Vector3(12.6f, 9f, z + 0.45f), Glass);
        // Headlights and grille.
        foreach (float z in new[] { -5.4f, 5.4f })
            b.Box(new Vector3(14.2f, 1.6f, z - 1.1f), new Vector3(14.7f, 3.2f, z + 1.1f), FlameCore, unlit: true);
        b.Box(new Vector3(14.2f, 0.9f, -3.2f), new Vector3(14.5f, 3.6f, 3.2f), MetalDark);
        // A roof rack holding the capacity lamps.
        b.Box(new Vector3(8.2f, 10.6f, -5.2f), new Vector3(11f, 11.3f, 5.2f), MetalDark);
        return b.Build();
    }

    private static MeshData Wheel()
    {
        var b = new MeshBuilder();
        // Built standing up (axis along y), then laid on its side so the axle runs along z.
        using (b.Push(Matrix4x4.CreateRotationX(MathF.PI / 2)))
        {
            b.Cylinder(new Vector3(0, -1.3f, 0), WheelRadius, 2.6f, 10, Rubber, bottom: true);
            b.Cylinder(new Vector3(0, -1.45f, 0), 1.6f, 2.9f, 8, Metal, bottom: true);
        }
        return b.Build();
    }

    private static MeshData Cradle()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(-3.2f, 0, -3.2f), new Vector3(3.2f, 0.5f, 3.2f), WoodDark, Wood);
        foreach (float z in new[] { -3.4f, 3.4f })
            b.Box(new Vector3(-1.4f, 0.5f, z - 0.5f), new Vector3(1.4f, 1.4f, z + 0.5f), WoodDark, WoodLight);
        return b.Build();
    }

    private static MeshData Eye()
    {
        var b = new MeshBuilder();
        b.Cylinder(Vector3.Zero, 1.1f, 0.5f, 8, White, unlit: true);
        b.Cylinder(new Vector3(0.3f, 0.5f, 0), 0.5f, 0.25f, 8, Dark, unlit: true);
        return b.Build();
    }

    private static MeshData DirtMesh()
    {
        var b = new MeshBuilder();
        var rng = new SeededNoise(99);
        for (int i = 0; i < 9; i++)
        {
            float x = rng.Range(-13, 13);
            float z = i % 2 == 0 ? -7.7f : 7.7f;
            if (x > 5 && rng.Next() < 0.5f) z = z < 0 ? -7.6f : 7.6f;
            b.Sphere(new Vector3(x, rng.Range(-1.5f, 3f), z), rng.Range(1f, 1.8f), 2, 6, Mud, new Vector3(1.2f, 0.8f, 0.35f));
        }
        b.Sphere(new Vector3(12f, 10.6f, 0), 2f, 2, 6, Mud, new Vector3(1.2f, 0.3f, 1.6f));
        return b.Build();
    }
}
