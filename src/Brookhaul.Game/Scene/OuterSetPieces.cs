using System.Numerics;
using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Nodes;
using Brookhaul.Engine.Scenes;
using Brookhaul.Game.Scene.Models;

namespace Brookhaul.Game.Scene;

/// <summary>
/// The outer decorations some stages have of their own instead of the random scatter: a lighthouse isle off
/// the last stage of every main chapter and a lantern isle off the last stage of every prime chapter. Each
/// template stands at its own place, clear of the largest board.
/// </summary>
internal static class OuterSetPieces
{
    public const string LighthousePath = "Prefab/Outer/Lighthouse";
    public const string LanternIslePath = "Prefab/Outer/LanternIsle";

    /// <summary>The stage's own decoration, or none: the last stage of each chapter has one.</summary>
    public static string? For(bool mainChapter, int stage, int stageCount) =>
        stage != stageCount - 1 ? null : mainChapter ? LighthousePath : LanternIslePath;

    public static void Register(PrefabLibrary prefabs)
    {
        if (prefabs.Contains(LighthousePath)) return;
        prefabs.Register(LighthousePath, () => Isle("Lighthouse", new Vector3(-180, 0, 40), Lighthouse()));
        prefabs.Register(LanternIslePath, () => Isle("LanternIsle", new Vector3(185, 0, -40), Lanterns()));
    }

    private static Node Isle(string name, Vector3 at, MeshBuilder top)
    {
        var n = new Node(name);
        var b = new MeshBuilder();
        b.Extrude(StationModels.Blob(26f, 16, 7, 2f), GroundModels.SeaLevel - 2f, GroundModels.SeaLevel + 2f, ModelPalette.SandDark, ModelPalette.Sand);
        b.Extrude(StationModels.Blob(18f, 14, 8, 1.5f), GroundModels.SeaLevel + 2f, GroundModels.SeaLevel + 3f, ModelPalette.GrassDark, ModelPalette.Grass);
        b.Append(top);
        n.AddComponent<MeshRenderer>().Mesh = b.Build();
        n.AddComponent<MapOuterObject>().Extents = new Vector3(28, 60, 28);
        n.LocalPosition = at;
        return n;
    }

    private static MeshBuilder Lighthouse()
    {
        var b = new MeshBuilder();
        float y = GroundModels.SeaLevel + 3f;
        var white = new Color32(244, 244, 240);
        var red = new Color32(214, 70, 60);
        for (int i = 0; i < 5; i++)
        {
            float w = 7f - i * 0.6f;
            b.Box(new Vector3(-w, y + i * 8f, -w), new Vector3(w, y + (i + 1) * 8f, w), i % 2 == 0 ? white : red);
        }
        b.Box(new Vector3(-4.5f, y + 40f, -4.5f), new Vector3(4.5f, y + 46f, 4.5f), new Color32(255, 236, 140), unlit: true);
        b.Box(new Vector3(-5.5f, y + 46f, -5.5f), new Vector3(5.5f, y + 49f, 5.5f), red);
        return b;
    }

    private static MeshBuilder Lanterns()
    {
        var b = new MeshBuilder();
        float y = GroundModels.SeaLevel + 3f;
        var pole = new Color32(120, 70, 110);
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2f + 0.4f;
            var c = new Vector3(MathF.Cos(a) * 10f, y, MathF.Sin(a) * 10f);
            b.Box(c + new Vector3(-0.8f, 0, -0.8f), c + new Vector3(0.8f, 16, 0.8f), pole);
            b.Box(c + new Vector3(-3, 16, -3), c + new Vector3(3, 24, 3), i % 2 == 0 ? new Color32(255, 150, 200) : new Color32(255, 226, 150), unlit: true);
        }
        return b;
    }
}
