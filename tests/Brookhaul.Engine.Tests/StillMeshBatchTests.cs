/*
 * Checks the batch that joins renderers which have stood still into shared world-space chunks.
 * World plays the caller: Frame opens the batch, offers it the parts, closes it, and returns those
 * the batch declined and the caller must draw. A part is declined until it has stayed unchanged
 * for JoinAfterFrames frames, and a change or a missing offer takes it out of the merge in that
 * same frame. Each part is one triangle, so three merged vertices stand for one part.
 */
using System.Numerics;
using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Nodes;

namespace Brookhaul.Engine.Tests;

public class StillMeshBatchTests
{
    // One triangle lying flat, wound so that it faces up (+y) in the left-handed convention.
    private static MeshData FlatTriangle(Color32 colour)
    {
        var m = new MeshData();
        m.Positions.AddRange(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 0) });
        m.Colors.AddRange(new[] { colour, colour, colour });
        return m;
    }

    private static readonly Vector3 LookingDown = -Vector3.UnitY;

    private sealed class World
    {
        public readonly Node Root = new("Root");
        public readonly StillMeshBatch Batch;
        public readonly List<MeshRenderer> Parts = new();

        public World(int count, int join = 3, int chunkVertices = 12000)
        {
            Batch = new StillMeshBatch { JoinAfterFrames = join, ChunkVertices = chunkVertices };
            for (int i = 0; i < count; i++)
            {
                var n = Root.AddChild($"part{i}");
                n.LocalPosition = new Vector3(10 * i, 0, 0);
                var r = n.AddComponent<MeshRenderer>();
                r.Mesh = FlatTriangle(new Color32(200, 100, 50));
                Parts.Add(r);
            }
        }

        /// <summary>One frame: which parts the caller had to draw itself.</summary>
        public List<int> Frame(Vector3 forward = default, Func<int, bool>? offered = null)
        {
            var own = new List<int>();
            Batch.BeginFrame(forward == default ? LookingDown : forward);
            // A part left out by offered is not in the result either: neither the batch nor the
            // caller draws it that frame.
            for (int i = 0; i < Parts.Count; i++)
                if ((offered == null || offered(i)) && !Batch.Offer(Parts[i])) own.Add(i);
            Batch.EndFrame();
            return own;
        }

        public int MergedVertices => Batch.Chunks.Sum(c => c.Positions.Count);
    }

    [Fact]
    public void StillPartsJoinAfterTheirWaitAndTheMergeHoldsTheirWorldVerticesWithTintBaked()
    {
        var w = new World(3, join: 3);
        w.Parts[1].Tint = new Color32(255, 128, 0);
        Assert.Equal(new[] { 0, 1, 2 }, w.Frame()); // first sight
        Assert.Equal(new[] { 0, 1, 2 }, w.Frame());
        Assert.Equal(new[] { 0, 1, 2 }, w.Frame());
        // With a join of 3 the parts are declined on three frames, the first sight included, and
        // taken on the fourth.
        Assert.Empty(w.Frame());
        Assert.Equal(3, w.Batch.MergedRenderers);
        var chunk = Assert.Single(w.Batch.Chunks);
        Assert.Equal(9, chunk.Positions.Count);
        for (int i = 0; i < 3; i++)
            Assert.Contains(chunk.Positions, p => Vector3.Distance(p, w.Parts[i].Node.TransformPoint(new Vector3(0, 0, 1))) < 1e-4f);
        // Part 1's colour after tinting: 200 * 255 / 255 = 200, 100 * 128 / 255 = 50.2 stored as
        // 50, and 50 * 0 = 0.
        Assert.Contains(new Color32(200, 50, 0), chunk.Colors);
        int rebuilds = w.Batch.Rebuilds;
        for (int f = 0; f < 5; f++) Assert.Empty(w.Frame());
        Assert.Equal(rebuilds, w.Batch.Rebuilds); // nothing changed, nothing rebuilt
    }

    public static TheoryData<string, Action<MeshRenderer>> Changes => new()
    {
        { "moved", r => r.Node.LocalPosition += new Vector3(0, 1, 0) },
        { "turned", r => r.Node.LocalYaw = 30 },
        { "tinted", r => r.Tint = new Color32(10, 200, 10) },
        { "given another mesh", r => r.Mesh = FlatTriangle(new Color32(1, 2, 3)) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void APartThatChangesIsDrawnApartThatVeryFrameAndRejoinsOnceSettled(string what, Action<MeshRenderer> change)
    {
        var w = new World(2, join: 2);
        for (int f = 0; f < 4; f++) w.Frame();
        Assert.Equal(6, w.MergedVertices);
        change(w.Parts[0]);
        Assert.True(w.Frame().SequenceEqual(new[] { 0 }), what);
        Assert.Equal(3, w.MergedVertices); // the stale copy is gone before anything is drawn
        w.Frame();
        // The frame of the change counts as the first of the two waiting frames, so the part is
        // back on the third.
        Assert.Empty(w.Frame());
        Assert.Equal(6, w.MergedVertices);
    }

    [Fact]
    public void APartNoLongerDrawnLeavesTheMerge()
    {
        var w = new World(2, join: 1);
        w.Frame(); w.Frame();
        Assert.Equal(6, w.MergedVertices);
        // Nothing else tells the batch about the part; the missing offer alone takes its three
        // vertices out.
        w.Frame(offered: i => i != 1); // switched off, destroyed or turned see-through
        Assert.Equal(3, w.MergedVertices);
        w.Batch.Clear();
        Assert.Empty(w.Batch.Chunks);
    }

    [Fact]
    public void AChangeRebuildsOnlyItsOwnChunk()
    {
        var w = new World(6, join: 1, chunkVertices: 6); // two triangles per chunk
        w.Frame(); w.Frame();
        // Six triangles make 18 vertices, and 18 / 6 = 3 chunks.
        Assert.Equal(3, w.Batch.Chunks.Count);
        int rebuilds = w.Batch.Rebuilds;
        w.Parts[4].Node.LocalPosition += Vector3.UnitZ;
        w.Frame();
        // Read before part 4 rejoins on the next frame, so the count holds only the rebuild that
        // took it out of its chunk.
        Assert.Equal(rebuilds + 1, w.Batch.Rebuilds);
        w.Frame();
        Assert.Equal(18, w.MergedVertices);
    }

    [Fact]
    public void FacesTurnedAwayFromTheViewAreLeftOutAndATurnedViewMergesAgain()
    {
        var w = new World(2, join: 1);
        // The second part is mirrored through its own plane: the same triangle, but facing down.
        w.Parts[1].Node.LocalScale = new Vector3(1, -1, 1);
        // The corners lie at y = 0, so the mirroring moves none of them; it changes only which way
        // the triangle faces.
        w.Frame(); w.Frame();
        Assert.Equal(3, w.MergedVertices); // only the first faces a viewer looking down
        var kept = w.Batch.Chunks[0].Positions;
        // The cross product of two edges points to the side the triangle faces, here up; a
        // negative dot with the view direction means that side is turned to the viewer.
        Assert.True(Vector3.Dot(Vector3.Cross(kept[1] - kept[0], kept[2] - kept[0]), LookingDown) < 0f);

        w.Frame(forward: Vector3.UnitY); // now looking up from below
        Assert.Equal(3, w.MergedVertices);
        var flipped = w.Batch.Chunks[0].Positions;
        // Part 0 spans x from 0 to 1 and part 1 starts at 10, so 5 tells them apart.
        Assert.True(flipped[0].X > 5f, "the mirrored part is the one seen from below");
        // A mirrored part keeps its faces pointing outward once merged.
        Assert.True(Vector3.Dot(Vector3.Cross(flipped[1] - flipped[0], flipped[2] - flipped[0]), Vector3.UnitY) < 0f);
    }

    [Fact]
    public void TintIsBakedAsTheGpuRoundsIt()
    {
        Assert.Equal(new Color32(200, 100, 50), StillMeshBatch.Multiply(new Color32(200, 100, 50), new Color32(255, 255, 255)));
        // Channels are a * b / 255, alpha included: 200 * 128 / 255 = 100.4 gives 100, and 50 *
        // 128 / 255 = 25.1 gives 25. Dividing by 256 would already fail the white tint above, as
        // 200 * 255 / 256 is 199.2.
        Assert.Equal(new Color32(100, 0, 25, 128), StillMeshBatch.Multiply(new Color32(200, 100, 50), new Color32(128, 0, 128, 128)));
    }
}
