using System.Numerics;

namespace Brookhaul.Engine.Meshes;

/// <summary>
/// A triangle list built in code, in the game's left-handed y-up model space, with its lighting already
/// baked into the vertex colours. The drawing backend uploads it once and draws it with any transform;
/// nothing here touches the window, so models can be built and checked headless.
/// </summary>
public sealed class MeshData
{
    /// <summary>Three vertices per triangle, wound clockwise seen from outside (left-handed).</summary>
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    /// <summary>Per-vertex colour, RGBA 0..255, lighting included.</summary>
    public readonly List<Color32> Colors = new();

    public int TriangleCount => Positions.Count / 3;
}

public readonly record struct Color32(byte R, byte G, byte B, byte A = 255);
