using Brookhaul.Engine.Nodes;
using Brookhaul.Game.Scene.Models;

namespace Brookhaul.Game.Scene;

/// <summary>
/// A copy of a catalogue model in the scene: one child node per part, placed at the part's pivot, so each
/// part can be shown, hidden, turned or moved on its own. Anchors (parts without a mesh) are empty nodes.
/// </summary>
internal sealed class ModelRig
{
    private readonly Dictionary<string, Node> parts = new(StringComparer.Ordinal);

    public ModelRig(ModelSet set, Node root)
    {
        Set = set;
        Root = root;
        foreach (var p in set.Parts)
        {
            var n = root.AddChild(p.Name);
            n.LocalPosition = p.Pivot;
            if (p.Mesh != null && p.Mesh.Positions.Count > 0) n.AddComponent<MeshRenderer>().Mesh = p.Mesh;
            if (!p.VisibleAtStart) n.SetActive(false);
            parts[p.Name] = n;
        }
    }

    public ModelSet Set { get; }
    public Node Root { get; }

    /// <summary>Builds the model under a new child of <paramref name="parent"/>.</summary>
    public static ModelRig Build(ModelSet set, Node parent, string name = "Model") => new(set, parent.AddChild(name));

    public Node? Part(string name) => parts.TryGetValue(name, out var n) ? n : null;

    public void SetPartActive(string name, bool active) => Part(name)?.SetActive(active);
}
