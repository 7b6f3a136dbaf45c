using System.Numerics;
using Brookhaul.Engine.Meshes;

namespace Brookhaul.Engine.Nodes;

/// <summary>
/// Merges the meshes of a subtree that does not move (the board's ground, the shore) into one mesh drawn in
/// a single call: with software GL every draw call costs, and a board has hundreds of parts. The merged
/// parts' own renderers are switched off; <see cref="Unbatch"/> switches them back on, for example before a
/// part is animated. Tints are baked into the merged colours.
/// </summary>
public sealed class StaticBatch : Component
{
    private readonly List<MeshRenderer> merged = new();
    private MeshRenderer? output;

    public int MergedCount => merged.Count;
    public MeshData? Mesh => output?.Mesh;

    /// <summary>Merges every enabled mesh under this node (its own included) into one, in this node's space.</summary>
    public static StaticBatch Build(Node root)
    {
        var batch = root.GetComponent<StaticBatch>() ?? root.AddComponent<StaticBatch>();
        batch.Rebuild();
        return batch;
    }

    public void Rebuild()
    {
        Unbatch();
        var found = new List<MeshRenderer>();
        Node.GetComponentsInChildren(found);
        var mesh = new MeshData();
        Matrix4x4.Invert(Node.WorldMatrix, out var toLocal);
        foreach (var r in found)
        {
            if (!r.Enabled || r.Mesh == null || r.Node.IsDestroyed) continue;
            var m = r.Node.WorldMatrix * toLocal;
            var src = r.Mesh;
            for (int i = 0; i < src.Positions.Count; i++)
            {
                mesh.Positions.Add(Vector3.Transform(src.Positions[i], m));
                var n = i < src.Normals.Count ? src.Normals[i] : Vector3.UnitY;
                mesh.Normals.Add(Vector3.Normalize(Vector3.TransformNormal(n, m)));
                var c = i < src.Colors.Count ? src.Colors[i] : new Color32(255, 0, 255);
                mesh.Colors.Add(Multiply(c, r.Tint));
            }
            // A mirroring transform turns the winding inside out; swap two corners back.
            if (m.GetDeterminant() < 0f)
                for (int t = mesh.Positions.Count - src.Positions.Count; t + 2 < mesh.Positions.Count; t += 3)
                {
                    (mesh.Positions[t + 1], mesh.Positions[t + 2]) = (mesh.Positions[t + 2], mesh.Positions[t + 1]);
                    (mesh.Normals[t + 1], mesh.Normals[t + 2]) = (mesh.Normals[t + 2], mesh.Normals[t + 1]);
                    (mesh.Colors[t + 1], mesh.Colors[t + 2]) = (mesh.Colors[t + 2], mesh.Colors[t + 1]);
                }
            r.Enabled = false;
            merged.Add(r);
        }
        output = Node.AddComponent<MeshRenderer>();
        output.Mesh = mesh;
    }

    /// <summary>Back to the separate parts.</summary>
    public void Unbatch()
    {
        foreach (var r in merged)
            if (!r.IsDestroyed) r.Enabled = true;
        merged.Clear();
        if (output != null)
        {
            if (output.Mesh != null) MeshRetirement.Retire(output.Mesh);
            Node.RemoveComponent(output);
            output = null;
        }
    }

    protected internal override void OnDestroy() => Unbatch();

    private static Color32 Multiply(Color32 a, Color32 b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));
}
