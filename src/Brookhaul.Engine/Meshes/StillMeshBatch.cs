using System.Numerics;
using Brookhaul.Engine.Nodes;

namespace Brookhaul.Engine.Meshes;

/// <summary>
/// Draws the solid meshes of a tree that have stood still for a while as a few merged meshes. Software GL
/// pays for every draw call, and most of a board (ground, road, stations, decoration) stands still most of
/// the time; what moves (the truck on its way, a flashing light, the clear wave) drops out of the batch the
/// frame it changes and joins again once it has settled.
/// <para>Each frame: <see cref="BeginFrame"/>, then <see cref="Offer"/> for every solid renderer about to be
/// drawn (false: draw it yourself), then <see cref="EndFrame"/>, then draw <see cref="Chunks"/>. Chunks are in
/// world space with the renderers' tints baked into their colours. Nothing here touches the GPU.</para>
/// </summary>
public sealed class StillMeshBatch
{
    /// <summary>Frames a renderer must keep its place, tint and mesh before it is merged.</summary>
    public int JoinAfterFrames { get; init; } = 20;

    /// <summary>Vertices per merged mesh: small enough that one change rebuilds little.</summary>
    public int ChunkVertices { get; init; } = 12000;

    private sealed class Entry
    {
        public Matrix4x4 World;
        public Color32 Tint;
        public MeshData? Mesh;
        public int StillFrames;
        public int SeenFrame;
        public Chunk? Chunk;
    }

    private sealed class Chunk
    {
        public readonly List<MeshRenderer> Members = new();
        public int Vertices;
        public bool Dirty;
        public MeshData? Mesh;
    }

    private readonly Dictionary<MeshRenderer, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Chunk> chunks = new();
    private readonly List<MeshData> drawn = new();
    private readonly List<MeshRenderer> gone = new();
    private int frame;

    /// <summary>The merged meshes to draw this frame, valid after <see cref="EndFrame"/>.</summary>
    public IReadOnlyList<MeshData> Chunks => drawn;

    /// <summary>Renderers drawn through <see cref="Chunks"/>.</summary>
    public int MergedRenderers { get; private set; }

    /// <summary>Chunks rebuilt since the batch was made: how much churn the scene causes.</summary>
    public int Rebuilds { get; private set; }

    private Vector3 viewForward;

    /// <summary>
    /// Starts a frame seen along <paramref name="forward"/> (game world space; zero: from anywhere). A still
    /// mesh seen from a fixed direction never shows its back faces, so they are left out of the merge once
    /// rather than culled on every draw; when the view turns, every chunk is merged again.
    /// </summary>
    public void BeginFrame(Vector3 forward = default)
    {
        frame++;
        if (Vector3.DistanceSquared(forward, viewForward) <= 1e-8f) return;
        viewForward = forward;
        foreach (var c in chunks) c.Dirty = true;
    }

    /// <summary>
    /// A solid renderer that is drawn this frame. True when the batch draws it (the caller must not); false
    /// when it moved, changed or has not been still long enough yet.
    /// </summary>
    public bool Offer(MeshRenderer r)
    {
        var mesh = r.Mesh;
        if (mesh == null || r.Separate) return false;
        var world = r.Node.WorldMatrix;
        if (!entries.TryGetValue(r, out var e))
        {
            entries.Add(r, new Entry { World = world, Tint = r.Tint, Mesh = mesh, SeenFrame = frame });
            return false;
        }
        e.SeenFrame = frame;
        if (e.Mesh != mesh || e.Tint != r.Tint || !e.World.Equals(world))
        {
            e.World = world;
            e.Tint = r.Tint;
            e.Mesh = mesh;
            e.StillFrames = 0;
            Leave(r, e);
            return false;
        }
        if (e.Chunk != null) return true;
        if (mesh.Positions.Count > ChunkVertices || ++e.StillFrames < JoinAfterFrames) return false;
        Join(r, e);
        return true;
    }

    /// <summary>Lets go of renderers that were not offered this frame and rebuilds the chunks that changed.</summary>
    public void EndFrame()
    {
        foreach (var (r, e) in entries)
            if (e.SeenFrame != frame) gone.Add(r);
        foreach (var r in gone)
        {
            Leave(r, entries[r]);
            entries.Remove(r);
        }
        gone.Clear();

        drawn.Clear();
        MergedRenderers = 0;
        for (int i = chunks.Count - 1; i >= 0; i--)
        {
            var c = chunks[i];
            if (c.Dirty)
            {
                if (c.Mesh != null) MeshRetirement.Retire(c.Mesh);
                c.Mesh = c.Members.Count == 0 ? null : Merge(c.Members);
                c.Dirty = false;
                Rebuilds++;
            }
            if (c.Members.Count == 0)
            {
                chunks.RemoveAt(i);
                continue;
            }
            MergedRenderers += c.Members.Count;
        }
        foreach (var c in chunks)
            if (c.Mesh != null) drawn.Add(c.Mesh);
    }

    /// <summary>Forgets everything; the merged meshes are handed to <see cref="MeshRetirement"/>.</summary>
    public void Clear()
    {
        foreach (var c in chunks)
            if (c.Mesh != null) MeshRetirement.Retire(c.Mesh);
        chunks.Clear();
        entries.Clear();
        drawn.Clear();
        MergedRenderers = 0;
    }

    private void Join(MeshRenderer r, Entry e)
    {
        int count = e.Mesh!.Positions.Count;
        Chunk? into = null;
        foreach (var c in chunks)
            if (c.Vertices + count <= ChunkVertices) { into = c; break; }
        if (into == null) chunks.Add(into = new Chunk());
        into.Members.Add(r);
        into.Vertices += count;
        into.Dirty = true;
        e.Chunk = into;
    }

    private static void Leave(MeshRenderer r, Entry e)
    {
        var c = e.Chunk;
        if (c == null) return;
        c.Members.Remove(r);
        c.Vertices -= e.Mesh?.Positions.Count ?? 0;
        c.Dirty = true;
        e.Chunk = null;
    }

    private MeshData Merge(List<MeshRenderer> members)
    {
        var mesh = new MeshData();
        bool cull = viewForward != Vector3.Zero;
        foreach (var r in members)
        {
            var e = entries[r];
            var src = e.Mesh!;
            var m = e.World;
            var tint = e.Tint;
            bool mirrored = m.GetDeterminant() < 0f;
            var p = src.Positions;
            var col = src.Colors;
            for (int t = 0; t + 2 < p.Count; t += 3)
            {
                // A mirroring transform turns the winding inside out; two corners swap back.
                int i1 = mirrored ? t + 2 : t + 1, i2 = mirrored ? t + 1 : t + 2;
                var a = Vector3.Transform(p[t], m);
                var b = Vector3.Transform(p[i1], m);
                var c = Vector3.Transform(p[i2], m);
                if (cull && Vector3.Dot(Vector3.Cross(b - a, c - a), viewForward) >= 0f) continue;
                mesh.Positions.Add(a); mesh.Positions.Add(b); mesh.Positions.Add(c);
                mesh.Colors.Add(Colour(col, t, tint)); mesh.Colors.Add(Colour(col, i1, tint)); mesh.Colors.Add(Colour(col, i2, tint));
            }
        }
        return mesh;
    }

    private static Color32 Colour(List<Color32> colours, int i, Color32 tint) =>
        Multiply(i < colours.Count ? colours[i] : new Color32(255, 0, 255), tint);

    /// <summary>What the GPU makes of a vertex colour times a tint, rounded the same way.</summary>
    public static Color32 Multiply(Color32 a, Color32 b) =>
        new((byte)((a.R * b.R + 127) / 255), (byte)((a.G * b.G + 127) / 255), (byte)((a.B * b.B + 127) / 255), (byte)((a.A * b.A + 127) / 255));
}
