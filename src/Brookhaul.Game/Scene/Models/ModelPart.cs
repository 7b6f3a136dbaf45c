using System.Numerics;
using Brookhaul.Engine.Meshes;

namespace Brookhaul.Game.Scene.Models;

/// <summary>
/// One separately movable piece of a model. Its mesh is built around its own pivot (the point it turns
/// about or grows from); <see cref="Pivot"/> places that point in the model. A part with no mesh is an
/// anchor: a place something else is put (a cargo slot, where arriving water flies to).
/// </summary>
internal sealed class ModelPart
{
    public string Name { get; }
    public MeshData? Mesh { get; }
    public Vector3 Pivot { get; }
    /// <summary>Whether the part shows when the model is first placed (an oasis keeps its units hidden, a truck its dirt).</summary>
    public bool VisibleAtStart { get; }

    public ModelPart(string name, MeshData? mesh, Vector3 pivot, bool visibleAtStart = true)
    {
        Name = name;
        Mesh = mesh;
        Pivot = pivot;
        VisibleAtStart = visibleAtStart;
    }

    public override string ToString() => $"{Name} @ {Pivot}";
}
