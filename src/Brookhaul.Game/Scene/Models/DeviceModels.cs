using System.Numerics;
using Brookhaul.Engine.Meshes;
using static Brookhaul.Game.Scene.Models.ModelPalette;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Tiles;

namespace Brookhaul.Game.Scene.Models;

/// <summary>
/// The devices of the board: boiler and washer beside the road, and the cells that carry the truck in
/// other ways (tunnel, trampoline and its landing, ice, turntable curve, switch, moving road).
/// Unless said otherwise a device "faces" -z at no turn, so turning it by a side's angle (Down 0, Left 90,
/// Up 180, Right 270 degrees) makes it face that side.
/// </summary>
internal static class DeviceModels
{
    public const string Flame = "Flame";
    public const string Head = "Head";
    public const string Portal = "Portal";
    public const string SourceMarker = "SourceMarker";
    public const string DestMarker = "DestMarker";
    public const string Frame = "Frame";
    public const string Pad = "Pad";
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string Turntable = "Turntable";
    public const string Top = "Top";
    public const string Lever = "Lever";
    public const string Rails = "Rails";
    public const string Deck = "Deck";

    private const float H = GroundModels.Half;

    /// <summary>
    /// A brick stove under a copper boiler drum with a chimney. Parts "Body" and "Flame" (the fire in the
    /// stove's mouth, pivoted at its floor, to flicker).
    /// </summary>
    public static ModelSet Boiler()
    {
        var set = new ModelSet("Boiler");
        var b = new MeshBuilder();
        b.BevelBox(new Vector3(-11, 0, -9), new Vector3(11, 1.4f, 9), 0.6f, StoneDark, Stone);
        b.BevelBox(new Vector3(-9, 1.4f, -7), new Vector3(9, 8f, 7), 0.8f, Brick, MeshColor.Darker(Brick, 0.1f));
        for (int row = 0; row < 3; row++)
            b.Box(new Vector3(-9.05f, 2.8f + row * 2f, -7.05f), new Vector3(9.05f, 3.1f + row * 2f, 7.05f), MeshColor.Lighter(Brick, 0.3f));
        b.Box(new Vector3(-3.6f, 1.4f, -7.3f), new Vector3(3.6f, 5.6f, -6.6f), Dark);   // stove mouth
        b.Box(new Vector3(-4.2f, 5.6f, -7.5f), new Vector3(4.2f, 6.3f, -6.6f), MetalDark);
        // The drum lies along x on the stove.
        using (b.Push(Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 13f, 0)))
        {
            b.Cylinder(new Vector3(0, -9.5f, 0), 5.6f, 19f, 10, Copper, MeshColor.Lighter(Copper, 0.2f), bottom: true);
            foreach (float y in new[] { -6f, 0f, 6f })
                b.Cylinder(new Vector3(0, y - 0.5f, 0), 5.9f, 1f, 10, MeshColor.Darker(Copper, 0.25f), bottom: true);
        }
        b.Cylinder(new Vector3(5, 17.5f, 1.5f), 1.6f, 7f, 7, MetalDark, Dark);
        b.Cylinder(new Vector3(5, 24.5f, 1.5f), 2.2f, 1f, 7, MetalDark);
        b.Cylinder(new Vector3(-4.5f, 18, -1), 1.6f, 1.2f, 8, Metal);          // pressure gauge
        b.Cylinder(new Vector3(-4.5f, 19.2f, -1), 1.2f, 0.3f, 8, White, unlit: true);
        set.Add(ModelSet.BodyPart, b.Build(), Vector3.Zero);

        var f = new MeshBuilder();
        f.Cone(new Vector3(0, 0, 0), 2.4f, 3.6f, 5, ModelPalette.Flame, phaseDegrees: 0);
        f.Cone(new Vector3(-1.4f, 0, 0.2f), 1.2f, 2.6f, 4, ModelPalette.Flame, phaseDegrees: 30);
        f.Cone(new Vector3(1.3f, 0, 0.1f), 1.3f, 2.4f, 4, ModelPalette.Flame, phaseDegrees: 10);
        f.Cone(new Vector3(0, 0, -0.4f), 1.3f, 2.4f, 5, FlameCore);
        set.Add(Flame, Unlit(f), new Vector3(0, 1.5f, -6.4f));
        return set;
    }

    /// <summary>
    /// A wash stand: a tiled basin with soap, and a turning "Head" (pivoted on its post) whose spray nozzle
    /// and brush point along -z at no turn.
    /// </summary>
    public static ModelSet Washer()
    {
        var set = new ModelSet("Washer");
        var tile = MeshColor.Hex(0xDDEFF2);
        var b = new MeshBuilder();
        b.BevelBox(new Vector3(-11, 0, -11), new Vector3(11, 1.6f, 11), 0.6f, MeshColor.Darker(tile, 0.15f), tile);
        b.Frustum(new Vector3(5.5f, 1.6f, 5.5f), 4.5f, 5.2f, 4f, 10, MeshColor.Hex(0x7FB8D6), WaterLook.PureColor);
        for (int i = 0; i < 4; i++)
            b.Sphere(new Vector3(4f + i * 1.2f, 5.8f, 4.5f + (i % 2) * 1.5f), 1.3f, 2, 6, White);
        b.Box(new Vector3(-9, 1.6f, 5), new Vector3(-5, 5f, 9), MeshColor.Hex(0xF08FB0), MeshColor.Hex(0xF6B4CB)); // soap box
        b.Box(new Vector3(-8, 5, 6), new Vector3(-6, 6.2f, 8), White);
        set.Add("Base", b.Build(), Vector3.Zero);

        var h = new MeshBuilder();
        h.Cylinder(Vector3.Zero, 2.2f, 1.4f, 8, MetalDark);
        h.Cylinder(new Vector3(0, 1.4f, 0), 1f, 13f, 6, Metal);
        h.Box(new Vector3(-1.2f, 12f, -8f), new Vector3(1.2f, 14.2f, 1.2f), WaterLook.PureColor, MeshColor.Lighter(WaterLook.PureColor, 0.3f));
        h.Frustum(new Vector3(0, 9.6f, -7f), 1.4f, 0.8f, 2.4f, 6, MetalDark);          // nozzle, pointing down at the truck
        using (h.Push(Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 5f, -6.5f)))
            h.Cylinder(new Vector3(0, -3.4f, 0), 2.6f, 6.8f, 8, MeshColor.Hex(0xF5D547), MeshColor.Hex(0xE0B92E), bottom: true); // brush
        h.Box(new Vector3(-0.5f, 5f, -6.9f), new Vector3(0.5f, 12f, -6.1f), Metal);
        set.Add(Head, h.Build(), new Vector3(-5, 1.6f, -3));
        return set;
    }

    /// <summary>
    /// A grassy hill with a stone arch. The mouth faces -x (the Left side) at no turn, as the tunnel presentation
    /// expects; the road runs in from that edge. Parts "Portal", and two markers over the arch, hidden at start:
    /// "DestMarker" (arrow into the tunnel: the truck goes under here) and "SourceMarker" (arrow out: it comes up here).
    /// </summary>
    public static ModelSet Tunnel()
    {
        var set = new ModelSet("Tunnel");
        var b = new MeshBuilder();
        // The hill: a lumpy mound behind the mouth.
        var loops = new List<IReadOnlyList<Vector3>>();
        float[] hy = { 0, 7, 12, 14.5f };
        float[] hr = { 11.5f, 10f, 7f, 3f };
        for (int i = 0; i < hy.Length; i++)
        {
            var loop = new List<Vector3>();
            for (int k = 0; k < 9; k++)
            {
                float a = MeshBuilder.Deg(k * 40 + i * 10);
                float r = hr[i] * (k % 2 == 0 ? 1f : 0.93f);
                loop.Add(new Vector3(4 + MathF.Cos(a) * r, hy[i], MathF.Sin(a) * r * 1.2f));
            }
            loops.Add(loop);
        }
        b.Loft(loops, new[] { Stone, GrassDark, Grass }, null, LeafLight);
        // The road runs in from the left edge to the dark mouth.
        b.Box(new Vector3(-H, -0.3f, -RoadModels.HalfWidth), new Vector3(-6, RoadModels.Surface, RoadModels.HalfWidth), AsphaltEdge, Asphalt);
        RoadModels.Dash(b, new Vector3(-12f, RoadModels.Surface, 0), alongX: true);
        // Stone arch framing the mouth, standing in the plane x = -8.
        const float ax = -8f;
        b.Box(new Vector3(ax - 1, 0, -10.5f), new Vector3(ax + 3, 10, -7.5f), StoneDark, Stone);
        b.Box(new Vector3(ax - 1, 0, 7.5f), new Vector3(ax + 3, 10, 10.5f), StoneDark, Stone);
        b.BevelBox(new Vector3(ax - 1.5f, 10, -11), new Vector3(ax + 3.5f, 13, 11), 0.6f, StoneDark, StoneLight);
        b.Box(new Vector3(ax - 0.2f, 0, -7.5f), new Vector3(ax + 3.5f, 10, 7.5f), Dark);
        set.Add(Portal, b.Build(), Vector3.Zero);
        set.Add(DestMarker, Arrow(MeshColor.Hex(0xF5A623), pointsIn: true), new Vector3(ax + 1, 17, 0), visibleAtStart: false);
        set.Add(SourceMarker, Arrow(Go, pointsIn: false), new Vector3(ax + 1, 17, 0), visibleAtStart: false);
        return set;
    }

    /// <summary>
    /// A trampoline the truck drives onto: parts "Frame" (springs and legs) and "Pad" (pivoted at its centre,
    /// to bounce). The arrow on the pad points to where it throws: -x (the Left side) at no turn, the way
    /// the tunnel is turned.
    /// </summary>
    public static ModelSet Trampoline()
    {
        var set = new ModelSet("Trampoline");
        var b = new MeshBuilder();
        const float r = 13.5f;
        foreach (var (x, z) in new[] { (-r, -r), (r, -r), (-r, r), (r, r) })
            b.Cylinder(new Vector3(x * 0.85f, 0, z * 0.85f), 1.2f, 2.6f, 6, MetalDark);
        var yellow = Spring;
        b.Box(new Vector3(-r, 2.2f, -r), new Vector3(r, 3.6f, -r + 2), yellow, MeshColor.Lighter(yellow, 0.2f));
        b.Box(new Vector3(-r, 2.2f, r - 2), new Vector3(r, 3.6f, r), yellow, MeshColor.Lighter(yellow, 0.2f));
        b.Box(new Vector3(-r, 2.2f, -r + 2), new Vector3(-r + 2, 3.6f, r - 2), yellow, MeshColor.Lighter(yellow, 0.2f));
        b.Box(new Vector3(r - 2, 2.2f, -r + 2), new Vector3(r, 3.6f, r - 2), yellow, MeshColor.Lighter(yellow, 0.2f));
        for (int i = 0; i < 8; i++)
        {
            float t = -r + 3.5f + i * 2.85f;
            b.Box(new Vector3(t - 0.35f, 2.4f, -r + 2), new Vector3(t + 0.35f, 2.9f, -r + 3.2f), Metal);
            b.Box(new Vector3(t - 0.35f, 2.4f, r - 3.2f), new Vector3(t + 0.35f, 2.9f, r - 2), Metal);
            b.Box(new Vector3(-r + 2, 2.4f, t - 0.35f), new Vector3(-r + 3.2f, 2.9f, t + 0.35f), Metal);
            b.Box(new Vector3(r - 3.2f, 2.4f, t - 0.35f), new Vector3(r - 2, 2.9f, t + 0.35f), Metal);
        }
        set.Add(Frame, b.Build(), Vector3.Zero);

        var p = new MeshBuilder();
        var canvas = MeshColor.Hex(0x3D5A80);
        p.Box(new Vector3(-r + 3.2f, -0.4f, -r + 3.2f), new Vector3(r - 3.2f, 0.3f, r - 3.2f), MeshColor.Darker(canvas, 0.2f), canvas);
        var arrow = new List<Vector2> { new(7, -2.2f), new(-1, -2.2f), new(-1, -5.5f), new(-8, 0), new(-1, 5.5f), new(-1, 2.2f), new(7, 2.2f) };
        p.Extrude(arrow, 0.3f, 0.42f, White);
        set.Add(Pad, p.Build(), new Vector3(0, 2.6f, 0));
        return set;
    }

    /// <summary>The landing a trampoline throws onto: a paved pad with a red and white target the road crosses.</summary>
    public static MeshData TrampolineLanding()
    {
        var b = new MeshBuilder();
        b.BevelBox(new Vector3(-14, -0.3f, -14), new Vector3(14, 0.6f, 14), 0.8f, ConcreteDark, Concrete);
        float[] radii = { 12.5f, 9.5f, 6.5f, 3.5f };
        for (int i = 0; i < radii.Length; i++)
            b.Cylinder(new Vector3(0, 0.6f + i * 0.04f, 0), radii[i], 0.1f, 20, i % 2 == 0 ? Stop : White);
        foreach (var (x, z) in new[] { (-12.5f, -12.5f), (12.5f, -12.5f), (-12.5f, 12.5f), (12.5f, 12.5f) })
            b.Cone(new Vector3(x, 0.6f, z), 1.1f, 2.6f, 6, MeshColor.Hex(0xF28C28));
        return b.Build();
    }

    /// <summary>
    /// A sheet of ice with frozen road across it: parts "Body" (the ice), "Horizontal" (road along x) and
    /// "Vertical" (road along z), each hidden until the road is drawn through that way.
    /// </summary>
    public static ModelSet IceRoad()
    {
        var set = new ModelSet("IceRoad");
        var b = new MeshBuilder();
        b.BevelBox(new Vector3(-15.5f, -0.4f, -15.5f), new Vector3(15.5f, 0.5f, 15.5f), 1.2f, IceDeep, Ice);
        var rng = new SeededNoise(8);
        for (int i = 0; i < 7; i++)
        {
            var c = new Vector3(rng.Range(-12, 12), 0.5f, rng.Range(-12, 12));
            float a = rng.Range(0, 180);
            using (b.At(c, a)) b.Box(new Vector3(-2.5f, 0, -0.2f), new Vector3(2.5f, 0.06f, 0.2f), White);
        }
        b.Cylinder(new Vector3(-11, 0.5f, -11), 1.2f, 0.6f, 6, White);
        b.Cylinder(new Vector3(11.5f, 0.5f, 10f), 1f, 0.5f, 6, White);
        set.Add(ModelSet.BodyPart, b.Build(), Vector3.Zero);
        set.Add(Vertical, IcyRoad(0), Vector3.Zero, visibleAtStart: false);
        set.Add(Horizontal, IcyRoad(90), Vector3.Zero, visibleAtStart: false);
        return set;
    }

    /// <summary>
    /// A road curve on a turntable: "Turntable" is the fixed ring and "Top" the disc (pivoted at its centre)
    /// that a switch turns half round. At no turn the curve joins the Down (-z) and Left (-x) sides.
    /// </summary>
    public static ModelSet RotatingCurve()
    {
        var set = new ModelSet("RotatingCurve");
        var b = new MeshBuilder();
        b.BevelBox(new Vector3(-15.5f, -0.6f, -15.5f), new Vector3(15.5f, 0.1f, 15.5f), 1f, StoneDark, Stone);
        b.Cylinder(new Vector3(0, 0.1f, 0), 15.8f, 0.2f, 24, MetalDark);
        for (int k = 0; k < 24; k++)
        {
            float a = 360f * k / 24;
            using (b.At(new Vector3(0, 0.1f, 0), a)) b.Box(new Vector3(15.6f, 0, -0.7f), new Vector3(16.0f, 0.6f, 0.7f), Metal);
        }
        set.Add(Turntable, b.Build(), Vector3.Zero);

        var t = new MeshBuilder();
        // The disc's road lies at the height of every other road, so the pieces meet level.
        t.Cylinder(new Vector3(0, -0.4f, 0), 15.2f, 0.85f, 24, MeshColor.Hex(0x6F7784), MeshColor.Hex(0x8A93A0));
        RoadModels.CurveSlab(t, left: true, Asphalt);
        var dash = RoadModels.Sector(new Vector2(-H, -H), H - 0.6f, H + 0.6f, 35, 55, 2);
        t.Extrude(dash, RoadModels.Surface, RoadModels.Surface + 0.12f, RoadLine);
        // A turning arrow in the free corner of the disc says this piece rotates.
        var arrowArc = RoadModels.Sector(Vector2.Zero, 10.6f, 12.4f, 22, 62, 6);
        t.Extrude(arrowArc, 0.45f, 0.57f, Spring);
        float ah = MeshBuilder.Deg(62);
        var tipDir = new Vector2(-MathF.Sin(ah), MathF.Cos(ah));
        var mid = new Vector2(MathF.Cos(ah), MathF.Sin(ah)) * 11.5f;
        var radial = new Vector2(MathF.Cos(ah), MathF.Sin(ah));
        t.Extrude(new List<Vector2> { mid + radial * 2.6f, mid + tipDir * 3.2f, mid - radial * 2.6f }, 0.45f, 0.57f, Spring);
        set.Add(Top, t.Build(), Vector3.Zero);
        return set;
    }

    /// <summary>
    /// A switch plate: a low striped steel plate the road is drawn over, with a "Lever" in one corner
    /// (pivoted at its foot, tilting about the x axis) to show that the truck has thrown it.
    /// </summary>
    public static ModelSet Switch()
    {
        var set = new ModelSet("Switch");
        var b = new MeshBuilder();
        b.BevelBox(new Vector3(-15, -0.4f, -15), new Vector3(15, 0.3f, 15), 0.6f, MetalDark, Metal);
        for (int i = 0; i < 9; i++)
        {
            float t = -13.5f + i * 3f;
            var col = i % 2 == 0 ? Spring : Dark;
            b.Box(new Vector3(t, 0.3f, -14.5f), new Vector3(t + 3, 0.4f, -12.2f), col);
            b.Box(new Vector3(t, 0.3f, 12.2f), new Vector3(t + 3, 0.4f, 14.5f), col);
            b.Box(new Vector3(-14.5f, 0.3f, t), new Vector3(-12.2f, 0.4f, t + 3), col);
            b.Box(new Vector3(12.2f, 0.3f, t), new Vector3(14.5f, 0.4f, t + 3), col);
        }
        b.BevelBox(new Vector3(9, 0.3f, -14), new Vector3(14, 2.4f, -9), 0.5f, MetalDark, Metal);
        set.Add(ModelSet.BodyPart, b.Build(), Vector3.Zero);
        var l = new MeshBuilder();
        l.Cylinder(Vector3.Zero, 0.45f, 7f, 6, Metal);
        l.Sphere(new Vector3(0, 7.4f, 0), 1.5f, 3, 8, Stop);
        set.Add(Lever, l.Build(), new Vector3(11.5f, 2.4f, -11.5f));
        return set;
    }

    /// <summary>
    /// A moving road: "Rails" stay put; "Deck" (pivoted at its centre) carries a straight road along x and
    /// slides the way its arrows point, -z (Down) at no turn, so it turns by its direction's angle.
    /// </summary>
    public static ModelSet MoveRoad()
    {
        var set = new ModelSet("MoveRoad");
        var b = new MeshBuilder();
        b.BevelBox(new Vector3(-15.5f, -0.6f, -15.5f), new Vector3(15.5f, 0f, 15.5f), 0.8f, ConcreteDark, Concrete);
        foreach (float x in new[] { -10f, 10f })
        {
            b.Box(new Vector3(x - 1.2f, 0, -15.5f), new Vector3(x + 1.2f, 0.35f, 15.5f), MetalDark, Metal);
            for (int i = 0; i < 5; i++)
                b.Box(new Vector3(x - 2.2f, 0, -13 + i * 6.5f), new Vector3(x + 2.2f, 0.2f, -12 + i * 6.5f), WoodDark);
        }
        set.Add(Rails, b.Build(), Vector3.Zero);
        var d = new MeshBuilder();
        d.BevelBox(new Vector3(-16, -0.4f, -13), new Vector3(16, 0.5f, 13), 0.5f, MetalDark, MeshColor.Hex(0x7D8693));
        using (d.Push(Matrix4x4.CreateRotationY(MathF.PI / 2)))
        {
            RoadModels.StraightSlab(d, -H, H, Asphalt);
            RoadModels.Dash(d, new Vector3(0, RoadModels.Surface, -8));
            RoadModels.Dash(d, new Vector3(0, RoadModels.Surface, 8));
        }
        foreach (float x in new[] { -8f, 8f })
            foreach (float z in new[] { -11f, 11f })
            {
                var chevron = new List<Vector2> { new(x - 3, z + 1.2f), new(x, z - 1.3f), new(x + 3, z + 1.2f), new(x + 3, z + 2.4f), new(x, z), new(x - 3, z + 2.4f) };
                d.Extrude(chevron, 0.5f, 0.62f, Spring);
            }
        set.Add(Deck, d.Build(), new Vector3(0, 0, 0));
        return set;
    }

    /// <summary>A thick arrow pointing -x (into a tunnel whose mouth faces -x) or +x (out of it), standing upright.</summary>
    private static MeshData Arrow(Color32 color, bool pointsIn)
    {
        var b = new MeshBuilder();
        var outline = new List<Vector2> { new(-3.5f, -1.2f), new(0.5f, -1.2f), new(0.5f, -3.2f), new(4.5f, 0), new(0.5f, 3.2f), new(0.5f, 1.2f), new(-3.5f, 1.2f) };
        // Built pointing +x flat in x-z, then stood up in the x-y plane.
        float yaw = pointsIn ? 0 : 180;
        using (b.Push(Matrix4x4.CreateRotationX(-MathF.PI / 2) * Matrix4x4.CreateRotationY(MeshBuilder.Deg(yaw))))
            b.Extrude(outline, -0.7f, 0.7f, MeshColor.Darker(color, 0.2f), color);
        return b.Build(new BakedLight(new Vector3(-0.3f, 0.5f, -1f), 0.7f, 0.35f));
    }

    private static MeshData IcyRoad(float yawDegrees)
    {
        var b = new MeshBuilder();
        using var turn = b.Push(Matrix4x4.CreateRotationY(MeshBuilder.Deg(yawDegrees)));
        var frost = MeshColor.Lerp(Asphalt, Ice, 0.35f);
        RoadModels.StraightSlab(b, -H, H, frost);
        RoadModels.Dash(b, new Vector3(0, RoadModels.Surface, -8));
        RoadModels.Dash(b, new Vector3(0, RoadModels.Surface, 8));
        return b.Build();
    }

    private static MeshData Unlit(MeshBuilder b) => b.Build(new BakedLight(Vector3.UnitY, 1f, 0f));
}
