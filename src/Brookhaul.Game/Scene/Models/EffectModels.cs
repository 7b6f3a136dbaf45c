using System.Numerics;
using Brookhaul.Engine.Meshes;
using static Brookhaul.Game.Scene.Models.ModelPalette;

namespace Brookhaul.Game.Scene.Models;

/// <summary>Small pieces for particles: a puff of steam over boiled water, a fleck of mud, a sparkle of clean water.</summary>
internal static class EffectModels
{
    /// <summary>A soft cluster of white balls about 6 units across, centred on the origin.</summary>
    public static MeshData SteamPuff()
    {
        var b = new MeshBuilder();
        b.Sphere(Vector3.Zero, 2.4f, 3, 7, MeshColor.Hex(0xF4F7F9));
        b.Sphere(new Vector3(1.9f, 0.6f, 0.4f), 1.7f, 2, 6, White);
        b.Sphere(new Vector3(-1.7f, 0.3f, -0.5f), 1.6f, 2, 6, MeshColor.Hex(0xE6ECF0));
        return b.Build(new BakedLight(new Vector3(-0.45f, 1f, -0.65f), 0.75f, 0.3f));
    }

    /// <summary>A flattened lump of mud about 2 units across.</summary>
    public static MeshData MudFleck()
    {
        var b = new MeshBuilder();
        b.Sphere(Vector3.Zero, 1f, 2, 6, Mud, new Vector3(1.2f, 0.6f, 1f));
        return b.Build();
    }

    /// <summary>A four-pointed glint of clean water, standing upright, about 3 units tall; glows.</summary>
    public static MeshData Sparkle()
    {
        var b = new MeshBuilder();
        var pts = new List<Vector2>();
        for (int k = 0; k < 8; k++)
        {
            float a = MathF.PI / 2 * k / 2, r = k % 2 == 0 ? 1.5f : 0.4f;
            pts.Add(new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r));
        }
        using (b.Push(Matrix4x4.CreateRotationX(-MathF.PI / 2)))
            b.Extrude(pts, -0.15f, 0.15f, MeshColor.Hex(0xDDF3FF), unlit: true, bottom: true);
        return b.Build();
    }
}
