using System.Numerics;
using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Nodes;

namespace Brookhaul.Game.SceneBuilding;

/// <summary>
/// Draws the still parts of a group (the ground of the board's tiles) as a few merged meshes instead of one each,
/// choosing which parts (the road pieces on the tiles change, their ground does not):
/// software GL pays for every draw. The parts keep their nodes, only their renderers rest; <see cref="Undo"/>
/// brings them back for anything that must move them again.
/// </summary>
public sealed class TileGroundBatch
{
    /// <summary>Vertices per merged mesh, under what the drawing backend takes in one mesh.</summary>
    public const int MaxVertices = 60000;

    private readonly List<MeshRenderer> rested = new();
    private readonly List<Node> merged = new();

    public int MergedMeshes => merged.Count;
    public int RestedRenderers => rested.Count;

    /// <summary>
    /// Merges the active renderers under <paramref name="group"/> that <paramref name="still"/> accepts (all when
    /// none is given) into meshes under a child of it.
    /// </summary>
    public static TileGroundBatch Combine(Node group, Func<MeshRenderer, bool>? still = null)
    {
        var batch = new TileGroundBatch();
        var renderers = new List<MeshRenderer>();
        group.GetComponentsInChildren(renderers);
        var builder = new MeshBuilder();
        int vertices = 0;
        var rootInverse = Matrix4x4.Invert(group.WorldMatrix, out var inv) ? inv : Matrix4x4.Identity;
        void Flush()
        {
            if (vertices == 0) return;
            var n = group.AddChild("TileGroundBatch");
            n.AddComponent<MeshRenderer>().Mesh = builder.Build();
            batch.merged.Add(n);
            builder = new MeshBuilder();
            vertices = 0;
        }
        foreach (var r in renderers)
        {
            if (!r.IsActiveAndEnabled || r.Mesh == null || r.Tint != new Color32(255, 255, 255) || (still != null && !still(r))) continue;
            int count = r.Mesh.Positions.Count;
            if (count == 0) continue;
            if (vertices + count > MaxVertices) Flush();
            using (builder.Push(r.Node.WorldMatrix * rootInverse)) builder.Append(r.Mesh);
            vertices += count;
            r.Enabled = false;
            batch.rested.Add(r);
        }
        Flush();
        return batch;
    }

    public void Undo()
    {
        foreach (var n in merged) n.Destroy();
        merged.Clear();
        foreach (var r in rested) if (!r.IsDestroyed) r.Enabled = true;
        rested.Clear();
    }
}
