using System.Numerics;
using Brookhaul.Engine.Meshes;

namespace Brookhaul.Game.Scene.Models;

/// <summary>
/// A model made of named parts, in the model space of one board cell (origin at the cell's centre on the
/// ground, y up, -z the side facing the viewer). Static models have a single part "Body".
/// </summary>
internal sealed class ModelSet
{
    public const string BodyPart = "Body";

    private readonly List<ModelPart> _parts = new();
    private MeshData? _merged;

    public string Name { get; }
    public IReadOnlyList<ModelPart> Parts => _parts;

    public ModelSet(string name) => Name = name;

    public static ModelSet Single(string name, MeshData mesh)
    {
        var set = new ModelSet(name);
        set.Add(BodyPart, mesh, Vector3.Zero);
        return set;
    }

    public ModelSet Add(string partName, MeshData? mesh, Vector3 pivot, bool visibleAtStart = true)
    {
        if (Find(partName) != null) throw new InvalidOperationException($"{Name}: part {partName} added twice");
        _parts.Add(new ModelPart(partName, mesh, pivot, visibleAtStart));
        _merged = null;
        return this;
    }

    public ModelPart? Find(string partName)
    {
        foreach (var p in _parts)
            if (p.Name == partName) return p;
        return null;
    }

    /// <summary>The box around every part that shows at start, at rest (for a collider or for framing).</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        var mesh = Merged();
        if (mesh.Positions.Count == 0) return (Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in mesh.Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return (min, max);
    }

    /// <summary>
    /// Every part that shows at start, at rest, in one mesh: what a still copy of the model draws.
    /// </summary>
    public MeshData Merged()
    {
        var ready = Volatile.Read(ref _merged);
        if (ready != null) return ready;
        var b = new MeshBuilder();
        foreach (var p in _parts)
        {
            if (p.Mesh == null || !p.VisibleAtStart) continue;
            using (b.Push(Matrix4x4.CreateTranslation(p.Pivot))) b.Append(p.Mesh);
        }
        // Two threads may both build it; either result is the same mesh, and one of them is kept.
        return Interlocked.CompareExchange(ref _merged, b.Build(), null) ?? _merged!;
    }
}
