using System.Numerics;
using Brookhaul.Engine.Meshes;
using static Brookhaul.Game.Scene.Models.ModelPalette;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Scene.Models;

/// <summary>
/// One unit of water: a barrel in the water's colour with the colour's mark on its lid. The same barrel
/// stands on a source, flies to the truck and rides in its bed, so the mark follows the water everywhere.
/// Built standing on its own base centre.
/// </summary>
internal static class WaterUnitModels
{
    public const float Radius = 3.1f;
    public const float Height = 6.6f;

    /// <summary>
    /// A barrel of <paramref name="type"/>; <paramref name="soiled"/> splashes it with mud. <paramref name="mixedFrom"/>
    /// set to <see cref="WaterType.Pure"/> gives the mixed look: pure water that took on another colour keeps blue hoops.
    /// </summary>
    public static MeshData Unit(WaterType type, bool soiled = false, WaterType mixedFrom = 0)
    {
        var b = new MeshBuilder();
        Draw(b, type, soiled, mixedFrom);
        return b.Build();
    }

    internal static void Draw(MeshBuilder b, WaterType type, bool soiled, WaterType mixedFrom = 0)
    {
        var body = WaterLook.ColorOf(type);
        if (soiled) body = MeshColor.Lerp(body, ModelPalette.Mud, 0.2f);
        var hoop = mixedFrom == WaterType.Pure && type != WaterType.Pure ? WaterLook.PureColor : MeshColor.Darker(body, 0.28f);
        const int sides = 8;
        // A barrel bulges a little in the middle; its hoops are bands of the body, a touch proud of it.
        float Bulge(float y) => Radius * (0.9f + 0.1f * MathF.Sin(MathF.PI * y / Height));
        var rims = new[] { 0f, 0.14f, 0.22f, 0.5f, 0.7f, 0.78f, 1f };
        var loops = new List<IReadOnlyList<Vector3>>();
        foreach (var f in rims)
            loops.Add(MeshBuilder.Circle(new Vector3(0, Height * f, 0), Bulge(Height * f) * (f is > 0.1f and < 0.8f and not 0.5f ? 1.04f : 1f), sides));
        b.Loft(loops, new[] { body, hoop, body, body, hoop, body }, body, MeshColor.Lighter(body, 0.25f));
        WaterLook.DrawMark(b, WaterLook.MarkOf(type), new Vector3(0, Height + 0.05f, 0), Radius * 1.22f, 0.22f);
        if (soiled) Splash(b);
    }

    private static void Splash(MeshBuilder b)
    {
        var rng = new SeededNoise(4242);
        for (int i = 0; i < 5; i++)
        {
            float a = MeshBuilder.Deg(i * 72 + rng.Range(-20, 20));
            float y = rng.Range(1.2f, Height - 1.5f);
            var p = new Vector3(MathF.Cos(a) * Radius * 0.98f, y, MathF.Sin(a) * Radius * 0.98f);
            b.Sphere(p, rng.Range(0.9f, 1.4f), 2, 5, Mud, new Vector3(1, 0.8f, 1));
        }
        b.Ring(new Vector3(0, Height + 0.1f, 0), Radius * 0.8f, Radius * 0.95f, 0.5f, 10, Mud);
    }
}
