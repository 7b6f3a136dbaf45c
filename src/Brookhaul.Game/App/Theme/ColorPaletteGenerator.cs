using System.Reflection;
using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Ui;
using Brookhaul.Game.Scene.Models;
using Brookhaul.Core;
using Brookhaul.Core.Rules;
using StbImageWriteSharp;

namespace Brookhaul.Game.App.Theme;

/// <summary>
/// Paints the models' materials into three 256 × 256 palette textures — lit colours, shadow colours and
/// shine — as a grid of 16 × 16 blocks, block (i, j) for material 16 i + j; blocks without a material are
/// opaque black. Each texture is kept as a picture and written as a PNG file to the data folder.
/// </summary>
internal sealed class ColorPaletteGenerator
{
    public const int Size = 256, Block = 16, PerSide = Size / Block;

    public readonly List<PaletteMaterial> materialPool = new();
    public string mapName = "Palette";
    public Sprite? mapRepLight, mapRepDark, mapRepSpec;

    /// <summary>The models' own colours, one material each, with their shadowed forms.</summary>
    public static ColorPaletteGenerator FromModelPalette()
    {
        var g = new ColorPaletteGenerator { mapName = "Models" };
        foreach (var f in typeof(ModelPalette).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (f.GetValue(null) is not Color32 c) continue;
            var shadow = new Color32((byte)(c.R * 0.62f), (byte)(c.G * 0.62f), (byte)(c.B * 0.7f), c.A);
            g.materialPool.Add(new PaletteMaterial(f.Name, c, shadow));
        }
        return g;
    }

    /// <summary>Makes the three textures; with <paramref name="folder"/> also writes them there. A failed write is logged.</summary>
    public void Generate(string? folder = null)
    {
        mapRepLight = Paint("LightTexture", m => m._DiffuseColor);
        mapRepDark = Paint("DarkTexture", m => m._ShadowColor);
        mapRepSpec = Paint("SpecTexture", m =>
        {
            if (m._ENABLE_SPECULAR != 1) return new Color32(0, 0, 0);
            byte v = (byte)Math.Clamp((int)MathF.Round(m._SpecularIntensity * 255f), 0, 255);
            return new Color32(v, v, v);
        });
        if (folder == null) return;
        Write(folder, "LightMap", mapRepLight);
        Write(folder, "DarkMap", mapRepDark);
        Write(folder, "SpecMap", mapRepSpec);
    }

    private Sprite Paint(string name, Func<PaletteMaterial, Color32> pick)
    {
        var s = new Sprite(name, Size, Size);
        for (int i = 0; i < PerSide; i++)
            for (int j = 0; j < PerSide; j++)
            {
                int k = PerSide * i + j;
                var c = k < materialPool.Count ? pick(materialPool[k]) with { A = 255 } : new Color32(0, 0, 0);
                for (int y = Block * j; y < Block * (j + 1); y++)
                    for (int x = Block * i; x < Block * (i + 1); x++)
                        s.SetPixel(x, y, c);
            }
        return s;
    }

    /// <summary>The file a texture goes to: the map name, "_" and the texture's kind.</summary>
    public string FileName(string kind) => mapName + "_" + kind + ".png";

    private void Write(string folder, string kind, Sprite sprite)
    {
        // The map name is ours, but a name with a path in it must not lead the file elsewhere.
        var name = Path.GetFileName(FileName(kind));
        try
        {
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, name);
            var tmp = path + ".tmp";
            using (var stream = File.Create(tmp))
                new ImageWriter().WritePng(sprite.Pixels, sprite.Width, sprite.Height, ColorComponents.RedGreenBlueAlpha, stream);
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"palette texture {name} not written: {e.Message}");
        }
    }
}
