using System.Numerics;
using Brookhaul.Engine.Meshes;

namespace Brookhaul.Engine.Drawing;

/// <summary>
/// Shapes a scene draws into the world for one frame from <c>Scene.OnDraw</c>: lines and boxes for
/// markers, highlights and the editor's guides, in world coordinates. Filled anew every frame.
/// </summary>
public sealed class WorldDrawList
{
    public enum Kind { Line, Box, BoxWires }

    public readonly record struct Shape(Kind Kind, Vector3 A, Vector3 B, Color32 Color);

    private readonly List<Shape> shapes = new();

    public IReadOnlyList<Shape> Shapes => shapes;

    public void Line(Vector3 from, Vector3 to, Color32 color) => shapes.Add(new Shape(Kind.Line, from, to, color));

    /// <summary>An axis-aligned box by its centre and size.</summary>
    public void Box(Vector3 center, Vector3 size, Color32 color) => shapes.Add(new Shape(Kind.Box, center, size, color));

    public void BoxWires(Vector3 center, Vector3 size, Color32 color) => shapes.Add(new Shape(Kind.BoxWires, center, size, color));

    internal void Clear() => shapes.Clear();
}
