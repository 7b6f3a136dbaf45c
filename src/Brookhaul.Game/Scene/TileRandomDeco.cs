using System.Numerics;
using Brookhaul.Engine.Nodes;
using Brookhaul.Engine.Tweening;

namespace Brookhaul.Game.Scene;

/// <summary>
/// Scatters a few small props (pebbles, tufts) on a tile when it starts: each of <see cref="maxProps"/> tries
/// places one with <see cref="spawnChance"/> percent, turned and sized at random, attached to the tile.
/// </summary>
internal sealed class TileRandomDeco : Component
{
    public readonly List<Func<Node>> decoPool = new();
    public float squareRange = 10f;
    public int spawnChance = 30;
    public int maxProps;
    /// <summary>Height above the tile's origin the props stand at.</summary>
    public float height;
    /// <summary>The random stream; the host's when none is given.</summary>
    public Rng? Random;

    private readonly List<Node> placed = new();
    public IReadOnlyList<Node> Placed => placed;

    protected override void Start() => Spawn();

    public void Spawn()
    {
        var rng = Random ?? Host?.Random ?? new Rng(1);
        if (decoPool.Count == 0) return;
        for (int i = 0; i < maxProps; i++)
        {
            if (rng.Range(0, 100) >= spawnChance) continue;
            var prop = decoPool[rng.Range(0, decoPool.Count)]();
            prop.SetParent(Node);
            prop.LocalPosition = new Vector3(rng.Range(-squareRange, squareRange), height, rng.Range(-squareRange, squareRange));
            prop.LocalYaw = rng.Range(0f, 360f);
            float s = rng.Range(0.5f, 3f);
            prop.LocalScale = new Vector3(s, s, s);
            placed.Add(prop);
        }
    }
}
