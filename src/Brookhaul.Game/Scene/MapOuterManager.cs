using System.Numerics;
using Brookhaul.Engine.Nodes;
using Brookhaul.Engine.Tweening;
using Brookhaul.Core;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Scene;

/// <summary>
/// Scatters a few large decorations (islets, rocks) in a band of sea around the board, clear of the board
/// and of each other. Placing replaces whatever was placed before.
/// </summary>
internal sealed class MapOuterManager
{
    public const int MaxAttempts = 1000;

    public int cntMin = 3;
    public int cntMax = 10;
    public float padX = 50f;
    public float padZ = 50f;
    public float gapX = 30f;
    public float gapZ = 30f;

    /// <summary>Candidate templates: each builds a fresh object with its extent.</summary>
    public readonly List<Func<Node>> Candidates = new();
    public readonly List<Node?> instances = new();
    private readonly Node parent;
    private readonly Rng random;

    public MapOuterManager(Node parent, Rng random)
    {
        this.parent = parent;
        this.random = random;
    }

    public void DestroyObjs(int count)
    {
        foreach (var n in instances) n?.Destroy();
        instances.Clear();
        for (int i = 0; i < count; i++) instances.Add(null);
    }

    public void SpawnObj(Func<Node> template)
    {
        DestroyObjs(1);
        var n = template();
        n.SetParent(parent);
        instances[0] = n;
    }

    public void SpawnRandomObjs(Bounds stageBounds)
    {
        if (Candidates.Count == 0) return;
        int n = random.Range(cntMin, cntMax);
        DestroyObjs(n);
        for (int i = 0; i < n; i++)
        {
            var node = Candidates[random.Range(0, Candidates.Count)]();
            var extents = node.GetComponent<MapOuterObject>()?.Extents ?? new Vector3(16, 10, 16);
            var p = GetEmptyPos(stageBounds, new Bounds(Vector3.Zero, extents * 2f));
            node.SetParent(parent);
            node.LocalPosition = new Vector3(p.X, node.LocalPosition.Y, p.Z);
            node.LocalYaw = GetRandomRot();
            instances[i] = node;
        }
    }

    /// <summary>0, 90, 180 or 270 degrees.</summary>
    public float GetRandomRot() => random.Range(0, 4) * 90f;

    /// <summary>A spot in the band around the enlarged board bounds that touches nothing placed; the last try is taken after 1000.</summary>
    public Vector3 GetEmptyPos(Bounds stageBounds, Bounds objectBounds)
    {
        var grown = stageBounds;
        grown.Expand(new Vector3(gapX, 0, gapZ));
        var min = grown.Min;
        var max = grown.Max;
        float x, z;
        for (int attempt = 1; ; attempt++)
        {
            bool side = random.Range(0, 2) == 1;
            bool far = random.Range(0, 2) == 1;
            if (side)
            {
                x = far ? random.Range(max.X, max.X + padX) : random.Range(min.X - padX, min.X);
                z = random.Range(min.Z, max.Z);
            }
            else
            {
                x = random.Range(min.X - padX, max.X + padX);
                z = far ? random.Range(min.Z - padZ, min.Z) : random.Range(max.Z, max.Z + padZ);
            }
            var size = objectBounds.Size;
            objectBounds = new Bounds(new Vector3(x, 0, z), size);
            if (attempt >= MaxAttempts)
            {
                if (attempt == MaxAttempts) Log.Info("outer spawner looped more than 1000");
                break;
            }
            if (AnyIntersectsWithInstances(objectBounds, grown)) break;
        }
        return new Vector3(x, 0, z);
    }

    /// <summary>True when the object is clear of the board and of every object placed so far.</summary>
    public bool AnyIntersectsWithInstances(Bounds objectBounds, Bounds stageBounds)
    {
        if (Intersects(objectBounds, stageBounds)) return false;
        foreach (var n in instances)
        {
            if (n == null) continue;
            var other = n.GetComponent<MapOuterObject>()?.Bounds ?? new Bounds(n.WorldPosition, new Vector3(32, 20, 32));
            if (Intersects(objectBounds, other)) return false;
        }
        return true;
    }

    private static bool Intersects(Bounds a, Bounds b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;
}
