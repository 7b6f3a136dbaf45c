using Brookhaul.Engine.Nodes;

namespace Brookhaul.Engine.Scenes;

/// <summary>
/// Templates by asset path ("Prefab/truck"): each path has a factory that builds a fresh copy of the object
/// in code. An unknown path answers null, so callers can fall back as they would on a missing asset.
/// </summary>
public sealed class PrefabLibrary
{
    private readonly Dictionary<string, Func<Node>> factories = new(StringComparer.Ordinal);
    private readonly IEngineLog log;

    public PrefabLibrary(IEngineLog? log = null) => this.log = log ?? new StandardErrorLog();

    public void Register(string path, Func<Node> factory) => factories[path] = factory;

    public bool Contains(string path) => factories.ContainsKey(path);

    public Node? Instantiate(string path, Node? parent = null)
    {
        if (string.IsNullOrEmpty(path) || !factories.TryGetValue(path, out var factory)) return null;
        Node node;
        try { node = factory(); }
        catch (Exception e)
        {
            log.Error($"template '{path}' failed to build: {e.Message}");
            return null;
        }
        node.SetParent(parent);
        return node;
    }
}
